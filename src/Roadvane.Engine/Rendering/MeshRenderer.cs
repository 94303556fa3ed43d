using System.Numerics;

namespace Roadvane.Engine;

/// <summary>Built-in shapes the front end knows how to draw.</summary>
public enum MeshShape { Box, Cylinder, Sphere, Plane, Cone, Capsule, Custom }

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

    /// <summary>
    /// The unit mesh this renderer shows and the matrix (System.Numerics layout) that takes it into
    /// the world: size, then offset, then the object's world placement. False without a mesh to show.
    /// </summary>
    public bool TryPlace(out MeshKey mesh, out Matrix4x4 model)
    {
        var size = Size;
        switch (Shape)
        {
            case MeshShape.Custom:
                if (Mesh == null) { mesh = default; model = default; return false; }
                mesh = new MeshKey(MeshShape.Custom, 0, Mesh);
                break;
            case MeshShape.Plane:
                mesh = new MeshKey(MeshShape.Plane, 0, null);
                size.Y = 1f;
                break;
            case MeshShape.Capsule:
                int step = ShapeGeometry.CapsuleStep(size);
                mesh = new MeshKey(MeshShape.Capsule, step, null);
                size.Y /= step / 10f;
                break;
            default:
                mesh = new MeshKey(Shape, 0, null);
                break;
        }
        model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(Offset) * Transform.WorldMatrix;
        return true;
    }

    // The renderer registry holds the renderers that draw, so the frame need not search the scenes.
    protected internal override void OnEnable() => Host.Renderers.Add(this);
    protected internal override void OnDisable() => Host.Renderers.Remove(this);
    protected internal override void OnDestroy() => Host.Renderers.Remove(this);
}
