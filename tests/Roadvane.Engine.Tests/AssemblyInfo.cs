namespace Roadvane.Engine.Tests;
