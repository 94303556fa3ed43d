using System.Numerics;
using Roadvane.Engine;

namespace Roadvane.World;

/// <summary>
/// Collects flat quads and strips into one <see cref="Mesh"/>, so a whole network of road surfaces or
/// markings is a single shape to draw. Faces point up: (b − a) × (c − a) has a positive Y.
/// </summary>
internal sealed class FlatMeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<int> _triangles = new();

    public bool IsEmpty => _triangles.Count == 0;

    /// <summary>A quad from its four corners: left and right at the start, left and right at the end.</summary>
    public void Quad(Vector3 startLeft, Vector3 startRight, Vector3 endLeft, Vector3 endRight)
    {
        var i = _vertices.Count;
        _vertices.Add(startLeft);
        _vertices.Add(startRight);
        _vertices.Add(endLeft);
        _vertices.Add(endRight);
        // Wind each triangle so its normal faces up whichever way "left" lies.
        var up = Vector3.Cross(endLeft - startLeft, startRight - startLeft).Y >= 0;
        if (up) Add(i, i + 2, i + 1, i + 1, i + 2, i + 3);
        else Add(i, i + 1, i + 2, i + 1, i + 3, i + 2);
    }

    /// <summary>A quad lying flat, centred on <paramref name="centre"/>, <paramref name="length"/> along <paramref name="along"/>.</summary>
    public void Dash(Vector3 centre, Vector3 along, float length, float width)
    {
        var side = Side(along) * (width / 2);
        var half = along * (length / 2);
        Quad(centre - half - side, centre - half + side, centre + half - side, centre + half + side);
    }

    /// <summary>A ribbon of <paramref name="width"/> along a centre line, mitred at the bends, lifted by <paramref name="lift"/>.</summary>
    public void Strip(IReadOnlyList<Vector3> path, float width, float lift)
    {
        if (path.Count < 2) return;
        var up = new Vector3(0, lift, 0);
        Vector3 prevLeft = default, prevRight = default;
        for (var i = 0; i < path.Count; i++)
        {
            var offset = MitredSide(path, i) * (width / 2);
            var left = path[i] - offset + up;
            var right = path[i] + offset + up;
            if (i > 0) Quad(prevLeft, prevRight, left, right);
            prevLeft = left;
            prevRight = right;
        }
    }

    /// <summary>Vertical skirts from both edges of a strip down to <paramref name="floor"/> (a ramp's sides).</summary>
    public void Skirts(IReadOnlyList<Vector3> path, float width, float floor)
    {
        for (var i = 1; i < path.Count; i++)
        {
            if (path[i - 1].Y <= floor && path[i].Y <= floor) continue;
            foreach (var sign in new[] { -1f, 1f })
            {
                var a = path[i - 1] + MitredSide(path, i - 1) * (sign * width / 2);
                var b = path[i] + MitredSide(path, i) * (sign * width / 2);
                var i0 = _vertices.Count;
                _vertices.Add(a);
                _vertices.Add(b);
                _vertices.Add(a with { Y = floor });
                _vertices.Add(b with { Y = floor });
                // Two-sided: the front end draws custom meshes from both sides.
                Add(i0, i0 + 1, i0 + 2, i0 + 1, i0 + 3, i0 + 2);
            }
        }
    }

    public Mesh ToMesh() => new(_vertices.ToArray(), _triangles.ToArray());

    /// <summary>The horizontal unit vector to the right of <paramref name="along"/> in the engine's frame.</summary>
    public static Vector3 Side(Vector3 along)
    {
        var flat = new Vector3(along.X, 0, along.Z);
        if (flat.LengthSquared() < 1e-10f) return Vector3.UnitX;
        flat = Vector3.Normalize(flat);
        return new Vector3(flat.Z, 0, -flat.X);
    }

    private static Vector3 MitredSide(IReadOnlyList<Vector3> path, int i)
    {
        var inSide = i > 0 ? Side(path[i] - path[i - 1]) : Side(path[1] - path[0]);
        var outSide = i + 1 < path.Count ? Side(path[i + 1] - path[i]) : inSide;
        var mid = inSide + outSide;
        if (mid.LengthSquared() < 1e-6f) return inSide;
        mid = Vector3.Normalize(mid);
        var cos = Vector3.Dot(mid, inSide);
        return mid / MathF.Max(cos, 0.5f);
    }

    private void Add(params int[] indices) => _triangles.AddRange(indices);
}
