namespace Roadvane.Engine.Vehicles;

/// <summary>
/// A part of a kit vehicle with a job of its own (its tank, its health, its lamps), on the object of the
/// vehicle's <see cref="VehicleController"/> and added after it, so each physics step it acts on what
/// the vehicle did in that step.
/// </summary>
public abstract class VehiclePart : Component
{
    private VehicleController? _vehicle;

    /// <summary>The controller beside this part; null on an object without one.</summary>
    protected VehicleController? Vehicle => _vehicle ??= GetComponent<VehicleController>();

    /// <summary>A copy finds the controller of its own object.</summary>
    protected override void OnCloned() => _vehicle = null;
}
