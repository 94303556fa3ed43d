using System.Numerics;

namespace Roadvane.Engine;

/// <summary>
/// Triangles of one shape as plain arrays, three vertices per triangle. Every triangle's
/// cross(b - a, c - a) points out of the shape, the engine's winding. The front end draws these
/// and the mesh combiner merges them, so a merged shape is exactly the shape drawn on its own.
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
    /// Levels of detail of the round shapes: 0 is the full shape; each further level halves the sides
    /// (24, 12, 6) and the rings (12, 6, at least 4) for drawing far away. Boxes and planes are the
    /// same at every level.
    /// </summary>
    public const int DetailLevels = 3;

    /// <summary>
    /// The built-in shapes at unit size, centred on the origin: a 1 m cube, a 1 m plane facing up,
    /// cylinder and cone of diameter 1 and height 1, a sphere of diameter 1, and a capsule of
    /// diameter 1 whose total height is <paramref name="capsuleHeight"/> (at least 1); at a level of
    /// detail (see <see cref="DetailLevels"/>).
    /// </summary>
    public static ShapeGeometry Of(MeshShape shape, float capsuleHeight = 2f, int level = 0)
    {
        if ((uint)level >= DetailLevels) throw new ArgumentOutOfRangeException(nameof(level));
        return Of(shape, capsuleHeight, Slices >> level, Math.Max(4, Rings >> level));
    }

    /// <summary>
    /// How far the surface of a shape at <paramref name="level"/> lies from the full shape's at most,
    /// at unit size (diameter 1); 0 for boxes and planes.
    /// </summary>
    public static float CoarseError(MeshShape shape, int level)
    {
        // Every coarse corner is a full corner on the round surface, so the coarse surface lies inside
        // the full one by at most what a flat piece cuts off the round one: the cap within half a
        // side's angle (and on spheres, half a ring's angle across) of the piece's middle.
        float side = MathF.PI / (Slices >> level), ring = MathF.PI / (2 * Math.Max(4, Rings >> level));
        return shape switch
        {
            MeshShape.Cylinder or MeshShape.Cone => 0.5f * (1 - MathF.Cos(side)),
            MeshShape.Sphere or MeshShape.Capsule => 0.5f * (1 - MathF.Cos(MathF.Sqrt(side * side + ring * ring))),
            _ => 0f,
        };
    }

    private static ShapeGeometry Of(MeshShape shape, float capsuleHeight, int slices, int rings) => shape switch
    {
        MeshShape.Box => Box(),
        MeshShape.Plane => Plane(),
        MeshShape.Cylinder => Cylinder(slices),
        MeshShape.Cone => Cone(slices),
        MeshShape.Sphere => Capsule(1f, slices, rings),
        MeshShape.Capsule => Capsule(Math.Max(1f, capsuleHeight), slices, rings),
        _ => throw new ArgumentException($"{shape} has no built-in geometry", nameof(shape)),
    };

    /// <summary>The unit mesh a renderer shows: a built-in shape (capsules of their height step, at a level of detail) or its engine mesh.</summary>
    public static ShapeGeometry Of(MeshKey mesh, int level = 0) =>
        mesh.Custom is { } custom ? Of(custom) : Of(mesh.Shape, mesh.CapsuleStep / 10f, level);

    /// <summary>Capsules come in height-to-width steps of a tenth, so their ends stay round when scaled.</summary>
    public static int CapsuleStep(Vector3 size) =>
        Math.Clamp((int)MathF.Round(size.Y / MathF.Max(MathF.Max(size.X, size.Z), 1e-4f) * 10f), 10, 200);

    /// <summary>
    /// An engine mesh: with its own normals when it has them (merged shapes keep their rounding),
    /// else one normal per triangle, so authored shapes look faceted.
    /// </summary>
    public static ShapeGeometry Of(Mesh mesh)
    {
        var g = new ShapeGeometry(mesh.Colors != null);
        var t = mesh.Triangles;
        var normals = mesh.Normals;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[t[i]], b = mesh.Vertices[t[i + 1]], c = mesh.Vertices[t[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            for (int k = 0; k < 3; k++)
            {
                var p = mesh.Vertices[t[i + k]];
                g._positions.Add(p);
                g._normals.Add(normals != null ? normals[t[i + k]] : n);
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

    private static Vector3 Ring(int i, float radius, float y, int slices)
    {
        float a = MathF.Tau * i / slices;
        return new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
    }

    private static ShapeGeometry Cylinder(int slices)
    {
        var g = new ShapeGeometry(false);
        for (int i = 0; i < slices; i++)
        {
            Vector3 b0 = Ring(i, 0.5f, -0.5f, slices), b1 = Ring(i + 1, 0.5f, -0.5f, slices);
            Vector3 t0 = Ring(i, 0.5f, 0.5f, slices), t1 = Ring(i + 1, 0.5f, 0.5f, slices);
            Vector3 n0 = Vector3.Normalize(b0 with { Y = 0 }), n1 = Vector3.Normalize(b1 with { Y = 0 });
            g.Triangle(b0, t0, t1, n0, n0, n1);
            g.Triangle(b0, t1, b1, n0, n1, n1);
            g.FlatTriangle(new Vector3(0, 0.5f, 0), t1, t0);
            g.FlatTriangle(new Vector3(0, -0.5f, 0), b0, b1);
        }
        g.FixWinding(Vector3.Zero);
        return g;
    }

    private static ShapeGeometry Cone(int slices)
    {
        var g = new ShapeGeometry(false);
        var apex = new Vector3(0, 0.5f, 0);
        for (int i = 0; i < slices; i++)
        {
            Vector3 b0 = Ring(i, 0.5f, -0.5f, slices), b1 = Ring(i + 1, 0.5f, -0.5f, slices);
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
    private static ShapeGeometry Capsule(float height, int slices, int rings)
    {
        var g = new ShapeGeometry(false);
        float straight = (height - 1f) / 2f;
        Vector3 Point(int ring, int slice, bool bottom, out Vector3 normal)
        {
            // ring 0 is the top pole, rings the bottom pole; the middle ring is doubled for the straight
            // part: once at the bottom of the upper half, once at the top of the lower half.
            float phi = MathF.PI * ring / rings;
            float theta = MathF.Tau * slice / slices;
            normal = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
            return normal * 0.5f + new Vector3(0, bottom ? -straight : straight, 0);
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < slices; s++)
            {
                bool bottom = r >= rings / 2;
                var p00 = Point(r, s, bottom, out var n00);
                var p01 = Point(r, s + 1, bottom, out var n01);
                var p10 = Point(r + 1, s, bottom, out var n10);
                var p11 = Point(r + 1, s + 1, bottom, out var n11);
                if (r != 0) g.Triangle(p00, p01, p11, n00, n01, n11);
                if (r != rings - 1) g.Triangle(p00, p11, p10, n00, n11, n10);
            }
        if (straight > 0)
        {
            for (int s = 0; s < slices; s++)
            {
                Vector3 b0 = Ring(s, 0.5f, -straight, slices), b1 = Ring(s + 1, 0.5f, -straight, slices);
                Vector3 t0 = Ring(s, 0.5f, straight, slices), t1 = Ring(s + 1, 0.5f, straight, slices);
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
