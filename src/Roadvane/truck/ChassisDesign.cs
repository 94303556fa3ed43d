using Roadvane.Engine.Vehicles;

namespace Roadvane.Truck;

/// <summary>One truck of the garage: its name plate, its model and its handling. Index i is the garage's truck i.</summary>
public sealed record ChassisDesign(string Id, string CatalogItemId, TruckBadge Badge, ChassisBody Body, VehicleTuning Tuning);
