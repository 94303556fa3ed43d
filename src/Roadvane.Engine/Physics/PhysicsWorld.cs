using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Roadvane.Engine;

/// <summary>Code that must act inside every physics substep (ray-cast wheels apply their suspension here).</summary>
public interface IPhysicsSubstepHandler
{
    /// <summary>
    /// Called before each substep; forces added now act on that substep only. They are applied together
    /// once every handler has run, so every handler reads the velocities the substep began with.
    /// </summary>
    void OnPhysicsSubstep(float dt);
}

/// <summary>
/// The host's rigid-body world, a thin layer over Jitter2. Each physics step of the host:
/// kinematic bodies and moved static colliders are read from their transforms; the world advances in
/// <see cref="Substeps"/> equal substeps (Jitter wants at most 1/60 s; 0.02 s in two halves of 0.01 s);
/// dynamic bodies that are awake write their pose to their transforms; trigger overlaps are found.
/// <see cref="DeliverNotifications"/> then reports contacts and triggers to the components.
/// Stepping is single-threaded. Sleeping bodies and unmoved scenery cost next to nothing.
/// </summary>
public sealed class PhysicsWorld : INarrowPhaseFilter, IBroadPhaseFilter
{
    private readonly World _world;
    private readonly INarrowPhaseFilter? _edgeFilter;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<IPhysicsSubstepHandler> _substepHandlers = new();
    private readonly uint[] _collidesWith = new uint[32];
    private readonly Dictionary<ulong, Collider> _byShapeId = new();
    private readonly List<IDynamicTreeProxy> _queryHits = new();
    private readonly HashSet<(JBody, JBody)> _unpaired = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<RigidBodyShape> _scratchShapes = new();

