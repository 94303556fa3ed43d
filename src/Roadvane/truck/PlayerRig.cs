using Roadvane.Engine;
using Roadvane.Engine.Vehicles;

namespace Roadvane.Truck;

/// <summary>The player's rig as built into a scene, for the scene builder, the mission and tests.</summary>
public sealed record PlayerRig(
    VehicleSceneManager Manager,
    VehicleController Truck,
    TruckSimAddon Addon,
    VehicleTrailer Trailer,
    TrailerCustomization TrailerModels,
    VehicleCamera Camera,
    VehicleInputMapper Mapper,
    DrivingControls Controls,
    GameObject DrivingCanvas);
