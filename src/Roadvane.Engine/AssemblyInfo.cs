namespace Roadvane.Engine;
