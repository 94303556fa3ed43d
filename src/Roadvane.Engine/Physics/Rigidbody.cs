using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Roadvane.Engine;

/// <summary>
/// Puts its object under the physics world's control. Dynamic bodies are moved by forces and contacts
/// and write their pose to the transform after each physics step; kinematic bodies follow their
/// transform (read before each step) and push dynamic bodies out of the way. Colliders on the object
/// and below it (down to another body) make up its shape.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private Vector3 _centerOfMass;
    private bool _customCenterOfMass;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;

    // Pending forces of this physics step (world space); applied in every substep of the step.
    internal Vector3 StepForce;
    internal Vector3 StepTorque;
    // Forces added inside the running substep, applied together after every substep handler ran.
    internal Vector3 SubstepForce;
    internal Vector3 SubstepTorque;
    internal JBody? Body;
    internal List<Collider> Colliders = new();
    internal int SyncedVersion = -1;
    internal int Index = -1;

    /// <summary>Mass in kilograms.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive");
            if (_mass == value) return;
            _mass = value;
            if (Body != null) Host.Physics.RebuildBody(this);
        }
    }

    /// <summary>Centre of mass in the object's local space; set it to override the one computed from the colliders.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            _customCenterOfMass = true;
            if (_centerOfMass == value) return;
            _centerOfMass = value;
            if (Body != null) Host.Physics.RebuildBody(this);
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _customCenterOfMass = false;
        if (Body != null) Host.Physics.RebuildBody(this);
        else _centerOfMass = Vector3.Zero;
    }

    internal bool HasCustomCenterOfMass => _customCenterOfMass;
    internal void SetComputedCenterOfMass(Vector3 com) => _centerOfMass = com;

    public Vector3 WorldCenterOfMass => Body != null ? Body.Position.ToV() : Transform.TransformPoint(_centerOfMass);

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body != null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (!value) Host.Physics.RebuildBody(this);
                Body.Velocity = JVector.Zero;
                Body.AngularVelocity = JVector.Zero;
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body != null) Body.AffectedByGravity = value; }
    }

    /// <summary>Linear drag per second: velocity shrinks by 1 / (1 + drag × dt) each step.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = Math.Max(0f, value); if (Body != null) Host.Physics.ApplyDamping(this); }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = Math.Max(0f, value); if (Body != null) Host.Physics.ApplyDamping(this); }
    }

    /// <summary>Plain data for the front end: smooth the drawn pose between physics steps (see <see cref="DrawPose"/>).</summary>
    public RigidbodyInterpolation Interpolation { get; set; } = RigidbodyInterpolation.None;

    /// <summary>The object's pose before the last physics step moved it.</summary>
    public Vector3 PreviousPosition { get; internal set; }
    public Quaternion PreviousRotation { get; internal set; } = Quaternion.Identity;

    /// <summary>
    /// Where to draw the object now: with interpolation, between its previous and current pose by
    /// <paramref name="alpha"/> (<see cref="GameTime.FixedStepAlpha"/>); otherwise its transform.
    /// </summary>
    public (Vector3 position, Quaternion rotation) DrawPose(float alpha)
    {
        var tf = Transform;
        if (Interpolation != RigidbodyInterpolation.Interpolate || Body == null || IsKinematic) return (tf.Position, tf.Rotation);
        return (Vector3.Lerp(PreviousPosition, tf.Position, alpha), Quaternion.Slerp(PreviousRotation, tf.Rotation, alpha));
    }

    /// <summary>Linear velocity in world space, metres per second.</summary>
    public Vector3 Velocity
    {
        get => Body?.Velocity.ToV() ?? Vector3.Zero;
        set { if (Body != null) { Body.Velocity = value.ToJ(); if (value != Vector3.Zero) Body.SetActivationState(true); } }
    }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity.ToV() ?? Vector3.Zero;
        set { if (Body != null) { Body.AngularVelocity = value.ToJ(); if (value != Vector3.Zero) Body.SetActivationState(true); } }
    }

    /// <summary>World position of the object's origin as the physics world has it (also between the transform writes).</summary>
    public Vector3 Position
    {
        get
        {
            if (Body == null) return Transform.Position;
            var rot = Body.Orientation.ToQ();
            return Body.Position.ToV() - Vector3.Transform(_centerOfMass, rot);
        }
        set => MovePosition(value);
    }

    public Quaternion Rotation
    {
        get => Body?.Orientation.ToQ() ?? Transform.Rotation;
        set => MoveRotation(value);
    }

    /// <summary>
    /// Kinematic: the body glides to the new position during the next step, pushing what is in the way.
    /// Dynamic: the body is put there at once (a teleport).
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        Transform.Position = position;
        if (Body != null && !_isKinematic) Host.Physics.TeleportFromTransform(this);
    }

    public void MoveRotation(Quaternion rotation)
    {
        Transform.Rotation = rotation;
        if (Body != null && !_isKinematic) Host.Physics.TeleportFromTransform(this);
    }

    /// <summary>Raised when the body was put somewhere by its transform or MovePosition instead of moving there; arguments are the old pose.</summary>
    public event Action<Rigidbody, Vector3, Quaternion>? Teleported;

    internal void RaiseTeleported(Vector3 oldPosition, Quaternion oldRotation)
    {
        Events.InvokeEach(Teleported, this, oldPosition, oldRotation, nameof(Teleported));
    }

    public bool IsSleeping => Body != null && !Body.IsActive;
    public void Sleep() => Body?.SetActivationState(false);
    public void WakeUp() => Body?.SetActivationState(true);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: Host.Physics.QueueForce(this, force, null); break;
            case ForceMode.Acceleration: Host.Physics.QueueForce(this, force * _mass, null); break;
            case ForceMode.Impulse: Body.Velocity += (force / _mass).ToJ(); Body.SetActivationState(true); break;
            case ForceMode.VelocityChange: Body.Velocity += force.ToJ(); Body.SetActivationState(true); break;
        }
    }

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(localForce, Rotation), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || _isKinematic) return;
        var r = position - Body.Position.ToV();
        switch (mode)
        {
            case ForceMode.Force:
                Host.Physics.QueueForce(this, force, position);
                break;
            case ForceMode.Impulse:
                Body.ApplyImpulse(force.ToJ(), position.ToJ());
                break;
            default:
                AddForce(force, mode);
                AddTorque(Vector3.Cross(r, force) * (mode == ForceMode.Acceleration ? _mass : 1f), mode == ForceMode.Acceleration ? ForceMode.Force : ForceMode.Impulse);
                break;
        }
    }

    /// <summary>Torque in world space, newton-metres (or an angular impulse for the impulse modes).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
                Host.Physics.QueueTorque(this, torque);
                break;
            default:
                PhysicsWorld.AddAngularImpulse(Body, torque);
                Body.SetActivationState(true);
                break;
        }
    }

    /// <summary>
    /// How fast the material at <paramref name="measureAt"/> moves along <paramref name="direction"/> (unit)
    /// per newton-second pushed along it at <paramref name="applyAt"/>: the inverse of the mass a push there
    /// has to move, turning included. 0 for a body outside the world.
    /// </summary>
    internal float ImpulseResponse(Vector3 direction, Vector3 applyAt, Vector3 measureAt)
    {
        if (Body == null) return 0f;
        var com = Body.Position.ToV();
        var spin = JVector.Transform(Vector3.Cross(applyAt - com, direction).ToJ(), Body.Data.InverseInertiaWorld).ToV();
        return 1f / _mass + Vector3.Dot(Vector3.Cross(spin, measureAt - com), direction);
    }

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body == null) return Vector3.Zero;
        return Body.Velocity.ToV() + Vector3.Cross(Body.AngularVelocity.ToV(), worldPoint - Body.Position.ToV());
    }

    protected internal override void OnEnable() => Host.Physics.AddBody(this);
    protected internal override void OnDisable() => Host.Physics.RemoveBody(this);

    protected override void OnCloned()
    {
        Body = null; Colliders = new List<Collider>(); SyncedVersion = -1; Index = -1;
        StepForce = StepTorque = SubstepForce = SubstepTorque = Vector3.Zero; Teleported = null;
    }
}
