namespace Roadvane.Engine.Vehicles;

/// <summary>
/// What the dashboard's buttons do, for the UI to bind its widgets to. The kit handles the driving ones
/// itself (camera, lights, engine, indicators, neutral); the mirror, truck and trailer buttons belong to
/// the game, which subscribes to their events.
/// </summary>
public sealed class VehicleDashboardButtons : Component
{
    /// <summary>The vehicle the buttons act on; the scene manager's player vehicle when not set.</summary>
    public VehicleController? Vehicle { get; set; }

    public static event Action? MirrorPressed;
    public static event Action? TruckPressed;
    public static event Action? TrailerPressed;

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

    public void PressMirror() => Raise(MirrorPressed, nameof(MirrorPressed));
    public void PressTruck() => Raise(TruckPressed, nameof(TruckPressed));
    public void PressTrailer() => Raise(TrailerPressed, nameof(TrailerPressed));

    private static void Raise(Action? handler, string what)
    {
        try { handler?.Invoke(); }
        catch (Exception e) { Log.Error(e, $"{what} handler failed"); }
    }
}
