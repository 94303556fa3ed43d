using System.Numerics;
using Roadvane.Engine;

/// <summary>
/// Stand-in for the delivery mission until the real one exists: a city of a few thousand boxes
/// and the rig driving along a road with a chase camera.
/// </summary>
public sealed class ShipmentStateSceneBuilder : ISceneBuilder
{
    public const int BlocksPerSide = 24;

    public IEnumerable<float> Build(Scene scene)
    {
        scene.CreateRoot("Sun").Rotated(new Vector3(45, 35, 0)).AddComponent<Light>();
        var ambient = scene.CreateRoot("Ambient").AddComponent<Light>();
        ambient.Kind = LightKind.Ambient;
        ambient.Intensity = 0.4f;
        PlaceholderProps.Ground(scene, 2000);
        yield return 0.2f;
        PlaceholderProps.City(scene, BlocksPerSide, blockSize: 40f, roadWidth: 14f, seed: 7);
        yield return 0.8f;
        var truck = PlaceholderProps.Truck(scene, "Truck", Color.FromHex("#C8312B"));
        // The road between the two middle rows of blocks runs along Z through x = 0.
        truck.Transform.LocalPosition = new Vector3(3.5f, 0, -200);
        var drive = truck.AddComponent<DriveAlongRoad>();
        drive.Origin = truck.Transform.LocalPosition;
        var camera = scene.CreateRoot("Main Camera").AddComponent<Camera>();
        camera.Far = 900;
        camera.GameObject.AddComponent<ChaseCamera>().Target = truck;
        yield return 1f;
    }
}

/// <summary>Moves its object along +Z at a steady speed, back to the start after a stretch.</summary>
public sealed class DriveAlongRoad : Component
{
    public float Speed { get; set; } = 12f;
    public float Length { get; set; } = 400f;
    public Vector3 Origin { get; set; }

    protected override void Update()
    {
        var p = Transform.LocalPosition + Vector3.UnitZ * Speed * Time.DeltaTime;
        if (p.Z > Origin.Z + Length) p = Origin;
        Transform.LocalPosition = p;
    }
}

/// <summary>Keeps its camera behind and above a target, looking a little ahead of it.</summary>
public sealed class ChaseCamera : Component
{
    public GameObject? Target { get; set; }
    public Vector3 Offset { get; set; } = new(0, 9, -22);

    protected override void LateUpdate()
    {
        if (Target == null) return;
        var t = Target.Transform;
        Transform.Position = t.TransformPoint(Offset);
        Transform.LookAt(t.TransformPoint(new Vector3(0, 2, 12)));
    }
}
