namespace Roadvane.TestKit;
