using System.Numerics;
using Roadvane.Engine;

/// <summary>
/// Where the world's components find the player's vehicle. Each of them carries a <c>target</c>
/// transform (the rig the scene builder hands them, or a test's stand-in); a target that is missing or
/// switched off counts as "no active player vehicle", and the components then keep their state.
/// </summary>
public static class PlayerVehicle
{
    public static bool TryGetPosition(Transform? target, out Vector3 position)
    {
        if (target == null || target.GameObject.IsDestroyed || !target.GameObject.ActiveInHierarchy)
        {
            position = default;
            return false;
        }
        position = target.Position;
        return true;
    }
}
