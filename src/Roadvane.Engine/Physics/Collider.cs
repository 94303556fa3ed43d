using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Roadvane.Engine;

/// <summary>
/// Base of every collider. A collider joins the physics world while it is enabled on an active object:
/// as part of the nearest <see cref="Rigidbody"/> up its hierarchy, or else as static scenery.
/// Trigger colliders push nothing and report OnTriggerEnter/Stay/Exit to both objects instead.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>Reports overlaps instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; Refresh(); }
    }

    /// <summary>Centre of the shape in the object's local space (before its scale).</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; Refresh(); }
    }

    /// <summary>Sliding friction against other colliders (0 ice .. 1 rubber).</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>The body this collider moves with; null for static scenery.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>True while the collider takes part in the physics world.</summary>
    public bool InWorld { get; internal set; }

    /// <summary>World-aligned box around the collider in its current placement.</summary>
    public Bounds Bounds => ComputeBounds(Transform.WorldMatrix);

    /// <summary>The point on (or in) the collider nearest to <paramref name="point"/>.</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    // --- world bookkeeping (owned by PhysicsWorld) ---
    internal JBody? OwnBody;
    internal List<RigidBodyShape> Shapes = new();
    internal int SyncedVersion = -1;
    internal int StaticIndex = -1;
    internal int TriggerIndex = -1;

    protected internal sealed override void OnEnable() => Host.Physics.AddCollider(this);
    protected internal sealed override void OnDisable() => Host.Physics.RemoveCollider(this);

    protected override void OnCloned()
    {
        // A copy starts outside the world with no shapes of its own.
        Shapes = new List<RigidBodyShape>();
        OwnBody = null; SyncedVersion = -1; StaticIndex = -1; TriggerIndex = -1;
        AttachedRigidbody = null; InWorld = false;
    }

    /// <summary>Rebuilds the shapes after a change of size, centre or trigger flag.</summary>
    protected void Refresh()
    {
        if (InWorld) Host.Physics.RefreshCollider(this);
    }

    internal abstract Bounds ComputeBounds(Matrix4x4 world);

    /// <summary>Volume of the shape at <paramref name="scale"/>, for sharing a body's mass.</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>
    /// Adds this collider's Jitter shapes to <paramref name="into"/>, placed by <paramref name="offset"/> and
    /// <paramref name="rotation"/> (the collider object's pose in the body's space) at world <paramref name="scale"/>.
    /// </summary>
    internal abstract void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>Every Jitter shape we create knows the collider it belongs to.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class ColliderShape(RigidBodyShape shape, JVector translation, JMatrix orientation, Collider owner)
    : TransformedShape(shape, translation, orientation), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderTriangleShape(TriangleMesh mesh, int index, Collider owner) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { if (_size == value) return; _size = value; Refresh(); }
    }

    internal override Bounds ComputeBounds(Matrix4x4 world) => Bounds.Transform(new Bounds(Center, _size), world);

    internal override float Volume(Vector3 scale) => MathF.Abs(_size.X * scale.X * _size.Y * scale.Y * _size.Z * scale.Z);

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var size = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-3f));
        var shape = new BoxShape(size.X, size.Y, size.Z);
        into.Add(new ColliderShape(shape, (offset + Vector3.Transform(Center * scale, rotation)).ToJ(), rotation.ToJMatrix(), this));
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var local = Transform.InverseTransformPoint(point);
        var half = _size * 0.5f;
        var clamped = Vector3.Clamp(local, Center - Vector3.Abs(half), Center + Vector3.Abs(half));
        return Transform.TransformPoint(clamped);
    }
}

/// <summary>A ball of <see cref="Radius"/> around <see cref="Collider.Center"/>; scaled by the largest axis scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; Refresh(); }
    }

    private float WorldRadius => _radius * MaxAbs(Transform.LossyScale);

    internal override Bounds ComputeBounds(Matrix4x4 world)
    {
        var r = _radius * MaxAbs(Transform.LossyScale);
        return new Bounds { Center = Vector3.Transform(Center, world), Extents = new Vector3(r) };
    }

    internal override float Volume(Vector3 scale) => 4f / 3f * MathF.PI * MathF.Pow(_radius * MaxAbs(scale), 3);

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var shape = new SphereShape(MathF.Max(1e-3f, _radius * MaxAbs(scale)));
        into.Add(new ColliderShape(shape, (offset + Vector3.Transform(Center * scale, rotation)).ToJ(), rotation.ToJMatrix(), this));
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var c = Transform.TransformPoint(Center);
        var d = point - c;
        var len = d.Length();
        var r = WorldRadius;
        return len <= r ? point : c + d / len * r;
    }
}

