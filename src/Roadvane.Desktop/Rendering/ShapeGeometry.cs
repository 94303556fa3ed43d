using System.Numerics;
using Roadvane.Engine;

namespace Roadvane.Desktop.Rendering;

/// <summary>
/// Triangles of one shape as plain arrays, three vertices per triangle. Every triangle's
/// cross(b - a, c - a) points out of the shape, the engine's winding.
/// </summary>
public sealed class ShapeGeometry
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color>? _colors;

    private ShapeGeometry(bool withColors) => _colors = withColors ? new List<Color>() : null;

    public IReadOnlyList<Vector3> Positions => _positions;
    public IReadOnlyList<Vector3> Normals => _normals;
    /// <summary>Picture coordinates: each box face and the plane show the whole picture, round shapes wrap it once.</summary>
    public IReadOnlyList<Vector2> TexCoords => _uvs;
    /// <summary>Per-vertex colours; null when the shape is one colour.</summary>
    public IReadOnlyList<Color>? Colors => _colors;
    public int TriangleCount => _positions.Count / 3;

    private const int Slices = 24;
    private const int Rings = 12;

    /// <summary>
    /// The built-in shapes at unit size, centred on the origin: a 1 m cube, a 1 m plane facing up,
    /// cylinder and cone of diameter 1 and height 1, a sphere of diameter 1, and a capsule of
    /// diameter 1 whose total height is <paramref name="capsuleHeight"/> (at least 1).
    /// </summary>
    public static ShapeGeometry Of(MeshShape shape, float capsuleHeight = 2f) => shape switch
    {
        MeshShape.Box => Box(),
        MeshShape.Plane => Plane(),
        MeshShape.Cylinder => Cylinder(),
        MeshShape.Cone => Cone(),
        MeshShape.Sphere => Capsule(1f),
        MeshShape.Capsule => Capsule(Math.Max(1f, capsuleHeight)),
        _ => throw new ArgumentException($"{shape} has no built-in geometry", nameof(shape)),
    };

    /// <summary>An engine mesh with one normal per triangle, so authored shapes look faceted.</summary>
    public static ShapeGeometry Of(Roadvane.Engine.Mesh mesh)
    {
        var g = new ShapeGeometry(mesh.Colors != null);
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[t[i]], b = mesh.Vertices[t[i + 1]], c = mesh.Vertices[t[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            for (int k = 0; k < 3; k++)
            {
                var p = mesh.Vertices[t[i + k]];
                g._positions.Add(p);
                g._normals.Add(n);
                // Engine meshes carry no picture coordinates: a picture repeats every metre seen from above.
                g._uvs.Add(new Vector2(p.X, p.Z));
                g._colors?.Add(mesh.Colors![t[i + k]]);
            }
        }
        return g;
    }

    private void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
    {
        _positions.Add(a); _positions.Add(b); _positions.Add(c);
        _normals.Add(na); _normals.Add(nb); _normals.Add(nc);
        _uvs.Add(Wrap(a)); _uvs.Add(Wrap(b)); _uvs.Add(Wrap(c));
    }

    /// <summary>Round shapes wrap the picture once around the vertical axis, bottom to top.</summary>
    private static Vector2 Wrap(Vector3 p)
    {
        float u = MathF.Atan2(p.Z, p.X) / MathF.Tau;
        return new Vector2(u < 0 ? u + 1 : u, 0.5f - p.Y);
    }

    private void FlatTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        Triangle(a, b, c, n, n, n);
    }

    /// <summary>A flat quad a-b-c-d going round so that cross(b - a, c - a) faces out.</summary>
    private void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        FlatTriangle(a, b, c);
        FlatTriangle(a, c, d);
    }

    private static ShapeGeometry Box()
    {
        var g = new ShapeGeometry(false);
        const float h = 0.5f;
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            foreach (var sign in new[] { 1f, -1f })
            {
                var n = axis * sign;
                // Two directions in the face plane whose cross product is n.
                var u = axis == Vector3.UnitY ? Vector3.UnitZ : Vector3.UnitY;
                var v = Vector3.Cross(u, n);
                var c = n * h;
                g.FlatQuad(c - u * h - v * h, c + v * h - u * h, c + u * h + v * h, c + u * h - v * h);
            }
        g.FixWinding(Vector3.Zero);
        g.FacePictures();
        return g;
    }

    private static ShapeGeometry Plane()
    {
        var g = new ShapeGeometry(false);
        const float h = 0.5f;
        g.FlatQuad(new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h));
        g.FacePictures();
        return g;
    }

    private static Vector3 Ring(int i, float radius, float y)
    {
        float a = MathF.Tau * i / Slices;
        return new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
    }

    private static ShapeGeometry Cylinder()
    {
        var g = new ShapeGeometry(false);
        for (int i = 0; i < Slices; i++)
        {
            Vector3 b0 = Ring(i, 0.5f, -0.5f), b1 = Ring(i + 1, 0.5f, -0.5f);
            Vector3 t0 = Ring(i, 0.5f, 0.5f), t1 = Ring(i + 1, 0.5f, 0.5f);
            Vector3 n0 = Vector3.Normalize(b0 with { Y = 0 }), n1 = Vector3.Normalize(b1 with { Y = 0 });
            g.Triangle(b0, t0, t1, n0, n0, n1);
            g.Triangle(b0, t1, b1, n0, n1, n1);
            g.FlatTriangle(new Vector3(0, 0.5f, 0), t1, t0);
            g.FlatTriangle(new Vector3(0, -0.5f, 0), b0, b1);
        }
        g.FixWinding(Vector3.Zero);
        return g;
    }

    private static ShapeGeometry Cone()
    {
        var g = new ShapeGeometry(false);
        var apex = new Vector3(0, 0.5f, 0);
        for (int i = 0; i < Slices; i++)
        {
            Vector3 b0 = Ring(i, 0.5f, -0.5f), b1 = Ring(i + 1, 0.5f, -0.5f);
            // Side normals lean up by the slope (radius 0.5 over height 1).
            Vector3 n0 = Vector3.Normalize(Vector3.Normalize(b0 with { Y = 0 }) + new Vector3(0, 0.5f, 0));
            Vector3 n1 = Vector3.Normalize(Vector3.Normalize(b1 with { Y = 0 }) + new Vector3(0, 0.5f, 0));
            g.Triangle(b0, apex, b1, n0, Vector3.Normalize(n0 + n1), n1);
            g.FlatTriangle(new Vector3(0, -0.5f, 0), b0, b1);
        }
        g.FixWinding(Vector3.Zero);
        return g;
    }

    /// <summary>Two hemispheres of radius 0.5 joined by a cylinder; height 1 makes a sphere.</summary>
    private static ShapeGeometry Capsule(float height)
    {
        var g = new ShapeGeometry(false);
        float straight = (height - 1f) / 2f;
        Vector3 Point(int ring, int slice, out Vector3 normal)
        {
            // ring 0 is the top pole, Rings the bottom pole; the middle ring is doubled for the straight part.
            float phi = MathF.PI * ring / Rings;
            float theta = MathF.Tau * slice / Slices;
            normal = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
            float shift = ring <= Rings / 2 ? straight : -straight;
            return normal * 0.5f + new Vector3(0, shift, 0);
        }
        for (int r = 0; r < Rings; r++)
            for (int s = 0; s < Slices; s++)
            {
                var p00 = Point(r, s, out var n00);
                var p01 = Point(r, s + 1, out var n01);
                var p10 = Point(r + 1, s, out var n10);
                var p11 = Point(r + 1, s + 1, out var n11);
                if (r != 0) g.Triangle(p00, p01, p11, n00, n01, n11);
                if (r != Rings - 1) g.Triangle(p00, p11, p10, n00, n11, n10);
            }
        if (straight > 0)
        {
            for (int s = 0; s < Slices; s++)
            {
                Vector3 b0 = Ring(s, 0.5f, -straight), b1 = Ring(s + 1, 0.5f, -straight);
                Vector3 t0 = Ring(s, 0.5f, straight), t1 = Ring(s + 1, 0.5f, straight);
                Vector3 n0 = Vector3.Normalize(b0 with { Y = 0 }), n1 = Vector3.Normalize(b1 with { Y = 0 });
                g.Triangle(b0, t0, t1, n0, n0, n1);
                g.Triangle(b0, t1, b1, n0, n1, n1);
            }
        }
        g.FixWinding(Vector3.Zero);
        return g;
    }

    /// <summary>
    /// Lays the whole picture upright on each flat face as seen from outside: on walls the picture's
    /// top is up, on floors and roofs it is +Z (left-handed: the viewer's right is up × forward).
    /// </summary>
    private void FacePictures()
    {
        for (int i = 0; i < _positions.Count; i++)
        {
            var n = _normals[i];
            var p = _positions[i];
            bool wall = MathF.Abs(n.Y) < 0.5f;
            var up = wall ? Vector3.UnitY : Vector3.UnitZ * MathF.Sign(n.Y);
            var right = Vector3.Cross(up, -n);
            _uvs[i] = new Vector2(Vector3.Dot(p, right) + 0.5f, 0.5f - Vector3.Dot(p, up));
        }
    }

    /// <summary>
    /// Turns every triangle of a convex shape around <paramref name="centre"/> to face outwards,
    /// so the generators above need not get each loop's direction right by hand.
    /// </summary>
    private void FixWinding(Vector3 centre)
    {
        for (int i = 0; i < _positions.Count; i += 3)
        {
            Vector3 a = _positions[i], b = _positions[i + 1], c = _positions[i + 2];
            var outward = (a + b + c) / 3f - centre;
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) >= 0) continue;
            (_positions[i + 1], _positions[i + 2]) = (c, b);
            (_normals[i + 1], _normals[i + 2]) = (_normals[i + 2], _normals[i + 1]);
            (_uvs[i + 1], _uvs[i + 2]) = (_uvs[i + 2], _uvs[i + 1]);
        }
    }
}
