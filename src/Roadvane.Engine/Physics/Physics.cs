/*
 * Forwards gravity, layer-pair and ray-cast calls to the physics world of the current host and
 * keeps no state of its own. The world is looked up again on every call, so calls follow a change
 * of host, and each throws InvalidOperationException when there is no host or it has no world.
 */
using System.Numerics;

namespace Roadvane.Engine;

/// <summary>Static entry to the physics world of the current host, for game code that has no host at hand.</summary>
public static class Physics
{
    public const int AllLayers = ~0;
    /// <summary>Every layer except 2 ("ignore ray casts").</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    /// <summary>
    /// A layer index, not a mask: shift it (1 &lt;&lt; 2 = 4) before combining it with the masks
    /// above.
    /// </summary>
    public const int IgnoreRaycastLayer = 2;

    private static PhysicsWorld World => GameHost.Current?.Physics ?? throw new InvalidOperationException("no game host is running");

    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.IgnoreLayerCollision(layerA, layerB, ignore);
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.GetIgnoreLayerCollision(layerA, layerB);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = false) =>
        World.Raycast(origin, direction, maxDistance, layerMask, out hit, includeTriggers);

    /// <summary>
    /// Passes no trigger flag, so the world's default of false applies and triggers are not hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(origin, direction, maxDistance, layerMask, out hit);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// Fills at most results.Length entries, nearest first; entries past the returned count keep
    /// their old contents.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        World.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, includeTriggers);
}
