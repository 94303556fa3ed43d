using System.Numerics;

namespace Roadvane.Engine.Vehicles;

/// <summary>
/// A ray-cast wheel. Its object is the suspension mount: a ray goes down the body's up axis from here,
/// <see cref="SuspensionDistance"/> + <see cref="Radius"/> long. The spring pushes with
/// stiffness × compression − damper × v, where v is how fast the suspension lengthens (negative while it
/// compresses), never pulling; the tyre grips along and across its rolling direction up to the load
/// times its grip, sideways following a slip curve. The vehicle (or trailer) that owns the wheel runs it.
/// </summary>
public sealed class Wheel : Component
{
    public float Radius { get; set; } = 0.5f;
    public float SuspensionDistance { get; set; } = 0.3f;
    public float SpringStiffness { get; set; } = 100000f;
    public float Damper { get; set; } = 10000f;
    public float ForwardGrip { get; set; } = 0.9f;
    public float SidewaysGrip { get; set; } = 0.9f;
    public float PeakSlipAngle { get; set; } = 7f;
    public float SlideSlipAngle { get; set; } = 25f;
    public float SlideGrip { get; set; } = 0.7f;

    /// <summary>Turned by the steering.</summary>
    public bool Steers { get; set; }
    /// <summary>Driven by the engine.</summary>
    public bool Driven { get; set; }
    /// <summary>Held by the parking brake.</summary>
    public bool Handbrake { get; set; }
    /// <summary>Left side of its axle (for the anti-roll bar); axles pair wheels by <see cref="Axle"/>.</summary>
    public bool IsLeft { get; set; }
    public int Axle { get; set; }

    /// <summary>The visual wheel; placed at the hub, turned by steering and rolling.</summary>
    public Transform? Model { get; set; }

    // --- state of the last substep ---
    public bool IsGrounded { get; private set; }
    public RaycastHit GroundHit { get; private set; }
    /// <summary>0 (fully extended) .. <see cref="SuspensionDistance"/>.</summary>
    public float Compression { get; private set; }
    public float SuspensionForce { get; private set; }
    /// <summary>Steering angle, degrees (positive to the right).</summary>
    public float SteerAngle { get; set; }
    /// <summary>Rolling speed of the tyre along its direction, m/s.</summary>
    public float ForwardSpeed { get; private set; }
    /// <summary>Slip angle, degrees.</summary>
    public float SlipAngle { get; private set; }
    /// <summary>Wheel revolutions per minute (rolling).</summary>
    public float Rpm { get; private set; }
    /// <summary>Brake or drive force the tyre could not pass to the road this substep (locking or spinning).</summary>
    public bool Slipping { get; private set; }

    /// <summary>The mount in the owning body's own space, fixed when the owner takes the wheel.</summary>
    internal Vector3 MountLocal;

    private float _spin;
    private Quaternion _modelBaseRotation = Quaternion.Identity;
    private bool _modelBaseKnown;

    /// <summary>Copies an axle's figures onto this wheel.</summary>
    public void Apply(WheelTuning t)
    {
        Radius = t.Radius; SuspensionDistance = t.SuspensionDistance; SpringStiffness = t.SpringStiffness; Damper = t.Damper;
        ForwardGrip = t.ForwardGrip; SidewaysGrip = t.SidewaysGrip; PeakSlipAngle = t.PeakSlipAngle;
        SlideSlipAngle = t.SlideSlipAngle; SlideGrip = t.SlideGrip;
    }

    /// <summary>Sideways grip share at a slip angle: rises to 1 at the peak, falls to <see cref="SlideGrip"/> past the slide angle.</summary>
    public float SlipCurve(float slipDegrees)
    {
        var a = MathF.Abs(slipDegrees);
        if (a <= PeakSlipAngle) return PeakSlipAngle <= 0 ? 1f : a / PeakSlipAngle;
        if (a >= SlideSlipAngle) return SlideGrip;
        return MathUtil.Lerp(1f, SlideGrip, (a - PeakSlipAngle) / MathF.Max(1e-3f, SlideSlipAngle - PeakSlipAngle));
    }

    /// <summary>Casts the suspension ray and works out the spring force (step 1 of a substep).</summary>
    internal void Sense(PhysicsWorld world, Rigidbody body, float dt)
    {
        var rot = body.Rotation;
        var up = rot.ToUp();
        var origin = body.Position + Vector3.Transform(MountLocal, rot);
        float reach = SuspensionDistance + Radius;
        float lastCompression = Compression;
        if (world.Raycast(origin, -up, reach, Physics.DefaultRaycastLayers, out var hit, false, body) && !IgnoredGround(hit, body))
        {
            IsGrounded = true;
            GroundHit = hit;
            Compression = Math.Clamp(reach - hit.Distance, 0f, SuspensionDistance);
            // Suspension lengthening speed: minus the rate of compression.
            float v = -(Compression - lastCompression) / dt;
            SuspensionForce = MathF.Max(0f, SpringStiffness * Compression - Damper * v);
        }
        else
        {
            IsGrounded = false;
            GroundHit = default;
            Compression = 0f;
            SuspensionForce = 0f;
        }
    }

    /// <summary>Bodies coupled to this one (a trailer's own tractor) are not road.</summary>
    internal Func<Collider, bool>? IgnoreGround;

