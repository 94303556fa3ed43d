namespace Roadvane.Truck;

/// <summary>
/// A truck's name plate as the garage shows it: the make (also the name of the truck once bought), the
/// model type and the series. Proper names, the same in every language.
/// </summary>
public sealed record TruckBadge(string Brand, string Type, string Series);
