using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Roadvane.Engine;

/// <summary>
/// A ball joint between two bodies at one world point, with a cone that stops the second body's
/// forward axis turning further than <see cref="MaxSwing"/> from the first's (jack-knife) and a cone
/// that keeps their up axes within <see cref="MaxTilt"/> (no rolling over on its own).
/// </summary>
public sealed class HitchJoint
{
    private readonly PhysicsWorld _world;
    private BallSocket? _socket;
    private ConeLimit? _swing;
    private ConeLimit? _tilt;

    internal HitchJoint(PhysicsWorld world, Rigidbody a, Rigidbody b, Vector3 worldAnchor, float maxSwingDegrees, float maxTiltDegrees)
    {
        _world = world;
        BodyA = a; BodyB = b;
        MaxSwing = maxSwingDegrees; MaxTilt = maxTiltDegrees;
        var ja = a.Body ?? throw new InvalidOperationException($"'{a.GameObject.Name}' is not in the physics world");
        var jb = b.Body ?? throw new InvalidOperationException($"'{b.GameObject.Name}' is not in the physics world");
        var w = world.Jitter;
        _socket = w.CreateConstraint<BallSocket>(ja, jb);
        _socket.Initialize(worldAnchor.ToJ());
        _swing = w.CreateConstraint<ConeLimit>(ja, jb);
        // Each body's own axes: a trailer coupled at an angle counts that angle against its limits.
        _swing.Initialize(a.Transform.Forward.ToJ(), b.Transform.Forward.ToJ(), AngularLimit.FromDegree(0, maxSwingDegrees));
        // Stiffer than Jitter's default: in a tight turn both rigs' tyres push hard against this stop.
        _swing.Softness = 0.0001f;
        _swing.Bias = 0.4f;
        _tilt = w.CreateConstraint<ConeLimit>(ja, jb);
        _tilt.Initialize(a.Transform.Up.ToJ(), b.Transform.Up.ToJ(), AngularLimit.FromDegree(0, maxTiltDegrees));
        world.IgnoreCollision(a, b);
        LocalAnchorA = a.Transform.InverseTransformPoint(worldAnchor);
        LocalAnchorB = b.Transform.InverseTransformPoint(worldAnchor);
    }

    public Rigidbody BodyA { get; }
    public Rigidbody BodyB { get; }
    public float MaxSwing { get; }
    public float MaxTilt { get; }
    /// <summary>The hitch point in each body's own space.</summary>
    public Vector3 LocalAnchorA { get; }
    public Vector3 LocalAnchorB { get; }

    /// <summary>True until <see cref="Break"/> or until either body left the world.</summary>
    public bool IsConnected => _socket is { IsValid: true } && BodyA.Body != null && BodyB.Body != null;

    /// <summary>Distance between the two bodies' hitch points (0 when perfectly coupled).</summary>
    public float Separation => Vector3.Distance(BodyA.Transform.TransformPoint(LocalAnchorA), BodyB.Transform.TransformPoint(LocalAnchorB));

    /// <summary>Angle between the two bodies' forward axes about the first body's up axis, degrees, signed (positive: the second body's forward turned towards the first body's right).</summary>
    public float Articulation
    {
        get
        {
            var up = BodyA.Transform.Up;
            var fa = BodyA.Transform.Forward; var fb = BodyB.Transform.Forward;
            fa -= up * Vector3.Dot(fa, up); fb -= up * Vector3.Dot(fb, up);
            if (fa.LengthSquared() < 1e-8f || fb.LengthSquared() < 1e-8f) return 0f;
            fa = Vector3.Normalize(fa); fb = Vector3.Normalize(fb);
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(fa, fb), -1f, 1f)) * MathUtil.Rad2Deg;
            return Vector3.Dot(Vector3.Cross(fa, fb), up) >= 0 ? angle : -angle;
        }
    }

    /// <summary>Angle between the forward axes as the joint's swing cone sees it, degrees.</summary>
    public float SwingAngle => _swing is { IsValid: true } ? (float)_swing.Angle * MathUtil.Rad2Deg : 0f;

    /// <summary>Uncouples the bodies.</summary>
    public void Break()
    {
        foreach (var c in new Constraint?[] { _socket, _swing, _tilt })
            if (c is { IsValid: true }) _world.Jitter.Remove(c);
        _socket = null; _swing = null; _tilt = null;
        _world.IgnoreCollision(BodyA, BodyB, false);
    }
}
