using Roadvane.Engine;
using Roadvane.World;

/// <summary>
/// Opens a lot's barrier while anything (the player's rig or traffic) is in its volume across the
/// driveway and closes it after the last one has left, each in <see cref="speed"/> seconds.
/// </summary>
public sealed class TriggerParkingGate : Component
{
    /// <summary>The barrier driven; the one on the same object when not set.</summary>
    public ParkingBarrier? animator;
    /// <summary>1 = open wanted, 0 = closed wanted.</summary>
    public float target;
    /// <summary>The barrier's present blend, 0..1.</summary>
    public float current;
    /// <summary>Seconds for a full open or close.</summary>
    public float speed = 1f;

    protected override void Awake() => animator ??= GetComponent<ParkingBarrier>();

    protected override void OnTriggerEnter(Collider other) => target = 1f;

    protected override void OnTriggerStay(Collider other) => target = 1f;

    protected override void OnTriggerExit(Collider other) => target = 0f;

    protected override void Update()
    {
        float step = speed > 0 ? Time.DeltaTime / speed : 1f;
        current = current < target ? MathF.Min(target, current + step) : MathF.Max(target, current - step);
        if (animator != null) animator.Blend = current;
    }
}
