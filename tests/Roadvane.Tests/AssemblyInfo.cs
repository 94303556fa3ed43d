namespace Roadvane.Tests;