    private bool IgnoredGround(RaycastHit hit, Rigidbody body) => hit.Collider != null && IgnoreGround != null && IgnoreGround(hit.Collider);

    /// <summary>
    /// Applies spring and tyre forces for one substep (step 2). <paramref name="driveForce"/> pushes along the
    /// tyre; <paramref name="brakeForce"/> (≥ 0) opposes its rolling; <paramref name="massShare"/> is the
    /// body mass this wheel carries, used to stop the body without overshooting.
    /// </summary>
    internal void ApplyForces(Rigidbody body, float dt, float driveForce, float brakeForce, float massShare, float extraLoad)
    {
        var rot = body.Rotation;
        var up = rot.ToUp();
        if (!IsGrounded)
        {
            ForwardSpeed = MathUtil.MoveTowards(ForwardSpeed, 0f, dt * 2f);
            SlipAngle = 0f;
            Slipping = false;
            return;
        }
        var normal = GroundHit.Normal;
        var point = GroundHit.Point;
        float load = MathF.Max(0f, SuspensionForce + extraLoad);
        body.AddForceAtPosition(up * (SuspensionForce + extraLoad), body.Position + Vector3.Transform(MountLocal, rot));

        var steer = Quaternion.CreateFromAxisAngle(up, SteerAngle * MathUtil.Deg2Rad);
        var forward = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, rot), steer);
        forward -= normal * Vector3.Dot(forward, normal);
        if (forward.LengthSquared() < 1e-8f) return;
        forward = Vector3.Normalize(forward);
        var side = Vector3.Normalize(Vector3.Cross(normal, forward)); // points to the tyre's right

        var v = body.GetPointVelocity(point);
        if (GroundHit.Rigidbody is { } ground) v -= ground.GetPointVelocity(point);
        float vLong = Vector3.Dot(v, forward);
        float vLat = Vector3.Dot(v, side);
        ForwardSpeed = vLong;
        SlipAngle = MathF.Atan2(vLat, MathF.Max(MathF.Abs(vLong), 0.5f)) * MathUtil.Rad2Deg;

        // The pushes of every wheel act together at the end of the substep: each wheel stops its share of
        // its own slide through the mass a push at its hub moves there, turning and rolling included, so
        // together they do not overshoot and rock the body.
        var at = point + up * Radius;
        float share = massShare / body.Mass;
        float longMass = share / MathF.Max(body.ImpulseResponse(forward, at, point), 1e-6f);
        float latMass = share / MathF.Max(body.ImpulseResponse(side, at, point), 1e-6f);

        // Along the tyre: drive, then brakes that stop the roll without pushing it back.
        float maxLong = ForwardGrip * load;
        float stopForce = MathF.Abs(vLong) * longMass / dt;
        float fx = driveForce;
        if (brakeForce > 0)
        {
            float brake = MathF.Min(brakeForce, stopForce);
            fx -= MathF.Sign(vLong) * brake;
            if (MathF.Abs(vLong) < 0.05f && driveForce == 0) fx = -vLong * longMass / dt; // hold still
        }
        // Across: cancel the sideways slide, limited by the slip curve.
        float maxLat = SidewaysGrip * load * SlipCurve(SlipAngle);
        float cancel = -vLat * latMass / dt;
        float fy = Math.Clamp(cancel, -MathF.Max(maxLat, 0f), MathF.Max(maxLat, 0f));
        if (MathF.Abs(vLat) < 0.3f) fy = Math.Clamp(cancel, -SidewaysGrip * load, SidewaysGrip * load); // static grip near rest

        // Friction circle: the tyre cannot give more than its grip in total.
        float limit = MathF.Max(maxLong, SidewaysGrip * load);
        float total = MathF.Sqrt(fx * fx + fy * fy);
        Slipping = total > limit;
        if (Slipping && total > 0)
        {
            float k = limit / total;
            fx *= k; fy *= k;
        }
        // Tyre forces act at the hub height, which keeps a tall truck from rolling on its springs.
        body.AddForceAtPosition(forward * fx + side * fy, at);
    }

    /// <summary>Places and spins the visual model (once per physics step).</summary>
    internal void UpdateModel(float dt)
    {
        Rpm = ForwardSpeed / (2f * MathF.PI * MathF.Max(Radius, 0.01f)) * 60f;
        if (Model == null) return;
        if (!_modelBaseKnown) { _modelBaseRotation = Quaternion.Inverse(Transform.Rotation) * Model.Rotation; _modelBaseKnown = true; }
        var up = Transform.Up;
        float hang = IsGrounded ? GroundHit.Distance - Radius : SuspensionDistance;
        Model.Position = Transform.Position - up * hang;
        _spin = MathUtil.Wrap360(_spin + Rpm * 6f * dt);
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathUtil.Deg2Rad);
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin * MathUtil.Deg2Rad);
        Model.Rotation = Transform.Rotation * steer * roll * _modelBaseRotation;
    }
}

internal static class QuaternionAxes
{
    public static Vector3 ToUp(this Quaternion q) => Vector3.Transform(Vector3.UnitY, q);
    public static Vector3 ToForward(this Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);
    public static Vector3 ToRight(this Quaternion q) => Vector3.Transform(Vector3.UnitX, q);
}
