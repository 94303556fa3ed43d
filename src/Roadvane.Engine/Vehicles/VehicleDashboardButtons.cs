namespace Roadvane.Engine.Vehicles;

/// <summary>
/// What the dashboard's buttons do, for the UI to bind its widgets to. The kit handles the driving ones
/// itself (camera, lights, engine, indicators, neutral); the mirror, truck and trailer buttons belong to
/// the game, which subscribes to the events of the buttons on the scene manager's player canvas.
/// </summary>
public sealed class VehicleDashboardButtons : Component
{
    /// <summary>The vehicle the buttons act on; the scene manager's player vehicle when not set.</summary>
    public VehicleController? Vehicle { get; set; }

    public event Action? MirrorPressed;
    public event Action? TruckPressed;
    public event Action? TrailerPressed;

    private VehicleController? Target => Vehicle ?? VehicleSceneManager.Instance?.ActivePlayerVehicle;

    public void PressCamera() => VehicleSceneManager.Instance?.ActivePlayerCamera?.SwitchView();

    public void PressLights()
    {
        if (Target is { } v) v.Controls.ToggleLightsRequested = true;
    }

    public void PressEngine()
    {
        if (Target is { } v) v.Controls.StartStopEngineRequested = true;
    }

    public void PressIndicator(IndicatorState state)
    {
        if (Target is { } v) v.Controls.IndicatorRequested = state;
    }

    public void PressNeutral()
    {
        if (Target is { } v) v.InNeutral = !v.InNeutral;
    }

    public void PressMirror() => Events.InvokeEach(MirrorPressed, nameof(VehicleDashboardButtons) + "." + nameof(MirrorPressed));
    public void PressTruck() => Events.InvokeEach(TruckPressed, nameof(VehicleDashboardButtons) + "." + nameof(TruckPressed));
    public void PressTrailer() => Events.InvokeEach(TrailerPressed, nameof(VehicleDashboardButtons) + "." + nameof(TrailerPressed));

    protected override void OnCloned() { MirrorPressed = null; TruckPressed = null; TrailerPressed = null; }
}
