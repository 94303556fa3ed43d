using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Roadvane.Engine;

/// <summary>
/// The contacts and trigger overlaps of each physics step, and their delivery to the components.
/// A contact is reported once, when it begins, with its impulse summed over the substeps of that step.
/// A trigger reports Enter, then Stay every step while a solid collider on a layer that collides with
/// its own overlaps it, then Exit; scenery never triggers scenery, nor a body its own colliders. <see cref="DeliverNotifications"/> calls the
/// components of both colliders' objects (and of their bodies' objects) after the step, not inside it.
/// </summary>
internal sealed class PhysicsNotifications
{
    private readonly World _world;
    private readonly CollisionFilter _filter;
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Action<Arbiter> _onEndCollide;

    // The collider of every shape in the world, to name the colliders a contact's shape ids belong to.
    private readonly Dictionary<ulong, Collider> _byShapeId = new();

    // Contacts that began during the current physics step, with their impulse summed over its substeps.
    private readonly Dictionary<Arbiter, NewContact> _newContacts = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Collider receiver, Collision collision)> _pendingCollisions = new();

    // Trigger overlaps of the last step and of the one before.
    private HashSet<(Collider trigger, Collider other)> _overlaps = new();
    private HashSet<(Collider trigger, Collider other)> _overlapsBefore = new();
    private readonly List<(Collider trigger, Collider other)> _overlapOrder = new();
    private readonly List<(Collider trigger, Collider other, TriggerPhase phase)> _pendingTriggers = new();
    private readonly List<IDynamicTreeProxy> _queryHits = new();

    public PhysicsNotifications(World world, CollisionFilter filter)
    {
        _world = world;
        _filter = filter;
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
    }

    // ---------------- what is in the world ----------------

    /// <summary>Starts hearing the contacts of a rigid body's Jitter body.</summary>
    public void Watch(JBody body)
    {
        body.BeginCollide += _onBeginCollide;
        body.EndCollide += _onEndCollide;
    }

    public void Unwatch(JBody body)
    {
        body.BeginCollide -= _onBeginCollide;
        body.EndCollide -= _onEndCollide;
    }

    /// <summary>Drops the contacts of this step that a body leaving the world took part in.</summary>
    public void ForgetContactsOf(JBody body)
    {
        if (_newContacts.Count == 0) return;
        foreach (var a in _newContacts.Keys.ToArray())
            if (a.Body1 == body || a.Body2 == body) _newContacts.Remove(a);
    }

    /// <summary>Notes the collider's shapes (just added to a body) as its own.</summary>
    public void RememberShapes(Collider c)
    {
        foreach (var s in c.Shapes) _byShapeId[s.ShapeId] = c;
    }

    public void ForgetShapes(Collider c)
    {
        foreach (var s in c.Shapes) _byShapeId.Remove(s.ShapeId);
    }

    // ---------------- contacts ----------------

    private struct NewContact
    {
        public float Impulse;
        public Vector3 Point;
        public Vector3 Normal;
        public Vector3 RelativeVelocity; // body 2 relative to body 1
        public bool Seen;
        public Collider? Collider1, Collider2;
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        if (_newContacts.ContainsKey(arbiter)) return;
        var b1 = arbiter.Body1; var b2 = arbiter.Body2;
        // Which colliders meet is read now, while the contact data is surely alive.
        ref var cd = ref arbiter.Handle.Data;
        var key = cd.Key;
        _newContacts[arbiter] = new NewContact
        {
            RelativeVelocity = (b2.Velocity - b1.Velocity).ToV(),
            Collider1 = ColliderOf(key.Key1, b1) ?? ColliderOf(key.Key2, b1),
            Collider2 = ColliderOf(key.Key2, b2) ?? ColliderOf(key.Key1, b2),
        };
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        // The arbiter may be recycled for another pair; what it gathered so far still counts.
        if (_newContacts.TryGetValue(arbiter, out var nc))
        {
            _newContacts.Remove(arbiter);
            if (nc.Seen) QueueCollision(nc);
        }
    }

    /// <summary>After each substep: adds the substep's impulses to the contacts that began this step.</summary>
    public void SumContactImpulses()
    {
        if (_newContacts.Count == 0) return;
        foreach (var arbiter in _newContacts.Keys.ToArray())
        {
            var nc = _newContacts[arbiter];
            ref var cd = ref arbiter.Handle.Data;
            uint mask = cd.UsageMask;
            float sum = 0;
            if ((mask & 0x11) != 0) sum += cd.Contact0.Impulse;
            if ((mask & 0x22) != 0) sum += cd.Contact1.Impulse;
            if ((mask & 0x44) != 0) sum += cd.Contact2.Impulse;
            if ((mask & 0x88) != 0) sum += cd.Contact3.Impulse;
            nc.Impulse += MathF.Abs(sum);
            if (!nc.Seen)
            {
                nc.Seen = true;
                nc.Normal = cd.Contact0.Normal.ToV();
                nc.Point = (arbiter.Body1.Position + cd.Contact0.RelativePosition1).ToV();
            }
            _newContacts[arbiter] = nc;
        }
    }

    /// <summary>At the end of a step: the contacts that began in it are ready for delivery.</summary>
    public void CollectNewContacts()
    {
        if (_newContacts.Count == 0) return;
        foreach (var nc in _newContacts.Values) QueueCollision(nc);
        _newContacts.Clear();
    }

    private void QueueCollision(NewContact nc)
    {
        var c1 = nc.Collider1; var c2 = nc.Collider2;
        if (c1 == null || c2 == null) return;
        _pendingCollisions.Add((c1, new Collision { Collider = c2, Point = nc.Point, Normal = -nc.Normal, Impulse = nc.Impulse, RelativeVelocity = nc.RelativeVelocity }));
        _pendingCollisions.Add((c2, new Collision { Collider = c1, Point = nc.Point, Normal = nc.Normal, Impulse = nc.Impulse, RelativeVelocity = -nc.RelativeVelocity }));
    }

    private Collider? ColliderOf(ulong shapeId, JBody body)
    {
        if (_byShapeId.TryGetValue(shapeId, out var c))
        {
            if (c.OwnBody == body || c.AttachedRigidbody?.Body == body) return c;
        }
        return body.Tag switch
        {
            Collider own => own,
            Rigidbody rb when rb.Colliders.Count > 0 => rb.Colliders[0],
            _ => null,
        };
    }

    // ---------------- triggers ----------------

    private enum TriggerPhase { Enter, Stay, Exit }

    /// <summary>At the end of a step: which colliders overlap each trigger now, against the step before.</summary>
    public void FindTriggerOverlaps(List<Collider> triggers)
    {
        (_overlapsBefore, _overlaps) = (_overlaps, _overlapsBefore);
        _overlaps.Clear();
        _overlapOrder.Clear();
        foreach (var t in triggers)
        {
            foreach (var ts in t.Shapes)
            {
                var box = ts.WorldBoundingBox;
                _queryHits.Clear();
                _world.DynamicTree.Query(_queryHits, in box);
                var tBody = ts.RigidBody;
                foreach (var proxy in _queryHits)
                {
                    if (proxy is not RigidBodyShape os || proxy is not IColliderShape oc) continue;
                    var other = oc.Owner;
                    if (other == t || other.IsTrigger) continue;
                    if (t.AttachedRigidbody == null && other.AttachedRigidbody == null) continue; // scenery never triggers scenery
                    if (t.AttachedRigidbody != null && t.AttachedRigidbody == other.AttachedRigidbody) continue;
                    if (!_filter.LayersCollide(t, other)) continue;
                    if (_overlaps.Contains((t, other))) continue;
                    var oBody = os.RigidBody;
                    var tRot = tBody.Orientation; var oRot = oBody.Orientation;
                    var tPos = tBody.Position; var oPos = oBody.Position;
                    if (!NarrowPhase.Overlap(ts, os, tRot, oRot, tPos, oPos)) continue;
                    _overlaps.Add((t, other));
                    _overlapOrder.Add((t, other));
                }
            }
        }
        foreach (var pair in _overlapOrder)
            _pendingTriggers.Add((pair.trigger, pair.other, _overlapsBefore.Contains(pair) ? TriggerPhase.Stay : TriggerPhase.Enter));
        foreach (var pair in _overlapsBefore)
            if (!_overlaps.Contains(pair)) _pendingTriggers.Add((pair.trigger, pair.other, TriggerPhase.Exit));
    }

    // ---------------- delivery ----------------

    /// <summary>Delivers the contact and trigger notifications gathered by the last step.</summary>
    public void DeliverNotifications()
    {
        if (_pendingCollisions.Count > 0)
        {
            var batch = _pendingCollisions.ToArray();
            _pendingCollisions.Clear();
            foreach (var (receiver, collision) in batch)
                Notify(receiver, comp => comp.OnCollisionEnter(collision), "OnCollisionEnter");
        }
        if (_pendingTriggers.Count > 0)
        {
            var batch = _pendingTriggers.ToArray();
            _pendingTriggers.Clear();
            foreach (var (trigger, other, phase) in batch)
            {
                Notify(trigger, phase, other);
                Notify(other, phase, trigger);
            }
        }
    }

    private static void Notify(Collider receiver, TriggerPhase phase, Collider other)
    {
        switch (phase)
        {
            case TriggerPhase.Enter: Notify(receiver, c => c.OnTriggerEnter(other), "OnTriggerEnter"); break;
            case TriggerPhase.Stay: Notify(receiver, c => c.OnTriggerStay(other), "OnTriggerStay"); break;
            default: Notify(receiver, c => c.OnTriggerExit(other), "OnTriggerExit"); break;
        }
    }

    /// <summary>Calls the components of the collider's object and, when it differs, of its body's object.</summary>
    private static void Notify(Collider receiver, Action<Component> call, string what)
    {
        if (receiver.IsDestroyed) return;
        NotifyObject(receiver.GameObject, call, what);
        var rbObject = receiver.AttachedRigidbody?.GameObject;
        if (rbObject != null && rbObject != receiver.GameObject) NotifyObject(rbObject, call, what);
    }

    private static void NotifyObject(GameObject go, Action<Component> call, string what)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Collider or Rigidbody || !c.IsActiveAndEnabled) continue;
            Lifecycle.Guard(c, what, () => call(c));
        }
    }
}
