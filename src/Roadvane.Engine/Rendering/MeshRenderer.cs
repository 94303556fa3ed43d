using System.Numerics;

namespace Roadvane.Engine;

/// <summary>Built-in shapes the front end knows how to draw.</summary>
public enum MeshShape { Box, Cylinder, Sphere, Plane, Cone, Capsule, Custom }

/// <summary>A triangle mesh in local space, for shapes the built-ins cannot make (road curves, ramps).</summary>
public sealed class Mesh
{
    public Mesh(Vector3[] vertices, int[] triangles, Color[]? colors = null)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("triangle index count must be a multiple of 3", nameof(triangles));
        foreach (var t in triangles)
            if ((uint)t >= (uint)vertices.Length) throw new ArgumentException($"triangle index {t} is outside the {vertices.Length} vertices", nameof(triangles));
        if (colors != null && colors.Length != vertices.Length) throw new ArgumentException("one colour per vertex", nameof(colors));
        Vertices = vertices;
        Triangles = triangles;
        Colors = colors;
    }

    public Vector3[] Vertices { get; }
    public int[] Triangles { get; }
    public Color[]? Colors { get; }
    /// <summary>Lets the front end cache its upload of this mesh.</summary>
    public object? FrontEndCache { get; set; }
}

/// <summary>
/// Draws a shape with a flat colour. <see cref="Size"/> is the shape's extent in local units before
/// the transform's scale: a box's full size, a cylinder's (diameter, height, diameter), a plane's (x, -, z).
/// </summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Shape { get; set; } = MeshShape.Box;
    public Vector3 Size { get; set; } = Vector3.One;
    /// <summary>Offset of the shape's centre from the object's origin, in local units.</summary>
    public Vector3 Offset { get; set; }
    public Color Color { get; set; } = Color.White;
    public Mesh? Mesh { get; set; }
    /// <summary>An optional picture id (content/textures) laid over the shape.</summary>
    public string? Texture { get; set; }
    /// <summary>Unlit shapes ignore the light (markings, glowing lamps, arrows).</summary>
    public bool Unlit { get; set; }
    /// <summary>Drawn outlined only (the parking box).</summary>
    public bool Wireframe { get; set; }

    // The renderer registry holds the renderers that draw, so the frame need not search the scenes.
    protected internal override void OnEnable() => Host.Renderers.Add(this);
    protected internal override void OnDisable() => Host.Renderers.Remove(this);
    protected internal override void OnDestroy() => Host.Renderers.Remove(this);
}
