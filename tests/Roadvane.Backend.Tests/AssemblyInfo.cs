namespace Roadvane.Backend.Tests;
