namespace Roadvane.Truck;

/// <summary>How a chassis model is shaped: the cab over the front axle, or a bonnet ahead of the cab.</summary>
public enum CabStyle { CabOver, LongNose }
