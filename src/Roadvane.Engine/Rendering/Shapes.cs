using System.Numerics;

namespace Roadvane.Engine;

/// <summary>Builds drawn shapes as children, for models made in code (rigs, cars, stand-in props).</summary>
public static class Shapes
{
    /// <summary>A box of <paramref name="size"/> centred at <paramref name="center"/> in the parent's space.</summary>
    public static MeshRenderer Box(GameObject parent, string name, Vector3 center, Vector3 size, Color color)
    {
        var r = parent.AddChild(name).At(center).AddComponent<MeshRenderer>();
        r.Shape = MeshShape.Box;
        r.Size = size;
        r.Color = color;
        return r;
    }

    /// <summary>A cylinder lying along the parent's Z axis (tanks, drums), or standing on Y when <paramref name="upright"/> (stacks).</summary>
    public static MeshRenderer Cylinder(GameObject parent, string name, Vector3 center, float diameter, float length, Color color, bool upright = false)
    {
        var go = parent.AddChild(name).At(center);
        if (!upright) go.Rotated(new Vector3(90, 0, 0));
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = MeshShape.Cylinder;
        r.Size = new Vector3(diameter, length, diameter);
        r.Color = color;
        return r;
    }
}
