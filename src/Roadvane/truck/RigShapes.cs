using System.Numerics;
using Roadvane.Engine;

namespace Roadvane.Truck;

/// <summary>The simple shapes the rig models are made of; sizes in metres, positions in the parent's space.</summary>
public static class RigShapes
{
    public static readonly Color Tyre = Color.FromHex("#161616");
    public static readonly Color Hub = Color.FromHex("#9DA3A8");
    public static readonly Color Chrome = Color.FromHex("#D7DCE0");
    public static readonly Color Glass = Color.FromHex("#8FB8D6");
    public static readonly Color Frame = Color.FromHex("#262626");
    public static readonly Color Lamp = Color.FromHex("#FFF4C8");
    public static readonly Color TailLamp = Color.FromHex("#C0141E");
    public static readonly Color MarkerLamp = Color.FromHex("#FF9A1A");

    /// <summary>A box collider on <paramref name="go"/> covering a box given in <paramref name="go"/>'s space.</summary>
    public static BoxCollider Collider(GameObject go, Vector3 center, Vector3 size)
    {
        var c = go.AddComponent<BoxCollider>();
        c.Center = center;
        c.Size = size;
        return c;
    }

    /// <summary>A wheel model: tyre with a hub, its axis across the vehicle; returns the model's transform.</summary>
    public static Transform Wheel(GameObject parent, string name, Vector3 at, float radius, float width = 0.45f)
    {
        var go = parent.AddChild(name).At(at).Rotated(new Vector3(0, 0, 90));
        var tyre = go.AddComponent<MeshRenderer>();
        tyre.Shape = MeshShape.Cylinder;
        tyre.Size = new Vector3(radius * 2f, width, radius * 2f);
        tyre.Color = Tyre;
        var hub = go.AddChild("Hub").AddComponent<MeshRenderer>();
        hub.Shape = MeshShape.Cylinder;
        hub.Size = new Vector3(radius * 1.1f, width + 0.04f, radius * 1.1f);
        hub.Color = Hub;
        return go.Transform;
    }
}
