using System.Numerics;

namespace Roadvane.Desktop.Rendering;

/// <summary>The six planes of a view-projection (row vectors, depth 0..1), for culling bounding spheres and boxes.</summary>
public readonly struct Frustum
{
    private readonly Plane[] _planes;

    private Frustum(Plane[] planes) => _planes = planes;

    public static Frustum From(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        Vector4 c1 = new(m.M11, m.M21, m.M31, m.M41), c2 = new(m.M12, m.M22, m.M32, m.M42);
        Vector4 c3 = new(m.M13, m.M23, m.M33, m.M43), c4 = new(m.M14, m.M24, m.M34, m.M44);
        static Plane P(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));
        return new Frustum(new[] { P(c4 + c1), P(c4 - c1), P(c4 + c2), P(c4 - c2), P(c3), P(c4 - c3) });
    }

    public bool Intersects(Vector3 centre, float radius)
    {
        foreach (var p in _planes)
            if (Vector3.Dot(p.Normal, centre) + p.D < -radius) return false;
        return true;
    }

    /// <summary>Whether a world-aligned box (centre and half sizes) lies wholly inside: every plane has it all on the inner side.</summary>
    public bool Contains(Vector3 centre, Vector3 extents)
    {
        foreach (var p in _planes)
            if (Vector3.Dot(p.Normal, centre) + p.D < Vector3.Dot(Vector3.Abs(p.Normal), extents)) return false;
        return true;
    }

    /// <summary>Whether a world-aligned box (centre and half sizes) may be seen: no plane has it wholly outside.</summary>
    public bool Intersects(Vector3 centre, Vector3 extents)
    {
        foreach (var p in _planes)
            if (Vector3.Dot(p.Normal, centre) + p.D < -Vector3.Dot(Vector3.Abs(p.Normal), extents)) return false;
        return true;
    }
}