    // Contacts that began during the current physics step, with their impulse summed over its substeps.
    private readonly Dictionary<Arbiter, NewContact> _newContacts = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Collider receiver, Collision collision)> _pendingCollisions = new();

    // Trigger overlaps of the last step and of the one before.
    private HashSet<(Collider trigger, Collider other)> _overlaps = new();
    private HashSet<(Collider trigger, Collider other)> _overlapsBefore = new();
    private readonly List<(Collider trigger, Collider other)> _overlapOrder = new();
    private readonly List<(Collider trigger, Collider other, TriggerPhase phase)> _pendingTriggers = new();

    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Action<Arbiter> _onEndCollide;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.RayCastFilterPost _rayCollect;
    private int _rayMask;
    private bool _rayTriggers;
    private Rigidbody? _rayIgnore;
    private bool _inSubstep;
    private float _substepDt;
    private int _substeps = 2;

    internal PhysicsWorld(GameHost host)
    {
        Host = host;
        _world = new World();
        _world.SubstepCount = 1;
        _edgeFilter = _world.NarrowPhaseFilter;
        _world.NarrowPhaseFilter = this;
        _world.BroadPhaseFilter = this;
        Array.Fill(_collidesWith, uint.MaxValue);
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
        _rayPre = RayPre;
        _rayPost = RayPost;
        _rayCollect = RayCollect;
    }

    public GameHost Host { get; }

    internal World Jitter => _world;

    /// <summary>Couples two bodies at <paramref name="worldAnchor"/> (see <see cref="HitchJoint"/>).</summary>
    public HitchJoint CreateHitch(Rigidbody a, Rigidbody b, Vector3 worldAnchor, float maxSwingDegrees, float maxTiltDegrees) =>
        new(this, a, b, worldAnchor, maxSwingDegrees, maxTiltDegrees);

    /// <summary>Substeps per physics step (default 2: 0.02 s runs as two steps of 0.01 s).</summary>
    public int Substeps
    {
        get => _substeps;
        set => _substeps = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), "at least one substep");
    }

    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Rigid bodies in the world.</summary>
    public int BodyCount => _bodies.Count;
    /// <summary>Colliders in the world that belong to no rigid body.</summary>
    public int StaticColliderCount => _statics.Count;
    public int TriggerCount => _triggers.Count;

    /// <summary>The duration of the substep running now (0 outside the world's step).</summary>
    public float SubstepDeltaTime => _substepDt;

    // ---------------- layers ----------------

    /// <summary>Stops (or restores) contacts and trigger reports between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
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

    private bool LayersCollide(Collider a, Collider b) => (_collidesWith[a.GameObject.Layer] & (1u << b.GameObject.Layer)) != 0;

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

    /// <summary>Stops (or restores) contacts between two bodies, for parts joined to each other.</summary>
    public void IgnoreCollision(Rigidbody a, Rigidbody b, bool ignore = true)
    {
        if (a.Body == null || b.Body == null) return;
        if (ignore) { _unpaired.Add((a.Body, b.Body)); _unpaired.Add((b.Body, a.Body)); }
        else { _unpaired.Remove((a.Body, b.Body)); _unpaired.Remove((b.Body, a.Body)); }
    }

    // ---------------- substep handlers ----------------

    public void AddSubstepHandler(IPhysicsSubstepHandler handler)
    {
        if (!_substepHandlers.Contains(handler)) _substepHandlers.Add(handler);
    }

    public void RemoveSubstepHandler(IPhysicsSubstepHandler handler) => _substepHandlers.Remove(handler);

    // ---------------- bodies ----------------

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Body != null) return;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        rb.Body = body;
        rb.Index = _bodies.Count;
        _bodies.Add(rb);
        body.AffectedByGravity = rb.UseGravity;
        body.BeginCollide += _onBeginCollide;
        body.EndCollide += _onEndCollide;
        // Colliders below that are already in the world now belong to this body (or to one nearer them).
        _scratchColliders.Clear();
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>())
            if (c.InWorld) _scratchColliders.Add(c);
        foreach (var c in _scratchColliders) { DetachCollider(c); AttachCollider(c); }
        RebuildBody(rb);
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        ApplyDamping(rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        var attached = rb.Colliders.ToArray();
        foreach (var c in attached) DetachCollider(c);
        ForgetContactsOf(body);
        if (_unpaired.Count > 0) _unpaired.RemoveWhere(p => p.Item1 == body || p.Item2 == body);
        body.BeginCollide -= _onBeginCollide;
        body.EndCollide -= _onEndCollide;
        _world.Remove(body);
        rb.Body = null;
        RemoveAtIndex(_bodies, rb.Index, (r, i) => r.Index = i);
        rb.Index = -1;
        rb.SyncedVersion = -1;
        // Colliders that are still enabled fall back to an outer body or become scenery.
        foreach (var c in attached)
            if (c.IsActiveAndEnabled) AttachCollider(c);
    }

    /// <summary>Rebuilds a body's shapes, centre of mass and mass after its colliders or figures changed.</summary>
    internal void RebuildBody(Rigidbody rb)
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

        foreach (var c in rb.Colliders) ForgetShapes(c);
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
                foreach (var s in c.Shapes) { body.AddShape(s, MassInertiaUpdateMode.Preserve); _byShapeId[s.ShapeId] = c; }
                if (pass == 1) { if (c.TriggerIndex < 0) { c.TriggerIndex = _triggers.Count; _triggers.Add(c); } }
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

    internal void ApplyDamping(Rigidbody rb)
    {
        if (rb.Body == null) return;
        float dt = Host.Time.FixedDeltaTime / _substeps;
        float lin = 1f - 1f / (1f + rb.Drag * dt);
        float ang = 1f - 1f / (1f + rb.AngularDrag * dt);
        rb.Body.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    /// <summary>Puts the body where its transform says, keeping its velocity.</summary>
    internal void TeleportFromTransform(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        var oldPos = rb.Position; var oldRot = rb.Rotation;
        var rot = rb.Transform.Rotation;
        body.Position = (rb.Transform.Position + Vector3.Transform(rb.CenterOfMass, rot)).ToJ();
        body.Orientation = rot.ToJ();
        body.SetActivationState(true);
        rb.SyncedVersion = rb.Transform.Version;
        rb.PreviousPosition = rb.Transform.Position; // a jump is not smoothed
        rb.PreviousRotation = rot;
        rb.RaiseTeleported(oldPos, oldRot);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal void QueueForce(Rigidbody rb, Vector3 force, Vector3? position)
    {
        if (!IsFinite(force) || position is { } bad && !IsFinite(bad)) { Log.Warning($"Force {force} on '{rb.GameObject.GetPath()}' ignored: not a number"); return; }
        var body = rb.Body!;
        if (_inSubstep)
        {
            // Inside a substep: gathered and applied on this substep once every handler has run (no
            // one-step lag). Applying each push at once would let a wheel see the push of the wheel
            // before it: the left and right sides would work from different velocities and the rig
            // would yaw by itself. Forces of a substep (springs, tyres) do not wake a sleeping body,
            // so a parked vehicle can sleep.
            rb.SubstepForce += force;
            if (position is { } p) rb.SubstepTorque += Vector3.Cross(p - body.Position.ToV(), force);
            return;
        }
        rb.StepForce += force;
        if (position is { } at) rb.StepTorque += Vector3.Cross(at - body.Position.ToV(), force);
        body.SetActivationState(true);
    }

    internal void QueueTorque(Rigidbody rb, Vector3 torque)
    {
        if (!IsFinite(torque)) { Log.Warning($"Torque {torque} on '{rb.GameObject.GetPath()}' ignored: not a number"); return; }
        var body = rb.Body!;
        if (_inSubstep)
        {
            rb.SubstepTorque += torque;
            return;
        }
        rb.StepTorque += torque;
        body.SetActivationState(true);
    }

    // ---------------- colliders ----------------

    internal void AddCollider(Collider c)
    {
        if (c.InWorld) return;
        c.InWorld = true;
        AttachCollider(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.InWorld) return;
        DetachCollider(c);
        c.InWorld = false;
    }

    internal void RefreshCollider(Collider c)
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
        foreach (var s in c.Shapes) { body.AddShape(s, MassInertiaUpdateMode.Preserve); _byShapeId[s.ShapeId] = c; }
        body.Friction = c.Friction;
        body.Position = c.Transform.Position.ToJ();
        body.Orientation = c.Transform.Rotation.ToJ();
        body.MotionType = MotionType.Static;
        c.SyncedVersion = c.Transform.Version;
        c.StaticIndex = _statics.Count;
        _statics.Add(c);
        if (c.IsTrigger) { c.TriggerIndex = _triggers.Count; _triggers.Add(c); }
    }

    private void DetachCollider(Collider c)
    {
        if (c.TriggerIndex >= 0) { RemoveAtIndex(_triggers, c.TriggerIndex, (t, i) => t.TriggerIndex = i); c.TriggerIndex = -1; }
        if (c.OwnBody != null)
        {
            ForgetShapes(c);
            ForgetContactsOf(c.OwnBody);
            _world.Remove(c.OwnBody);
            c.OwnBody = null;
            RemoveAtIndex(_statics, c.StaticIndex, (s, i) => s.StaticIndex = i);
            c.StaticIndex = -1;
        }
        else if (c.AttachedRigidbody is { } rb)
        {
            rb.Colliders.Remove(c);
            ForgetShapes(c);
            if (rb.Body != null)
            {
                foreach (var s in c.Shapes) rb.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                RebuildBody(rb);
            }
        }
        c.Shapes.Clear();
        c.AttachedRigidbody = null;
    }

    private void ForgetShapes(Collider c)
    {
        foreach (var s in c.Shapes) _byShapeId.Remove(s.ShapeId);
    }

    private void ForgetContactsOf(JBody body)
    {
        if (_newContacts.Count == 0) return;
        foreach (var a in _newContacts.Keys.ToArray())
            if (a.Body1 == body || a.Body2 == body) _newContacts.Remove(a);
    }

    private static void RemoveAtIndex<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if (index < 0 || index > last) return;
        if (index != last) { list[index] = list[last]; setIndex(list[index], index); }
        list.RemoveAt(last);
    }

    // ---------------- stepping ----------------

    /// <summary>Advances every body by one physics step of <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0) return;
        ReadTransforms(dt);
        _substepDt = dt / _substeps;
        for (int s = 0; s < _substeps; s++)
        {
            _inSubstep = true;
            for (int h = 0; h < _substepHandlers.Count; h++)
            {
                try { _substepHandlers[h].OnPhysicsSubstep(_substepDt); }
                catch (Exception e) { Log.Error(e, $"Physics substep of {_substepHandlers[h].GetType().Name} failed"); }
            }
            _inSubstep = false;
            ApplySubstepForces(_substepDt);
            ApplyStepForces(_substepDt);
            _world.Step(_substepDt, false);
            SumContactImpulses();
        }
        _substepDt = 0;
        WriteTransforms();
        FindTriggerOverlaps();
        CollectNewContacts();
    }

    private void ReadTransforms(float dt)
    {
        foreach (var c in _statics)
        {
            var tf = c.Transform;
            if (tf.Version == c.SyncedVersion) continue;
            c.SyncedVersion = tf.Version;
            c.OwnBody!.Position = tf.Position.ToJ();
            c.OwnBody.Orientation = tf.Rotation.ToJ();
        }
        foreach (var rb in _bodies)
        {
            var tf = rb.Transform;
            var body = rb.Body!;
            if (rb.IsKinematic)
            {
                if (tf.Version == rb.SyncedVersion)
                {
                    if (body.IsActive && (body.Velocity != JVector.Zero || body.AngularVelocity != JVector.Zero))
                    {
                        body.Velocity = JVector.Zero;
                        body.AngularVelocity = JVector.Zero;
                    }
                    continue;
                }
                rb.SyncedVersion = tf.Version;
                var rot = tf.Rotation;
                var target = tf.Position + Vector3.Transform(rb.CenterOfMass, rot);
                var delta = target - body.Position.ToV();
                var dq = rot * Quaternion.Inverse(body.Orientation.ToQ());
                if (dq.W < 0) dq = -dq;
                float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
                if (delta.LengthSquared() > 100f || angle > MathF.PI / 2f)
                {
                    // Too far for one step: a jump, not a push.
                    body.Position = target.ToJ();
                    body.Orientation = rot.ToJ();
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    continue;
                }
                var axis = new Vector3(dq.X, dq.Y, dq.Z);
                var s = axis.Length();
                var w = s > 1e-7f ? axis / s * (angle / dt) : Vector3.Zero;
                body.Velocity = (delta / dt).ToJ();
                body.AngularVelocity = w.ToJ();
                body.SetActivationState(true);
            }
            else if (tf.Version != rb.SyncedVersion)
            {
                TeleportFromTransform(rb);
            }
        }
    }

    /// <summary>Turns a world-space angular impulse into spin. Jitter's <c>InverseInertia</c> is in the body's own axes; the world one follows its orientation.</summary>
    internal static void AddAngularImpulse(JBody body, Vector3 angularImpulse) =>
        body.AngularVelocity += JVector.Transform(angularImpulse.ToJ(), body.Data.InverseInertiaWorld);

    private void ApplySubstepForces(float dt)
    {
        foreach (var rb in _bodies)
        {
            if (rb.SubstepForce == Vector3.Zero && rb.SubstepTorque == Vector3.Zero) continue;
            var body = rb.Body!;
            if (rb.SubstepForce != Vector3.Zero) body.ApplyImpulse((rb.SubstepForce * dt).ToJ(), false);
            if (rb.SubstepTorque != Vector3.Zero) AddAngularImpulse(body, rb.SubstepTorque * dt);
            rb.SubstepForce = Vector3.Zero;
            rb.SubstepTorque = Vector3.Zero;
        }
    }

    private void ApplyStepForces(float dt)
    {
        foreach (var rb in _bodies)
        {
            if (rb.StepForce == Vector3.Zero && rb.StepTorque == Vector3.Zero) continue;
            var body = rb.Body!;
            if (rb.StepForce != Vector3.Zero) body.ApplyImpulse((rb.StepForce * dt).ToJ());
            if (rb.StepTorque != Vector3.Zero) AddAngularImpulse(body, rb.StepTorque * dt);
        }
    }

    private void WriteTransforms()
    {
        bool wrote = false;
        foreach (var rb in _bodies)
        {
            rb.StepForce = Vector3.Zero;
            rb.StepTorque = Vector3.Zero;
            var body = rb.Body!;
            if (rb.IsKinematic) continue;
            if (!body.IsActive)
            {
                if (rb.Interpolation == RigidbodyInterpolation.Interpolate) { rb.PreviousPosition = rb.Transform.Position; rb.PreviousRotation = rb.Transform.Rotation; }
                continue;
            }
            var rot = body.Orientation.ToQ();
            var pos = body.Position.ToV() - Vector3.Transform(rb.CenterOfMass, rot);
            if (!IsFinite(pos) || !float.IsFinite(rot.X + rot.Y + rot.Z + rot.W))
            {
                // A broken figure somewhere (a force of NaN, a degenerate shape): keep the object where it was.
                Log.Error($"Rigid body of '{rb.GameObject.GetPath()}' left the numbers; put back where it was, standing still");
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                var tf = rb.Transform;
                body.Position = (tf.Position + Vector3.Transform(rb.CenterOfMass, tf.Rotation)).ToJ();
                body.Orientation = tf.Rotation.ToJ();
                continue;
            }
            rb.PreviousPosition = rb.Transform.Position;
            rb.PreviousRotation = rb.Transform.Rotation;
            rb.Transform.SetPositionAndRotation(pos, rot);
            wrote = true;
        }
        if (!wrote) return;
        // Versions are taken after every write: a body below another moved body is not a teleport.
        foreach (var rb in _bodies)
            if (!rb.IsKinematic && rb.Body!.IsActive) rb.SyncedVersion = rb.Transform.Version;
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

    private void SumContactImpulses()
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

    private void CollectNewContacts()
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

    private void FindTriggerOverlaps()
    {
        (_overlapsBefore, _overlaps) = (_overlaps, _overlapsBefore);
        _overlaps.Clear();
        _overlapOrder.Clear();
        foreach (var t in _triggers)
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
                    if (!LayersCollide(t, other)) continue;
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

    /// <summary>Delivers the contact and trigger notifications gathered by the last step.</summary>
    internal void DeliverNotifications()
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

    // ---------------- queries ----------------

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/> whose layer is in
    /// <paramref name="layerMask"/>. Triggers count only when asked; a collider holding the origin is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = false) =>
        Raycast(origin, direction, maxDistance, layerMask, out hit, includeTriggers, null);

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers, Rigidbody? ignore)
    {
        hit = default;
        var len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0)) return false;
        var dir = direction / len;
        _rayMask = layerMask; _rayTriggers = includeTriggers; _rayIgnore = ignore;
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        bool found = _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPre, _rayPost, out var proxy, out var normal, out var lambda);
        _rayIgnore = null;
        if (!found || proxy is not IColliderShape cs) return false;
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = normal.ToV(), Distance = lambda, Collider = cs.Owner };
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers) =>
        Raycast(origin, direction, maxDistance, layerMask, out hit);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, bool includeTriggers = false)
    {
        var list = new List<RaycastHit>();
        CollectRayHits(origin, direction, maxDistance, layerMask, includeTriggers, list);
        return list.ToArray();
    }

    /// <summary>Like <see cref="RaycastAll"/> into a buffer the caller keeps; returns how many entries were filled (nearest first).</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, bool includeTriggers = false)
    {
        _rayHitsScratch.Clear();
        CollectRayHits(origin, direction, maxDistance, layerMask, includeTriggers, _rayHitsScratch);
        int n = Math.Min(results.Length, _rayHitsScratch.Count);
        for (int i = 0; i < n; i++) results[i] = _rayHitsScratch[i];
        return n;
    }

    private readonly List<RaycastHit> _rayHitsScratch = new();
    private static readonly Comparison<RaycastHit> s_byDistance = (a, b) => a.Distance.CompareTo(b.Distance);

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

    private Vector3 _collectOrigin, _collectDirection;
    private List<RaycastHit>? _collectInto;

    private bool RayCollect(DynamicTree.RayCastResult result)
    {
        if (result.Lambda <= 0 && result.Normal == JVector.Zero) return false;
        if (result.Entity is IColliderShape cs)
            _collectInto?.Add(new RaycastHit { Point = _collectOrigin + _collectDirection * result.Lambda, Normal = result.Normal.ToV(), Distance = result.Lambda, Collider = cs.Owner });
        return false;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs) return false;
        var c = cs.Owner;
        if ((_rayMask & (1 << c.GameObject.Layer)) == 0) return false;
        if (c.IsTrigger && !_rayTriggers) return false;
        if (_rayIgnore != null && c.AttachedRigidbody == _rayIgnore) return false;
        return true;
    }

    private static bool RayPost(DynamicTree.RayCastResult result) => !(result.Lambda <= 0 && result.Normal == JVector.Zero);
}