/// <summary>A capsule of total <see cref="Height"/> and <see cref="Radius"/> along the local axis <see cref="Direction"/> (0 X, 1 Y, 2 Z).</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius { get => _radius; set { if (_radius == value) return; _radius = value; Refresh(); } }
    public float Height { get => _height; set { if (_height == value) return; _height = value; Refresh(); } }

    public int Direction
    {
        get => _direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), "0 = X, 1 = Y, 2 = Z");
            if (_direction == value) return;
            _direction = value; Refresh();
        }
    }

    private Vector3 Axis => _direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };

    private Quaternion AxisRotation => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    private (Vector3 a, Vector3 b, float r) WorldSegment()
    {
        var scale = Transform.LossyScale;
        var r = _radius * MaxAbs(scale);
        var half = MathF.Max(0f, _height * 0.5f - _radius);
        var a = Transform.TransformPoint(Center + Axis * half);
        var b = Transform.TransformPoint(Center - Axis * half);
        return (a, b, r);
    }

    internal override Bounds ComputeBounds(Matrix4x4 world)
    {
        var (a, b, r) = WorldSegment();
        var bounds = Bounds.FromMinMax(Vector3.Min(a, b), Vector3.Max(a, b));
        bounds.Extents += new Vector3(r);
        return bounds;
    }

    internal override float Volume(Vector3 scale)
    {
        var r = _radius * MaxAbs(scale);
        var len = MathF.Max(0f, _height * MaxAbs(scale) - 2f * r);
        return MathF.PI * r * r * (len + 4f / 3f * r);
    }

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var r = MathF.Max(1e-3f, _radius * MaxAbs(scale));
        var len = MathF.Max(1e-3f, _height * MaxAbs(scale) - 2f * r);
        var shape = new CapsuleShape(r, len);
        var rot = rotation * AxisRotation;
        into.Add(new ColliderShape(shape, (offset + Vector3.Transform(Center * scale, rotation)).ToJ(), rot.ToJMatrix(), this));
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var (a, b, r) = WorldSegment();
        var ab = b - a;
        var t = ab.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f);
        var onSeg = a + ab * t;
        var d = point - onSeg;
        var len = d.Length();
        return len <= r ? point : onSeg + d / len * r;
    }
}

/// <summary>
/// A triangle mesh for static scenery (road surfaces, ramps) or kinematic bodies. Triangles have no
/// volume, so a mesh adds nothing to a dynamic body's mass. Triangles are one-sided: contacts and rays
/// meet the face whose normal (b − a) × (c − a) points at them.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private Bounds _localBounds;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            _mesh = value;
            _localBounds = default;
            if (value != null && value.Vertices.Length > 0)
            {
                var min = value.Vertices[0]; var max = min;
                foreach (var v in value.Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
                _localBounds = Bounds.FromMinMax(min, max);
            }
            Refresh();
        }
    }

    internal override Bounds ComputeBounds(Matrix4x4 world)
    {
        var local = _localBounds;
        local.Center += Center;
        return Bounds.Transform(local, world);
    }

    internal override float Volume(Vector3 scale) => 0f;

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        if (_mesh == null || _mesh.Triangles.Length == 0) return;
        var verts = new JVector[_mesh.Vertices.Length];
        for (int i = 0; i < verts.Length; i++)
            verts[i] = (offset + Vector3.Transform((_mesh.Vertices[i] + Center) * scale, rotation)).ToJ();
        var tm = new TriangleMesh(verts, _mesh.Triangles, true);
        for (int i = 0; i < tm.Indices.Length; i++) into.Add(new ColliderTriangleShape(tm, i, this));
    }

    public override Vector3 ClosestPoint(Vector3 point) => Bounds.ClosestPoint(point);
}

/// <summary>What a contact reports to <see cref="Component.OnCollisionEnter"/>.</summary>
public sealed class Collision
{
    /// <summary>The other collider of the contact.</summary>
    public required Collider Collider { get; init; }
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Vector3 Point { get; init; }
    /// <summary>Contact normal pointing towards the receiving collider.</summary>
    public Vector3 Normal { get; init; }
    /// <summary>Impulse magnitude of the contact over its first physics step, in newton-seconds.</summary>
    public float Impulse { get; init; }
    /// <summary>Velocity of the other body relative to the receiver at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; init; }
}
