using System.Numerics;

namespace Roadvane.Engine.Vehicles;

/// <summary>
/// A trailer: its own rigid body on ray-cast wheels (found below its object, or built from
/// <see cref="WheelModels"/>), coupled to a tractor's fifth wheel by a ball joint whose cones stop a
/// jack-knife and a roll-over against the tractor. It brakes with the tractor and passes the health lost
/// in its own collisions to it.
/// </summary>
public sealed class VehicleTrailer : Component, IPhysicsSubstepHandler
{
    private List<Wheel> _wheels = new();
    private bool _built;

    public TrailerTuning Tuning { get; set; } = new();
    public Rigidbody Body { get; private set; } = null!;
    public IReadOnlyList<Wheel> Wheels => _wheels;
    /// <summary>Wheel models, left and right alternating, front axle first.</summary>
    public Transform[] WheelModels { get; set; } = Array.Empty<Transform>();

    /// <summary>The king pin, in the trailer's own space.</summary>
    public Vector3 HitchPoint { get; set; } = new(0f, 1.25f, 4.5f);

    /// <summary>The tractor to couple with at start (optional).</summary>
    public VehicleController? AttachOnStart { get; set; }

    /// <summary>The transform whose position is the centre of mass (set by <see cref="ResetCenterOfMass"/>).</summary>
    public Transform? CenterOfMassTransform { get; set; }

    public VehicleController? Tractor { get; private set; }
    public HitchJoint? Hitch { get; private set; }
    public bool IsAttached => Hitch is { IsConnected: true };

    protected internal override void Awake()
    {
        Body = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        Body.Mass = Tuning.Mass;
        Body.Drag = Tuning.Drag;
        Body.AngularDrag = Tuning.AngularDrag;
    }

    protected internal override void Start()
    {
        if (_wheels.Count == 0)
        {
            if (WheelModels.Length > 0) CreateWheelColliders();
            else TakeWheels(GameObject.GetComponentsInChildren<Wheel>());
        }
        _built = true;
        if (AttachOnStart != null && !IsAttached) AttachTo(AttachOnStart);
    }

    protected internal override void OnEnable() => Host.Physics.AddSubstepHandler(this);

    protected internal override void OnDisable()
    {
        Host.Physics.RemoveSubstepHandler(this);
        Detach();
    }

    /// <summary>Resets the body's centre of mass, then puts it at <paramref name="com"/>'s position in the trailer's own space.</summary>
    public void ResetCenterOfMass(Transform com)
    {
        Body.ResetCenterOfMass();
        Body.CenterOfMass = Transform.InverseTransformPoint(com.Position);
        CenterOfMassTransform = com;
    }

    public void CreateWheelColliders()
    {
        foreach (var w in _wheels) if (!w.IsDestroyed) w.GameObject.DestroyImmediate();
        GameObject.Find("Wheel Colliders")?.DestroyImmediate();
        var holder = GameObject.AddChild("Wheel Colliders");
        var created = new List<Wheel>();
        for (int i = 0; i < WheelModels.Length; i++)
        {
            var model = WheelModels[i];
            if (model == null) continue;
            var go = holder.AddChild(model.GameObject.Name + " Collider");
            go.Transform.LocalPosition = Transform.InverseTransformPoint(model.Position) + Vector3.UnitY * (Tuning.Wheels.SuspensionDistance * 0.5f);
            var w = go.AddComponent<Wheel>();
            w.Apply(Tuning.Wheels);
            w.Model = model;
            w.IsLeft = i % 2 == 0;
            w.Axle = i / 2;
            w.Handbrake = true;
            created.Add(w);
        }
        TakeWheels(created);
    }

    public void TakeWheels(IEnumerable<Wheel> wheels)
    {
        _wheels = new List<Wheel>();
        foreach (var w in wheels)
        {
            w.MountLocal = Transform.InverseTransformPoint(w.Transform.Position);
            w.IgnoreGround = IsTractorCollider;
            _wheels.Add(w);
        }
    }

    private bool IsTractorCollider(Collider c) => Tractor != null && c.AttachedRigidbody == Tractor.Body;

    /// <summary>
    /// Couples to <paramref name="tractor"/>: the trailer is first moved so its king pin sits on the tractor's
    /// fifth wheel, keeping its heading, then joined there.
    /// </summary>
    public void AttachTo(VehicleController tractor)
    {
        Detach();
        var pin = tractor.Transform.TransformPoint(tractor.HitchPoint);
        var offset = pin - Transform.TransformPoint(HitchPoint);
        if (offset.LengthSquared() > 1e-6f) Body.MovePosition(Transform.Position + offset);
        Tractor = tractor;
        tractor.Trailer = this;
        Hitch = Host.Physics.CreateHitch(tractor.Body, Body, pin, Tuning.MaxArticulation, Tuning.MaxTilt);
    }

    public void Detach()
    {
        Hitch?.Break();
        Hitch = null;
        if (Tractor != null && Tractor.Trailer == this) Tractor.Trailer = null;
        Tractor = null;
    }

    /// <summary>Keeps the trailer where it was relative to its tractor when the tractor is put somewhere else.</summary>
    internal void FollowTractorTeleport(Vector3 oldTractorPosition, Quaternion oldTractorRotation)
    {
        if (Tractor == null) return;
        if (IsBelow(Tractor.GameObject))
        {
            // The hierarchy has already carried the trailer along; the body only has to catch up.
            Body.MovePosition(Transform.Position);
            Body.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
            return;
        }
        var inv = Quaternion.Inverse(oldTractorRotation);
        var relPos = Vector3.Transform(Transform.Position - oldTractorPosition, inv);
        var relRot = inv * Transform.Rotation;
        var t = Tractor.Transform;
        Transform.SetPositionAndRotation(t.Position + Vector3.Transform(relPos, t.Rotation), t.Rotation * relRot);
        Body.MovePosition(Transform.Position);
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
    }

    private bool IsBelow(GameObject ancestor)
    {
        for (var p = GameObject.Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        if (Tractor == null || collision.Rigidbody == Tractor.Body) return;
        Tractor.Damage.ApplyCollisionImpulse(collision.Impulse);
    }

    void IPhysicsSubstepHandler.OnPhysicsSubstep(float dt)
    {
        if (!_built || !IsActiveAndEnabled || Body.Body == null || Tractor is { Resting: true }) return;
        var world = Host.Physics;
        int grounded = 0;
        foreach (var w in _wheels) { w.Sense(world, Body, dt); if (w.IsGrounded) grounded++; }
        if (grounded == 0) return;
        float share = Body.Mass / grounded;
        float brake = Tractor?.BrakeInput ?? 0f;
        float hand = Tractor?.HandbrakeInput ?? 1f; // a parked trailer holds itself
        foreach (var w in _wheels)
        {
            if (!w.IsGrounded) continue;
            float torque = brake * Tuning.BrakeTorque + (w.Handbrake ? hand * Tuning.BrakeTorque : 0f);
            w.ApplyForces(Body, dt, 0f, torque / MathF.Max(w.Radius, 0.01f), share, AntiRoll(w));
        }
    }

    private float AntiRoll(Wheel w)
    {
        foreach (var o in _wheels)
            if (o != w && o.Axle == w.Axle && o.IsLeft != w.IsLeft)
                return o.IsGrounded && w.IsGrounded ? (w.Compression - o.Compression) * 50000f : 0f;
        return 0f;
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        foreach (var w in _wheels) w.UpdateModel(dt);
    }

    protected override void OnCloned()
    {
        _wheels = new List<Wheel>();
        _built = false; Tractor = null; Hitch = null;
    }
}
