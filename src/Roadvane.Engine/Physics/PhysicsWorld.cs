using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;
using Microsoft.Extensions.Logging;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Roadvane.Engine;

/// <summary>
/// The host's rigid-body world, a thin layer over Jitter2. Each physics step of the host:
/// kinematic bodies and moved static colliders are read from their transforms; the world advances in
/// <see cref="Substeps"/> equal substeps (Jitter wants at most 1/60 s; 0.02 s in two halves of 0.01 s);
/// dynamic bodies that are awake write their pose to their transforms; trigger overlaps are found.
/// <see cref="DeliverNotifications"/> then reports contacts and triggers to the components.
/// Stepping is single-threaded. Sleeping bodies and unmoved scenery cost next to nothing.
/// This class is the front: which bodies and colliders are in the world lives in <see cref="BodyRegistry"/>,
/// contacts and triggers in <see cref="PhysicsNotifications"/>, which pairs may touch in
/// <see cref="CollisionFilter"/>, ray casts in <see cref="RayQueries"/>.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private static readonly ILogger s_log = Log.For(typeof(PhysicsWorld));

    private readonly World _world;
    private readonly CollisionFilter _filter;
    private readonly PhysicsNotifications _notifications;
    private readonly BodyRegistry _registry;
    private readonly RayQueries _rays;
    private readonly List<IPhysicsSubstepHandler> _substepHandlers = new();
    private bool _inSubstep;
    private float _substepDt;
    private int _substeps = 2;
    private bool _disposed;

    internal PhysicsWorld(GameHost host)
    {
        Host = host;
        _world = new World();
        _world.SubstepCount = 1;
        _filter = new CollisionFilter(_world);
        _notifications = new PhysicsNotifications(_world, _filter);
        _registry = new BodyRegistry(_world, _filter, _notifications);
        _rays = new RayQueries(_world);
    }

    public GameHost Host { get; }

    /// <summary>Frees Jitter2's world, whose bodies, contacts and island buffers live in unmanaged memory.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }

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
    public int BodyCount => _registry.Bodies.Count;
    /// <summary>Colliders in the world that belong to no rigid body.</summary>
    public int StaticColliderCount => _registry.Statics.Count;
    public int TriggerCount => _registry.Triggers.Count;

    /// <summary>The duration of the substep running now (0 outside the world's step).</summary>
    public float SubstepDeltaTime => _substepDt;

    // ---------------- layers ----------------

    /// <summary>Stops (or restores) contacts and trigger reports between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => _filter.IgnoreLayerCollision(layerA, layerB, ignore);

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => _filter.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>Stops (or restores) contacts between two bodies, for parts joined to each other.</summary>
    public void IgnoreCollision(Rigidbody a, Rigidbody b, bool ignore = true)
    {
        if (a.Body == null || b.Body == null) return;
        _filter.IgnoreCollision(a.Body, b.Body, ignore);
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
        if (_registry.AddBody(rb)) ApplyDamping(rb);
    }

    internal void RemoveBody(Rigidbody rb) => _registry.RemoveBody(rb);

    /// <summary>Rebuilds a body's shapes, centre of mass and mass after its colliders or figures changed.</summary>
    internal void RebuildBody(Rigidbody rb) => _registry.RebuildBody(rb);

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
        if (!IsFinite(force) || position is { } bad && !IsFinite(bad)) { s_log.LogWarning("Force {Force} on '{ObjectPath}' ignored: not a number", force, rb.GameObject.GetPath()); return; }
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
        if (!IsFinite(torque)) { s_log.LogWarning("Torque {Torque} on '{ObjectPath}' ignored: not a number", torque, rb.GameObject.GetPath()); return; }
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

    internal void AddCollider(Collider c) => _registry.AddCollider(c);

    internal void RemoveCollider(Collider c) => _registry.RemoveCollider(c);

    internal void RefreshCollider(Collider c) => _registry.RefreshCollider(c);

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
                catch (Exception e) { s_log.LogError(e, "Physics substep of {Handler} failed", _substepHandlers[h].GetType().Name); }
            }
            _inSubstep = false;
            ApplySubstepForces(_substepDt);
            ApplyStepForces(_substepDt);
            _world.Step(_substepDt, false);
            _notifications.SumContactImpulses();
        }
        _substepDt = 0;
        WriteTransforms();
        _notifications.FindTriggerOverlaps(_registry.Triggers);
        _notifications.CollectNewContacts();
    }

    private void ReadTransforms(float dt)
    {
        foreach (var c in _registry.Statics)
        {
            var tf = c.Transform;
            if (tf.Version == c.SyncedVersion) continue;
            c.SyncedVersion = tf.Version;
            c.OwnBody!.Position = tf.Position.ToJ();
            c.OwnBody.Orientation = tf.Rotation.ToJ();
        }
        foreach (var rb in _registry.Bodies)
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
        foreach (var rb in _registry.Bodies)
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
        foreach (var rb in _registry.Bodies)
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
        foreach (var rb in _registry.Bodies)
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
                s_log.LogError("Rigid body of '{ObjectPath}' left the numbers; put back where it was, standing still", rb.GameObject.GetPath());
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
        foreach (var rb in _registry.Bodies)
            if (!rb.IsKinematic && rb.Body!.IsActive) rb.SyncedVersion = rb.Transform.Version;
    }

    /// <summary>Delivers the contact and trigger notifications gathered by the last step.</summary>
    internal void DeliverNotifications() => _notifications.DeliverNotifications();

    // ---------------- queries ----------------

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/> whose layer is in
    /// <paramref name="layerMask"/>. Triggers count only when asked; a collider holding the origin is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = false) =>
        Raycast(origin, direction, maxDistance, layerMask, out hit, includeTriggers, null);

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers, Rigidbody? ignore) =>
        _rays.Raycast(origin, direction, maxDistance, layerMask, out hit, includeTriggers, ignore);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers) =>
        Raycast(origin, direction, maxDistance, layerMask, out hit);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, bool includeTriggers = false) =>
        _rays.RaycastAll(origin, direction, maxDistance, layerMask, includeTriggers);

    /// <summary>Like <see cref="RaycastAll"/> into a buffer the caller keeps; returns how many entries were filled (nearest first).</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, bool includeTriggers = false) =>
        _rays.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, includeTriggers);
}
