namespace Roadvane.Desktop.Tests;
