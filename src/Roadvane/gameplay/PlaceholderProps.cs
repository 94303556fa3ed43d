/*
 * Builds scene objects from coloured primitive shapes: a flat square ground, and a truck whose
 * parts all hang under one root, so the returned object places the whole model. No state is kept;
 * each call adds a new root to the given scene.
 */
using System.Numerics;
using Roadvane.Engine;

namespace Roadvane.Gameplay;

/// <summary>Props shared by the stand-in scenes: a ground and a truck.</summary>
public static class PlaceholderProps
{
    public static GameObject Ground(Scene scene, float size)
    {
        var ground = scene.CreateRoot("Ground");
        var r = ground.AddComponent<MeshRenderer>();
        r.Shape = MeshShape.Plane;
        r.Size = new Vector3(size, 1, size);
        r.Color = Color.FromHex("#6E8B5A");
        return ground;
    }

    /// <summary>A tractor with a box trailer, about 16 m long, facing +Z with its rear axle near the origin.</summary>
    public static GameObject Truck(Scene scene, string name, Color paint)
    {
        var truck = scene.CreateRoot(name);
        Shapes.Box(truck, "Cab", new Vector3(0, 1.9f, 6.3f), new Vector3(2.5f, 2.6f, 2.2f), paint);
        Shapes.Box(truck, "Chassis", new Vector3(0, 0.8f, 3.5f), new Vector3(2.3f, 0.5f, 7f), Color.FromHex("#2B2B2B"));
        // The cab's front face is at z = 6.3 + 2.2 / 2 = 7.4, so a 0.02 thick pane centred on 7.41
        // lies just on it instead of inside.
        var glass = Shapes.Box(truck, "Windscreen", new Vector3(0, 2.5f, 7.41f), new Vector3(2.2f, 1f, 0.02f), Color.FromHex("#9CC7E0"));
        glass.Unlit = true;
        Shapes.Box(truck, "Trailer", new Vector3(0, 2.4f, -1.5f), new Vector3(2.55f, 2.9f, 10f), Color.FromHex("#E8E8E8"));
        float[] axles = { 6.0f, 2.6f, -4.5f, -5.8f };
        for (int i = 0; i < axles.Length; i++)
            foreach (var side in new[] { -1f, 1f })
            {
                // The quarter turn about Z lays the cylinder's axis across the truck; height 0.5
                // is half the wheel's diameter of 1, so it touches y = 0.
                var wheel = truck.AddChild($"Wheel {i}{(side < 0 ? "L" : "R")}")
                    .At(new Vector3(side * 1.15f, 0.5f, axles[i]))
                    .Rotated(new Vector3(0, 0, 90))
                    .AddComponent<MeshRenderer>();
                wheel.Shape = MeshShape.Cylinder;
                wheel.Size = new Vector3(1f, 0.4f, 1f);
                wheel.Color = Color.FromHex("#1A1A1A");
            }
        return truck;
    }
}
