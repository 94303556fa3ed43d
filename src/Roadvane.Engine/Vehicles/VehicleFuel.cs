namespace Roadvane.Engine.Vehicles;

/// <summary>
/// A vehicle's tank: burns fuel with the engine's load each physics step and, while it holds 0 or less,
/// raises <see cref="Exhausted"/> every frame (the game latches that into its own out-of-fuel event).
/// It steps after the vehicle, so it burns what the engine asked for in the same step. The tank starts
/// full at the capacity of the vehicle's tuning.
/// </summary>
public sealed class VehicleFuel : VehiclePart
{
    /// <summary>Litres.</summary>
    public float Capacity { get; set; }
    /// <summary>Litres left; the engine starves at 0.</summary>
    public float Tank { get; set; }
    /// <summary>The fuel-use switch: with it off the tank never empties and the engine never starves.</summary>
    public bool UseFuel { get; set; } = true;

    /// <summary>Whether the engine can run on what is in the tank.</summary>
    public bool HasFuel => Tank > 0 || !UseFuel;

    /// <summary>Raised every frame while the tank holds 0 or less.</summary>
    public event Action<VehicleFuel>? Exhausted;

    /// <summary>Fills the tank to its capacity.</summary>
    public void Refill() => Tank = Capacity;

    protected internal override void Awake()
    {
        if (Vehicle is { } v) Capacity = v.Tuning.Fuel.Capacity;
        Refill();
    }

    protected internal override void FixedUpdate()
    {
        var v = Vehicle;
        if (v == null || !v.IsActiveAndEnabled || !v.EngineRunning || !UseFuel || Tank <= 0) return;
        var f = v.Tuning.Fuel;
        Tank = MathF.Max(0f, Tank - (f.IdleConsumption + (f.FullConsumption - f.IdleConsumption) * v.EngineLoad) * Time.DeltaTime);
    }

    protected internal override void Update()
    {
        if (Tank <= 0) Events.InvokeEach(Exhausted, this, nameof(VehicleFuel) + "." + nameof(Exhausted));
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        Exhausted = null;
    }
}
