using System.Collections;
using Roadvane.Engine;

namespace Roadvane.Truck;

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
