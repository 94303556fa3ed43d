using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Roadvane.Engine;

/// <summary>
/// Which shapes may touch: the layer matrix, pairs of bodies joined to each other, and behind them
/// Jitter's own filter that keeps bodies from snagging on the shared edges of triangle meshes. Triggers never make contacts; their overlaps are found by
/// <see cref="PhysicsNotifications"/>, which asks <see cref="LayersCollide"/> as well.
/// </summary>
internal sealed class CollisionFilter : INarrowPhaseFilter, IBroadPhaseFilter
{
    private readonly INarrowPhaseFilter? _edgeFilter;
    private readonly uint[] _collidesWith = new uint[32];
    private readonly HashSet<(JBody, JBody)> _unpaired = new();

    /// <summary>Takes over the world's filters, keeping its edge filter for the contacts that pass.</summary>
    public CollisionFilter(World world)
    {
        _edgeFilter = world.NarrowPhaseFilter;
        world.NarrowPhaseFilter = this;
        world.BroadPhaseFilter = this;
        Array.Fill(_collidesWith, uint.MaxValue);
    }

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore)
    {
        CheckLayer(layerA); CheckLayer(layerB);
        if (ignore)
        {
            _collidesWith[layerA] &= ~(1u << layerB);
            _collidesWith[layerB] &= ~(1u << layerA);
        }
        else
        {
            _collidesWith[layerA] |= 1u << layerB;
            _collidesWith[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA); CheckLayer(layerB);
        return (_collidesWith[layerA] & (1u << layerB)) == 0;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layers run from 0 to 31");
    }

    public bool LayersCollide(Collider a, Collider b) => (_collidesWith[a.GameObject.Layer] & (1u << b.GameObject.Layer)) != 0;

    /// <summary>Stops (or restores) contacts between two bodies.</summary>
    public void IgnoreCollision(JBody a, JBody b, bool ignore)
    {
        if (ignore) { _unpaired.Add((a, b)); _unpaired.Add((b, a)); }
        else { _unpaired.Remove((a, b)); _unpaired.Remove((b, a)); }
    }

    /// <summary>Drops the pairs of a body that leaves the world.</summary>
    public void Forget(JBody body)
    {
        if (_unpaired.Count > 0) _unpaired.RemoveWhere(p => p.Item1 == body || p.Item2 == body);
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        if (a.Owner.IsTrigger || b.Owner.IsTrigger) return false; // triggers are found by our own overlap pass
        // Kinematic and static shapes cannot push each other: skip the contact work (traffic driving through scenery).
        if (proxyA is RigidBodyShape sa && proxyB is RigidBodyShape sb
            && sa.RigidBody.MotionType != MotionType.Dynamic && sb.RigidBody.MotionType != MotionType.Dynamic) return false;
        return LayersCollide(a.Owner, b.Owner);
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is IColliderShape a && shapeB is IColliderShape b)
        {
            if (a.Owner.IsTrigger || b.Owner.IsTrigger) return false;
            if (!LayersCollide(a.Owner, b.Owner)) return false;
        }
        if (_unpaired.Count > 0 && _unpaired.Contains((shapeA.RigidBody, shapeB.RigidBody))) return false;
        return _edgeFilter == null || _edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
