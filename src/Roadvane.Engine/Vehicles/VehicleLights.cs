namespace Roadvane.Engine.Vehicles;

/// <summary>
/// A vehicle's lamps and horn: low beams and indicators toggled by the driver's requests, the horn
/// sounding while held. Reads the vehicle's <see cref="VehicleController.Controls"/> each physics step;
/// <see cref="Changed"/> reports any change, for the dashboard's lamps and the horn's sound.
/// </summary>
public sealed class VehicleLights : VehiclePart
{
    private bool _lowBeams, _horn;
    private IndicatorState _indicator;

    public bool LowBeams { get => _lowBeams; set { if (_lowBeams == value) return; _lowBeams = value; RaiseChanged(); } }
    public IndicatorState Indicator { get => _indicator; set { if (_indicator == value) return; _indicator = value; RaiseChanged(); } }
    /// <summary>Sounding while the driver holds the horn and may control the vehicle.</summary>
    public bool HornOn { get => _horn; private set { if (_horn == value) return; _horn = value; RaiseChanged(); } }

    /// <summary>Raised when the low beams, the indicators or the horn change.</summary>
    public event Action<VehicleLights>? Changed;

    protected internal override void FixedUpdate()
    {
        if (Vehicle is not { IsActiveAndEnabled: true } v) return;
        var c = v.Controls;
        HornOn = v.CanControl && c.Horn;
        if (c.ToggleLightsRequested) { c.ToggleLightsRequested = false; LowBeams = !LowBeams; }
        // The same indicator asked for again switches it off.
        if (c.IndicatorRequested is { } ind) { c.IndicatorRequested = null; Indicator = Indicator == ind ? IndicatorState.Off : ind; }
    }

    private void RaiseChanged() => Events.InvokeEach(Changed, this, nameof(VehicleLights) + "." + nameof(Changed));

    protected override void OnCloned()
    {
        base.OnCloned();
        Changed = null;
    }
}
