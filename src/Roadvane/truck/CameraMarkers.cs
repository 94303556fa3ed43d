using System.Collections;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;

/// <summary>
/// A driver's view mount on the truck for the vehicle camera. <see cref="bInterior"/> marks the cab
/// view, during which the truck shows its interior models.
/// </summary>
public sealed class HoodCamera : Component, IHoodCameraMount
{
    public bool bInterior;
    public float fov = 50f;
    public Color? color;

    bool IHoodCameraMount.IsInterior => bInterior;
    float IHoodCameraMount.FieldOfView => fov;

    /// <summary>Settles the jitter of a camera just attached to this moving body (see <see cref="ShakeFix"/>).</summary>
    public void FixShake() => ShakeFix.Start(this);
}

/// <summary>A fixed viewpoint for the vehicle camera (the garage's close-ups).</summary>
public sealed class WheelCamera : Component
{
    public void FixShake() => ShakeFix.Start(this);
}

/// <summary>
/// Restarts a body's interpolation from its current pose: interpolation off for one physics step, then
/// on again. A camera attached to a moving body then stops shaking.
/// </summary>
public static class ShakeFix
{
    /// <summary>
    /// Starts the settling routine on <paramref name="owner"/> and returns at once; nothing when neither its
    /// object nor one above it has a rigid body. Mounts sit on child objects of the truck's body, so the
    /// body is looked for upwards: on the mount's own object alone the fix would never find one.
    /// </summary>
    public static Routine? Start(Component owner)
    {
        var body = owner.GetComponentInParent<Rigidbody>();
        if (body == null) return null;
        return owner.StartRoutine(Settle(body));
    }

    private static IEnumerator Settle(Rigidbody body)
    {
        yield return WaitForPhysicsStep.Instance;
        body.Interpolation = RigidbodyInterpolation.None;
        yield return WaitForPhysicsStep.Instance;
        body.Interpolation = RigidbodyInterpolation.Interpolate;
    }
}
