using System.Numerics;

namespace Roadvane.Engine;

/// <summary>
/// Merges the built-in shapes of many renderers into a few meshes, each shape's triangles placed
/// where its renderer would draw them and carrying the renderer's colour on every vertex, so
/// scenery that never moves costs one draw per mesh instead of one instance per shape.
/// <para>
/// A combiner made <c>flat</c> takes boxes only and shares their corners between faces
/// (<see cref="Mesh.Flat"/>); the others take the round shapes. Each mesh comes with versions for
/// drawing far away (<see cref="Mesh.Far"/>): the round shapes with fewer sides at each further
/// level of detail, and rows of boxes that touch end to end (the pieces of a guard rail) as one
/// long box, which looks exactly the same.
/// </para>
/// A mesh is closed at <see cref="MaxVertices"/> vertices (front ends index them with 16 bits) and
/// the next shape starts another.
/// </summary>
public sealed class MeshCombiner
{
    public const int MaxVertices = ushort.MaxValue;

    /// <summary>A unit shape with corners shared between its triangles (same position and normal).</summary>
    private sealed record Unit(Vector3[] Positions, Vector3[] Normals, int[] Triangles);

    private static readonly Dictionary<(MeshKey, int Level), Unit> s_units = new();
    private static readonly Unit s_flatBox = FlatBox();

    private readonly Matrix4x4 _toLocal;
    private readonly bool _flat;
    private readonly Part[] _levels;
    private readonly float[] _errors = new float[ShapeGeometry.DetailLevels];
    private readonly List<Mesh> _meshes = new();

    /// <param name="toLocal">Takes world positions into the space the meshes are drawn in (their object's inverse world matrix).</param>
    /// <param name="flat">Boxes only, flat shaded with shared corners.</param>
    public MeshCombiner(Matrix4x4 toLocal, bool flat = false)
    {
        _toLocal = toLocal;
        _flat = flat;
        // Boxes look the same at every distance: one far version, with the rows of boxes joined.
        _levels = new Part[flat ? 2 : ShapeGeometry.DetailLevels];
        for (int i = 0; i < _levels.Length; i++) _levels[i] = new Part(flat, joinRows: flat && i > 0);
    }

    public MeshCombiner(bool flat = false) : this(Matrix4x4.Identity, flat) { }

    /// <summary>Whether a shape goes to a flat combiner: boxes have flat faces only.</summary>
    public static bool IsFlat(MeshRenderer r) => r.Shape == MeshShape.Box;

    public int ShapeCount { get; private set; }
    /// <summary>Triangles of the full meshes: every triangle of every shape added.</summary>
    public int TriangleCount { get; private set; }

    /// <summary>
    /// Whether a renderer can be merged: a closed built-in shape (box, cylinder, sphere, cone,
    /// capsule) in one opaque colour, lit or unlit, without a picture or outline. Planes, engine
    /// meshes, pictures, outlines and see-through colours keep being drawn on their own.
    /// </summary>
    public static bool CanCombine(MeshRenderer r) =>
        r.Shape is MeshShape.Box or MeshShape.Cylinder or MeshShape.Sphere or MeshShape.Cone or MeshShape.Capsule
        && r.Texture == null && !r.Wireframe && r.Color.A >= 1f;

    /// <summary>Adds a renderer's shape as it stands now; false (and nothing added) when it cannot be merged.</summary>
    public bool Add(MeshRenderer r)
    {
        if (!CanCombine(r) || IsFlat(r) != _flat || !r.TryPlace(out var key, out var model)) return false;
        var full = _flat ? s_flatBox : UnitOf(key, 0);
        if (_levels[0].VertexCount + full.Positions.Length > MaxVertices) Close();

        var toMesh = model * _toLocal;
        // A coarse outline's error grows with the shape's widest stretch.
        float scale = MathF.Max(new Vector3(toMesh.M11, toMesh.M12, toMesh.M13).Length(),
            MathF.Max(new Vector3(toMesh.M21, toMesh.M22, toMesh.M23).Length(), new Vector3(toMesh.M31, toMesh.M32, toMesh.M33).Length()));
        for (int level = 0; level < _levels.Length; level++)
        {
            _levels[level].Add(_flat ? s_flatBox : UnitOf(key, level), toMesh, r.Color);
            _errors[level] = MathF.Max(_errors[level], _flat ? 0f : ShapeGeometry.CoarseError(key.Shape, level) * scale);
        }
        ShapeCount++;
        TriangleCount += full.Triangles.Length / 3;
        return true;
    }

    /// <summary>The merged meshes of everything added (none when nothing was).</summary>
    public IReadOnlyList<Mesh> Finish()
    {
        Close();
        return _meshes;
    }

    private void Close()
    {
        if (_levels[0].VertexCount == 0) return;
        // From the coarsest version in: each mesh knows its next coarser one and how far that one strays.
        Mesh? far = null;
        for (int level = _levels.Length - 1; level >= 0; level--)
        {
            float farError = level + 1 < _levels.Length ? _errors[level + 1] : 0f;
            far = _levels[level].Take(far, farError);
        }
        _meshes.Add(far!);
        Array.Clear(_errors);
    }

