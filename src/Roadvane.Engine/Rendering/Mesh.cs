using System.Numerics;

namespace Roadvane.Engine;

/// <summary>
/// A triangle mesh in local space, for shapes the built-ins cannot make (road curves, ramps) and for
/// many shapes merged into one (see <see cref="MeshCombiner"/>).
/// </summary>
public sealed class Mesh
{
    public Mesh(Vector3[] vertices, int[] triangles, Color[]? colors = null, Vector3[]? normals = null)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("triangle index count must be a multiple of 3", nameof(triangles));
        foreach (var t in triangles)
            if ((uint)t >= (uint)vertices.Length) throw new ArgumentException($"triangle index {t} is outside the {vertices.Length} vertices", nameof(triangles));
        if (colors != null && colors.Length != vertices.Length) throw new ArgumentException("one colour per vertex", nameof(colors));
        if (normals != null && normals.Length != vertices.Length) throw new ArgumentException("one normal per vertex", nameof(normals));
        Vertices = vertices;
        Triangles = triangles;
        Colors = colors;
        Normals = normals;
    }

    public Vector3[] Vertices { get; }
    public int[] Triangles { get; }
    public Color[]? Colors { get; }
    /// <summary>Normals per vertex; without them each triangle is shaded flat.</summary>
    public Vector3[]? Normals { get; }
    /// <summary>
    /// Every triangle faces out of a closed shape, so only front faces need drawing. Open meshes
    /// (road strips, ramp sides) are drawn from both sides.
    /// </summary>
    public bool Closed { get; init; }
    /// <summary>
    /// Flat shaded: each triangle takes its normal and colour from its last corner, so the corners of
    /// boxes can be shared between their faces (8 vertices a box instead of 24).
    /// </summary>
    public bool Flat { get; init; }
    /// <summary>
    /// The same shapes with fewer triangles, for drawing this mesh far away (it may have a far version
    /// of its own); its surface lies within <see cref="FarError"/> metres of the full mesh's, so beyond
    /// the distance where that is under half a pixel the two look alike.
    /// </summary>
    public Mesh? Far { get; init; }
    public float FarError { get; init; }
    /// <summary>
    /// The same shapes split by place into meshes of their own, each with its far versions; this mesh
    /// is their first far versions joined. Near the camera the pieces are drawn, each culled on its
    /// own; once every piece would be drawn far anyway (beyond where <see cref="JoinError"/> shows) and
    /// none would be cut off (the whole in view and within its layer's distance), this one mesh is
    /// drawn instead of them all.
    /// </summary>
    public IReadOnlyList<Mesh>? Pieces { get; init; }
    /// <summary>How far this joined mesh strays from its pieces' full detail, metres.</summary>
    public float JoinError { get; init; }
    /// <summary>Lets the front end cache its upload of this mesh.</summary>
    public object? FrontEndCache { get; set; }
}
