/*
 * Polls one vehicle each frame and holds a copy of its readings, so a widget can read them even
 * when there is no vehicle.
 */
namespace Roadvane.Engine.Vehicles;

/// <summary>Mirrors the active player vehicle's instruments for the dashboard, refreshed every frame.</summary>
public sealed class VehicleDashboardInputs : Component
{
    /// <summary>The vehicle shown; the scene manager's player vehicle when not set.</summary>
    public VehicleController? Vehicle { get; set; }

    public float Rpm { get; private set; }
    public float KMH { get; private set; }
    public int Gear { get; private set; }
    public bool NGear { get; private set; }
    public bool ChangingGear { get; private set; }
    public int Direction { get; private set; } = 1;
    public bool Abs { get; private set; }
    public bool Esp { get; private set; }
    public bool Park { get; private set; }
    public IndicatorState Indicators { get; private set; }
    public bool LowBeams { get; private set; }
    /// <summary>
    /// Read live from the process-wide setting, not copied by Refresh; KMH is not converted to it.
    /// </summary>
    public SpeedUnit Units => VehicleKitSettings.Units;

    /// <summary>
    /// Looked up on each read, so a change of player vehicle is followed; an assigned vehicle that
    /// is destroyed still wins over the player's.
    /// </summary>
    public VehicleController? Source => Vehicle ?? VehicleSceneManager.Instance?.ActivePlayerVehicle;

    protected internal override void Update() => Refresh();

    /// <summary>Copies the vehicle's state now.</summary>
    public void Refresh()
    {
        var v = Source;
        // Without a live vehicle the last readings stay as they were; they are not reset to zero.
        if (v == null || v.IsDestroyed) return;
        Rpm = v.EngineRpm;
        KMH = v.Speed;
        Gear = v.CurrentGear;
        NGear = v.InNeutral;
        ChangingGear = v.ChangingGear;
        Direction = v.Direction;
        Abs = v.AbsActive;
        Esp = v.EspActive;
        Park = v.ParkingBrake;
        Indicators = v.Lights.Indicator;
        LowBeams = v.Lights.LowBeams;
    }
}