    /// <summary>
    /// The unit box with its 8 corners shared: every face gets a corner of its own, which ends both of
    /// the face's triangles and carries the face's normal (the one a flat-shaded triangle uses).
    /// </summary>
    private static Unit FlatBox()
    {
        var g = ShapeGeometry.Of(MeshShape.Box);
        var corners = g.Positions.Distinct().ToArray();
        var faces = Enumerable.Range(0, g.TriangleCount).GroupBy(t => g.Normals[3 * t])
            .Select(f => (Normal: f.Key, Corners: f.SelectMany(t => new[] { g.Positions[3 * t], g.Positions[3 * t + 1], g.Positions[3 * t + 2] }).Distinct().ToArray()))
            .ToArray();
        var owner = new int[faces.Length];
        if (!AssignCorners(faces.Select(f => f.Corners.Select(c => Array.IndexOf(corners, c)).ToArray()).ToArray(), owner, new bool[corners.Length], 0))
            throw new InvalidOperationException("the box's faces cannot each have a corner of their own");
        var normals = new Vector3[corners.Length];
        Array.Fill(normals, Vector3.UnitY);
        var triangles = new List<int>();
        for (int f = 0; f < faces.Length; f++)
        {
            var (n, quad) = faces[f];
            var own = corners[owner[f]];
            normals[owner[f]] = n;
            // Round the face anticlockwise seen from outside, starting at its own corner P: P, A, B, C.
            var centre = (quad[0] + quad[1] + quad[2] + quad[3]) / 4f;
            var u = Vector3.Normalize(own - centre);
            var v = Vector3.Cross(n, u);
            var ring = quad.OrderBy(c => MathF.Atan2(Vector3.Dot(c - centre, v), Vector3.Dot(c - centre, u)) is var a && a < -1e-4f ? a + MathF.Tau : a)
                .Select(c => Array.IndexOf(corners, c)).ToArray();
            // (A, B, P) and (B, C, P): both end at P and keep the outward winding of P, A, B, C.
            triangles.AddRange([ring[1], ring[2], ring[0], ring[2], ring[3], ring[0]]);
        }
        return new Unit(corners, normals, triangles.ToArray());
    }

    /// <summary>Gives each face a different corner of its own (a small matching, tried in order).</summary>
    private static bool AssignCorners(int[][] faceCorners, int[] owner, bool[] taken, int face)
    {
        if (face == faceCorners.Length) return true;
        foreach (var c in faceCorners[face])
        {
            if (taken[c]) continue;
            taken[c] = true;
            owner[face] = c;
            if (AssignCorners(faceCorners, owner, taken, face + 1)) return true;
            taken[c] = false;
        }
        return false;
    }

    private static Unit UnitOf(MeshKey key, int level)
    {
        lock (s_units)
        {
            if (s_units.TryGetValue((key, level), out var unit)) return unit;
            var g = ShapeGeometry.Of(key, level);
            var index = new Dictionary<(Vector3, Vector3), int>();
            var positions = new List<Vector3>();
            var normals = new List<Vector3>();
            var triangles = new int[g.Positions.Count];
            for (int i = 0; i < triangles.Length; i++)
            {
                var corner = (g.Positions[i], g.Normals[i]);
                if (!index.TryGetValue(corner, out var k))
                {
                    k = positions.Count;
                    index[corner] = k;
                    positions.Add(corner.Item1);
                    normals.Add(corner.Item2);
                }
                triangles[i] = k;
            }
            s_units[(key, level)] = unit = new Unit(positions.ToArray(), normals.ToArray(), triangles);
            return unit;
        }
    }

    /// <summary>One mesh being filled.</summary>
    private sealed class Part(bool flat, bool joinRows)
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Color> _colors = new();
        private readonly List<int> _triangles = new();
        private readonly List<(Matrix4x4 ToMesh, Color Color)> _boxes = new();

        public int VertexCount => _positions.Count + _boxes.Count * s_flatBox.Positions.Length;

        public void Add(Unit unit, Matrix4x4 toMesh, Color color)
        {
            if (joinRows) _boxes.Add((toMesh, color));
            else Emit(unit, toMesh, color);
        }

        public Mesh Take(Mesh? far, float farError)
        {
            if (joinRows)
            {
                foreach (var (toMesh, color) in BoxRows.Join(_boxes)) Emit(s_flatBox, toMesh, color);
                _boxes.Clear();
            }
            var mesh = new Mesh(_positions.ToArray(), _triangles.ToArray(), _colors.ToArray(), _normals.ToArray())
            {
                Closed = true,
                Flat = flat,
                Far = far,
                FarError = farError,
            };
            _positions.Clear();
            _normals.Clear();
            _colors.Clear();
            _triangles.Clear();
            return mesh;
        }

        private void Emit(Unit unit, Matrix4x4 toMesh, Color color)
        {
            // Normals go through the inverse transpose, so stretched shapes keep them square to their faces.
            var normalMatrix = Matrix4x4.Invert(toMesh, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
            int first = _positions.Count;
            for (int i = 0; i < unit.Positions.Length; i++)
            {
                _positions.Add(Vector3.Transform(unit.Positions[i], toMesh));
                var n = Vector3.TransformNormal(unit.Normals[i], normalMatrix);
                _normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : unit.Normals[i]);
                _colors.Add(color);
            }
            // A mirrored placement turns the winding inside out; turn it back so the triangles face out,
            // keeping the last corner last (flat triangles are shaded from it).
            bool mirrored = toMesh.GetDeterminant() < 0;
            var t = unit.Triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                _triangles.Add(first + (mirrored ? t[i + 1] : t[i]));
                _triangles.Add(first + (mirrored ? t[i] : t[i + 1]));
                _triangles.Add(first + t[i + 2]);
            }
        }
    }
}
