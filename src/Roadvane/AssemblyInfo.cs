namespace Roadvane;
