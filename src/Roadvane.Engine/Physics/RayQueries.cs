/*
 * Both kinds of cast normalise the direction, store their settings in fields and hand Jitter's
 * dynamic tree delegates that read those fields back. The single cast lets the tree find the
 * nearest accepted hit, while the collecting cast gathers every hit in a list and sorts it.
 * Because the settings are shared, an instance can run only one cast at a time.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Roadvane.Engine;

/// <summary>
/// Ray casts against the colliders in the world, filtered by layer mask, triggers and (for a vehicle's
/// own wheels) one body to see through. The filters are bound once, so a cast allocates nothing.
/// </summary>
internal sealed class RayQueries
{
    private static readonly Comparison<RaycastHit> s_byDistance = (a, b) => a.Distance.CompareTo(b.Distance);

    private readonly World _world;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.RayCastFilterPost _rayCollect;
    /// <summary>
    /// Reused by each RaycastNonAlloc call, so it allocates only when a cast finds more hits than
    /// it has room for.
    /// </summary>
    private readonly List<RaycastHit> _hitsScratch = new();

    // The cast running now, read by the filters.
    private int _rayMask;
    private bool _rayTriggers;
    private Rigidbody? _rayIgnore;
    private Vector3 _collectOrigin, _collectDirection;
    /// <summary>
    /// Set only while a collecting cast runs.
    /// </summary>
    private List<RaycastHit>? _collectInto;

    public RayQueries(World world)
    {
        _world = world;
        _rayPre = RayPre;
        _rayPost = RayPost;
        _rayCollect = RayCollect;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers, Rigidbody? ignore)
    {
        hit = default;
        var len = direction.Length();
        // Written as a negation so that a NaN distance is refused along with zero and negative
        // ones.
        if (len < 1e-9f || !(maxDistance > 0)) return false;
        // With a unit direction, lambda is a distance in world units: direction (0,0,5) becomes
        // (0,0,1), and lambda 3 from the origin gives point (0,0,3) at distance 3.
        var dir = direction / len;
        _rayMask = layerMask; _rayTriggers = includeTriggers; _rayIgnore = ignore;
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        bool found = _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPre, _rayPost, out var proxy, out var normal, out var lambda);
        // Cleared so that no reference to the body outlives the cast.
        _rayIgnore = null;
        if (!found || proxy is not IColliderShape cs) return false;
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = normal.ToV(), Distance = lambda, Collider = cs.Owner };
        return true;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers)
    {
        var list = new List<RaycastHit>();
        CollectRayHits(origin, direction, maxDistance, layerMask, includeTriggers, list);
        return list.ToArray();
    }

    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, bool includeTriggers)
    {
        _hitsScratch.Clear();
        CollectRayHits(origin, direction, maxDistance, layerMask, includeTriggers, _hitsScratch);
        // The hits are already sorted, so a short buffer loses the farthest: 5 hits into 3 entries
        // keeps the nearest 3.
        int n = Math.Min(results.Length, _hitsScratch.Count);
        for (int i = 0; i < n; i++) results[i] = _hitsScratch[i];
        return n;
    }

    private void CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers, List<RaycastHit> into)
    {
        var len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0)) return;
        var dir = direction / len;
        _rayMask = layerMask; _rayTriggers = includeTriggers; _rayIgnore = null;
        _collectOrigin = origin; _collectDirection = dir; _collectInto = into;
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        // The collecting filter turns every hit down, so the search visits all of them within reach.
        _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPre, _rayCollect, out _, out _, out _);
        _collectInto = null;
        into.Sort(s_byDistance);
    }

    private bool RayCollect(DynamicTree.RayCastResult result)
    {
        // Same test as RayPost, repeated here because the collecting cast passes this filter in
        // its place.
        if (result.Lambda <= 0 && result.Normal == JVector.Zero) return false;
        if (result.Entity is IColliderShape cs)
            _collectInto?.Add(new RaycastHit { Point = _collectOrigin + _collectDirection * result.Lambda, Normal = result.Normal.ToV(), Distance = result.Lambda, Collider = cs.Owner });
        return false;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs) return false;
        var c = cs.Owner;
        // The layer is a bit position: layer 2 tests bit 4, which DefaultRaycastLayers leaves
        // clear, so that collider is skipped.
        if ((_rayMask & (1 << c.GameObject.Layer)) == 0) return false;
        if (c.IsTrigger && !_rayTriggers) return false;
        // Without the null test, a cast that ignores no body would skip every collider that has no
        // rigid body, since null equals null.
        if (_rayIgnore != null && c.AttachedRigidbody == _rayIgnore) return false;
        return true;
    }

    // A collider holding the origin reports a hit at 0 with no normal: not a hit.
    private static bool RayPost(DynamicTree.RayCastResult result) => !(result.Lambda <= 0 && result.Normal == JVector.Zero);
}
