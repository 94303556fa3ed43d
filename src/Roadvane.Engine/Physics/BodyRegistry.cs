using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;

namespace Roadvane.Engine;

/// <summary>
/// The bodies and colliders in the world and the Jitter bodies behind them. A <see cref="Rigidbody"/>
/// gets a Jitter body carrying the shapes of every collider below it that no nearer rigid body claims; a
/// collider without a rigid body above it is scenery, a static Jitter body of its own. The lists are kept
/// in no particular order: a removal moves the last entry into the gap (each entry knows its index).
/// </summary>
internal sealed class BodyRegistry
{
    private readonly World _world;
    private readonly CollisionFilter _filter;
    private readonly PhysicsNotifications _notifications;
    private readonly List<Collider> _scratchColliders = new();

    public BodyRegistry(World world, CollisionFilter filter, PhysicsNotifications notifications)
    {
        _world = world;
        _filter = filter;
        _notifications = notifications;
    }

    public List<Rigidbody> Bodies { get; } = new();
    /// <summary>Colliders that belong to no rigid body, each on a static body of its own.</summary>
    public List<Collider> Statics { get; } = new();
    public List<Collider> Triggers { get; } = new();

    // ---------------- bodies ----------------

    /// <summary>Gives the rigid body its Jitter body; true when it was not in the world yet.</summary>
    public bool AddBody(Rigidbody rb)
    {
        if (rb.Body != null) return false;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        rb.Body = body;
        rb.Index = Bodies.Count;
        Bodies.Add(rb);
        body.AffectedByGravity = rb.UseGravity;
        _notifications.Watch(body);
        // Colliders below that are already in the world now belong to this body (or to one nearer them).
        _scratchColliders.Clear();
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>())
            if (c.InWorld) _scratchColliders.Add(c);
        foreach (var c in _scratchColliders) { DetachCollider(c); AttachCollider(c); }
        RebuildBody(rb);
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        return true;
    }

    public void RemoveBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        var attached = rb.Colliders.ToArray();
        foreach (var c in attached) DetachCollider(c);
        _notifications.ForgetContactsOf(body);
        _filter.Forget(body);
        _notifications.Unwatch(body);
        _world.Remove(body);
        rb.Body = null;
        RemoveAtIndex(Bodies, rb.Index, (r, i) => r.Index = i);
        rb.Index = -1;
        rb.SyncedVersion = -1;
        // Colliders that are still enabled fall back to an outer body or become scenery.
        foreach (var c in attached)
            if (c.IsActiveAndEnabled) AttachCollider(c);
    }

    /// <summary>Rebuilds a body's shapes, centre of mass and mass after its colliders or figures changed.</summary>
    public void RebuildBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        var rbRot = rb.Transform.Rotation;
        var rbPos = rb.Transform.Position;
        var inv = Quaternion.Inverse(rbRot);

        if (!rb.HasCustomCenterOfMass)
        {
            // Volume-weighted centre of the solid colliders.
            Vector3 sum = Vector3.Zero; float total = 0;
            foreach (var c in rb.Colliders)
            {
                if (c.IsTrigger) continue;
                var v = c.Volume(c.Transform.LossyScale);
                if (v <= 0) continue;
                var localCenter = Vector3.Transform(c.Bounds.Center - rbPos, inv);
                sum += localCenter * v; total += v;
            }
            rb.SetComputedCenterOfMass(total > 0 ? sum / total : Vector3.Zero);
        }
        var com = rb.CenterOfMass;

        foreach (var c in rb.Colliders) _notifications.ForgetShapes(c);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        // Solids first so the mass comes from them alone; triggers are added afterwards without changing it.
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var c in rb.Colliders)
            {
                if (c.IsTrigger != (pass == 1)) continue;
                var rel = inv * c.Transform.Rotation;
                var offset = Vector3.Transform(c.Transform.Position - rbPos, inv) - com;
                c.Shapes.Clear();
                c.BuildShapes(offset, rel, c.Transform.LossyScale, c.Shapes);
                foreach (var s in c.Shapes) body.AddShape(s, MassInertiaUpdateMode.Preserve);
                _notifications.RememberShapes(c);
                if (pass == 1) { if (c.TriggerIndex < 0) { c.TriggerIndex = Triggers.Count; Triggers.Add(c); } }
            }
            if (pass == 0) body.SetMassInertia(rb.Mass);
        }
        if (rb.Colliders.Count > 0) body.Friction = rb.Colliders[0].Friction;
        body.Position = (rbPos + Vector3.Transform(com, rbRot)).ToJ();
        body.Orientation = rbRot.ToJ();
        rb.SyncedVersion = rb.Transform.Version;
        rb.PreviousPosition = rbPos;
        rb.PreviousRotation = rbRot;
    }

    // ---------------- colliders ----------------

    public void AddCollider(Collider c)
    {
        if (c.InWorld) return;
        c.InWorld = true;
        AttachCollider(c);
    }

    public void RemoveCollider(Collider c)
    {
        if (!c.InWorld) return;
        DetachCollider(c);
        c.InWorld = false;
    }

    public void RefreshCollider(Collider c)
    {
        if (!c.InWorld) return;
        DetachCollider(c);
        AttachCollider(c);
    }

    private static Rigidbody? FindBodyFor(Collider c)
    {
        for (var o = c.GameObject; o != null; o = o.Parent)
            foreach (var comp in o.Components)
                if (comp is Rigidbody { Body: not null } rb) return rb;
        return null;
    }

    private void AttachCollider(Collider c)
    {
        var rb = FindBodyFor(c);
        if (rb != null)
        {
            c.AttachedRigidbody = rb;
            rb.Colliders.Add(c);
            RebuildBody(rb);
            return;
        }
        // Scenery: a static body of its own, placed at the collider's object.
        c.AttachedRigidbody = null;
        var body = _world.CreateRigidBody();
        body.Tag = c;
        c.OwnBody = body;
        c.Shapes.Clear();
        c.BuildShapes(Vector3.Zero, Quaternion.Identity, c.Transform.LossyScale, c.Shapes);
        foreach (var s in c.Shapes) body.AddShape(s, MassInertiaUpdateMode.Preserve);
        _notifications.RememberShapes(c);
        body.Friction = c.Friction;
        body.Position = c.Transform.Position.ToJ();
        body.Orientation = c.Transform.Rotation.ToJ();
        body.MotionType = MotionType.Static;
        c.SyncedVersion = c.Transform.Version;
        c.StaticIndex = Statics.Count;
        Statics.Add(c);
        if (c.IsTrigger) { c.TriggerIndex = Triggers.Count; Triggers.Add(c); }
    }

    private void DetachCollider(Collider c)
    {
        if (c.TriggerIndex >= 0) { RemoveAtIndex(Triggers, c.TriggerIndex, (t, i) => t.TriggerIndex = i); c.TriggerIndex = -1; }
        if (c.OwnBody != null)
        {
            _notifications.ForgetShapes(c);
            _notifications.ForgetContactsOf(c.OwnBody);
            _world.Remove(c.OwnBody);
            c.OwnBody = null;
            RemoveAtIndex(Statics, c.StaticIndex, (s, i) => s.StaticIndex = i);
            c.StaticIndex = -1;
        }
        else if (c.AttachedRigidbody is { } rb)
        {
            rb.Colliders.Remove(c);
            _notifications.ForgetShapes(c);
            if (rb.Body != null)
            {
                foreach (var s in c.Shapes) rb.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                RebuildBody(rb);
            }
        }
        c.Shapes.Clear();
        c.AttachedRigidbody = null;
    }

    private static void RemoveAtIndex<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if (index < 0 || index > last) return;
        if (index != last) { list[index] = list[last]; setIndex(list[index], index); }
        list.RemoveAt(last);
    }
}
