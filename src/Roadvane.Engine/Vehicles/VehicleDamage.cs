namespace Roadvane.Engine.Vehicles;

/// <summary>
/// A vehicle's health: knocks of its own body (and of a coupled trailer, which hands its knocks on) cost
/// health by the tuning's loss curve (<see cref="DamageTuning.LossCurve"/>: contact impulse to health lost).
/// <see cref="Damaged"/> reports every knock that is felt, with its impulse and what it cost (0 with the
/// damage switch off or below the curve's first cost), so the camera, the dashboard and the sounds can
/// answer in proportion; while health is 0 or less <see cref="Exhausted"/> is raised every frame (the game
/// latches that into its own out-of-health event). Health starts at the maximum of the vehicle's tuning.
/// </summary>
public sealed class VehicleDamage : VehiclePart
{
    public float MaxHealth { get; set; }
    public float Health { get; set; }
    /// <summary>The damage switch: with it off collisions cost no health.</summary>
    public bool UseDamage { get; set; } = true;

    /// <summary>Raised after every felt knock (impulse above the curve's first point): its impulse and the health it cost.</summary>
    public event Action<VehicleDamage, VehicleHit>? Damaged;
    /// <summary>Raised every frame while health is 0 or less.</summary>
    public event Action<VehicleDamage>? Exhausted;

    /// <summary>Brings health back to the maximum.</summary>
    public void Repair() => Health = MaxHealth;

    protected internal override void Awake()
    {
        if (Vehicle is { } v) MaxHealth = v.Tuning.Damage.MaxHealth;
        Repair();
    }

    /// <summary>Takes the health a collision impulse (N·s) costs by the loss curve and reports the knock when it is felt.</summary>
    public void ApplyCollisionImpulse(float impulse)
    {
        if (Vehicle is not { } v) return;
        var d = v.Tuning.Damage;
        if (!(impulse > d.ImpulseThreshold)) return;
        var loss = UseDamage && Health > 0 ? MathF.Min(Health, d.LossPercent(impulse) / 100f * MaxHealth) : 0f;
        Health -= loss;
        Events.InvokeEach(Damaged, this, new VehicleHit(impulse, loss), nameof(VehicleDamage) + "." + nameof(Damaged));
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        // The coupled trailer leaning on the fifth wheel is no knock.
        if (Vehicle?.Trailer is { } trailer && collision.Rigidbody == trailer.Body) return;
        ApplyCollisionImpulse(collision.Impulse);
    }

    protected internal override void Update()
    {
        if (Health <= 0) Events.InvokeEach(Exhausted, this, nameof(VehicleDamage) + "." + nameof(Exhausted));
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        Damaged = null;
        Exhausted = null;
    }
}
