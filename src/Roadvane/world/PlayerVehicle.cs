using System.Numerics;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;

namespace Roadvane.World;

/// <summary>
/// Where the world's components find the player's vehicle: the vehicle kit's active player vehicle,
/// unless the component was handed a <c>target</c> of its own (a stand-in rig or a test's object).
/// A target or vehicle that is missing or switched off counts as "no active player vehicle", and the
/// components then keep their state.
/// </summary>
public static class PlayerVehicle
{
    /// <summary>The kit's active player vehicle, if the kit's scene manager runs and has one.</summary>
    public static VehicleController? Active =>
        VehicleSceneManager.IsInitialized && VehicleSceneManager.Instance!.ActivePlayerVehicle is { IsDestroyed: false } v ? v : null;

    public static bool TryGetPosition(Transform? target, out Vector3 position)
    {
        var tf = target ?? Active?.Transform;
        if (tf == null || tf.GameObject.IsDestroyed || !tf.GameObject.ActiveInHierarchy)
        {
            position = default;
            return false;
        }
        position = tf.Position;
        return true;
    }

    /// <summary>The active vehicle's brake input (0 to 1), or <paramref name="fallback"/> when the kit has no vehicle.</summary>
    public static float BrakeInput(float fallback) => Active?.BrakeInput ?? fallback;
}
