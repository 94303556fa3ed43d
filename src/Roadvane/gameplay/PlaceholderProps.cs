using System.Numerics;
using Roadvane.Engine;

/// <summary>Shapes shared by the stand-in scenes: a ground, blocks of buildings and a truck.</summary>
public static class PlaceholderProps
{
    public static MeshRenderer Box(GameObject parent, string name, Vector3 position, Vector3 size, Color color)
    {
        var r = parent.AddChild(name).At(position).AddComponent<MeshRenderer>();
        r.Size = size;
        r.Color = color;
        return r;
    }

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
        Box(truck, "Cab", new Vector3(0, 1.9f, 6.3f), new Vector3(2.5f, 2.6f, 2.2f), paint);
        Box(truck, "Chassis", new Vector3(0, 0.8f, 3.5f), new Vector3(2.3f, 0.5f, 7f), Color.FromHex("#2B2B2B"));
        var glass = Box(truck, "Windscreen", new Vector3(0, 2.5f, 7.41f), new Vector3(2.2f, 1f, 0.02f), Color.FromHex("#9CC7E0"));
        glass.Unlit = true;
        Box(truck, "Trailer", new Vector3(0, 2.4f, -1.5f), new Vector3(2.55f, 2.9f, 10f), Color.FromHex("#E8E8E8"));
        float[] axles = { 6.0f, 2.6f, -4.5f, -5.8f };
        for (int i = 0; i < axles.Length; i++)
            foreach (var side in new[] { -1f, 1f })
            {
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

    /// <summary>
    /// A grid of city blocks with roads between them; buildings get heights and colours from a
    /// fixed seed so every run looks the same. Returns the number of buildings.
    /// </summary>
    public static int City(Scene scene, int blocksPerSide, float blockSize, float roadWidth, int seed)
    {
        var random = new Random(seed);
        var city = scene.CreateRoot("City");
        Color[] palette =
        {
            Color.FromHex("#C9B79C"), Color.FromHex("#A3A7AD"), Color.FromHex("#D8CFC0"),
            Color.FromHex("#8C6F5A"), Color.FromHex("#B5C4CF"), Color.FromHex("#E0B07A"),
        };
        float pitch = blockSize + roadWidth;
        float start = -(blocksPerSide - 1) * pitch / 2f;
        int count = 0;
        for (int bx = 0; bx < blocksPerSide; bx++)
            for (int bz = 0; bz < blocksPerSide; bz++)
            {
                var centre = new Vector3(start + bx * pitch, 0, start + bz * pitch);
                var block = city.AddChild($"Block {bx}-{bz}").At(centre);
                var pavement = block.AddComponent<MeshRenderer>();
                pavement.Size = new Vector3(blockSize, 0.2f, blockSize);
                pavement.Offset = new Vector3(0, 0.1f, 0);
                pavement.Color = Color.FromHex("#9A9A92");
                // Two rows of two buildings per block.
                float half = blockSize / 4f;
                foreach (var dx in new[] { -half, half })
                    foreach (var dz in new[] { -half, half })
                    {
                        float height = 6f + (float)random.NextDouble() * 30f;
                        float w = blockSize / 2f - 2f;
                        Box(block, $"Building {count}", new Vector3(dx, height / 2f + 0.2f, dz), new Vector3(w, height, w),
                            palette[random.Next(palette.Length)]);
                        count++;
                    }
            }
        var asphalt = scene.CreateRoot("Roads").At(new Vector3(0, 0.02f, 0)).AddComponent<MeshRenderer>();
        asphalt.Shape = MeshShape.Plane;
        asphalt.Size = new Vector3(blocksPerSide * pitch, 1, blocksPerSide * pitch);
        asphalt.Color = Color.FromHex("#3C3F44");
        return count;
    }
}
