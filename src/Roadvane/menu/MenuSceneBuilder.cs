using System.Numerics;
using Roadvane.Engine;

/// <summary>
/// Stand-in for the menu scene until the real pages exist: the truck turning slowly in a small yard.
/// </summary>
public sealed class MenuSceneBuilder : ISceneBuilder
{
    public IEnumerable<float> Build(Scene scene)
    {
        var camera = scene.CreateRoot("Main Camera").At(new Vector3(14, 7, -16)).AddComponent<Camera>();
        camera.Background = Color.FromHex("#87B5DE");
        camera.FieldOfView = 50;
        camera.Transform.LookAt(new Vector3(0, 2, 0));
        scene.CreateRoot("Sun").Rotated(new Vector3(50, -30, 0)).AddComponent<Light>();
        var ambient = scene.CreateRoot("Ambient").AddComponent<Light>();
        ambient.Kind = LightKind.Ambient;
        ambient.Intensity = 0.35f;
        PlaceholderProps.Ground(scene, 200);
        var yard = scene.CreateRoot("Yard");
        PlaceholderProps.Box(yard, "Depot", new Vector3(-14, 5, 14), new Vector3(16, 10, 10), Color.FromHex("#B04A3B"));
        PlaceholderProps.Box(yard, "Office", new Vector3(12, 3, 16), new Vector3(8, 6, 6), Color.FromHex("#D8CFC0"));
        yield return 0.5f;
        var truck = PlaceholderProps.Truck(scene, "Truck", Color.FromHex("#1F6FB2"));
        truck.Transform.LocalPosition = new Vector3(0, 0, 0);
        truck.AddComponent<Turntable>();
        yield return 1f;
    }
}

/// <summary>Turns its object slowly about the vertical axis.</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond { get; set; } = 12f;

    protected override void Update() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0));
}
