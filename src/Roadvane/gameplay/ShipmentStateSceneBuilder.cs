using System.Numerics;
using Roadvane.Engine;
using Roadvane.World;
using UtilityScripts;

/// <summary>
/// The delivery mission's scene: the city of ShipmentState with its traffic, and for now a stand-in
/// rig driving down a lane with a chase camera until the real truck exists.
/// The environment variable ROADVANE_VIEW picks another camera for looking at the city:
/// "overview" (high above the western district) or "street" (low at a crossing).
/// </summary>
public sealed class ShipmentStateSceneBuilder : ISceneBuilder
{
    public const string ViewVariable = "ROADVANE_VIEW";

    /// <summary>The stand-in rig drives south down the lane west of this road's centre line.</summary>
    private static readonly Vector3 StandInStart = new(-83f, 0, -228f);

    public IEnumerable<float> Build(Scene scene)
    {
        var city = CityLoader.Load(Path.GetDirectoryName(Path.GetFullPath(ContentRoot.Path))!);
        var builder = new CityBuilder(city);
        foreach (var progress in builder.BuildInto(scene)) yield return progress * 0.9f;

        var truck = PlaceholderProps.Truck(scene, "Truck", Color.FromHex("#C8312B"));
        truck.Tag = TrafficCar.PlayerTag;
        truck.Layer = CityLayers.TrafficSensing;
        truck.Transform.LocalPosition = StandInStart;
        var drive = truck.AddComponent<DriveAlongRoad>();
        drive.Origin = StandInStart;
        drive.Length = 450f;
        builder.FollowPlayer(truck.Transform);

        var camera = scene.CreateRoot("Main Camera").AddComponent<Camera>();
        camera.Far = 1200;
        switch (Environment.GetEnvironmentVariable(ViewVariable))
        {
            case "overview":
                // Far away and high: a nearer near plane would make the flat road layers flicker.
                camera.Near = 2f;
                camera.Transform.Position = new Vector3(40, 330, 420);
                camera.Transform.LookAt(new Vector3(40, 0, 0));
                break;
            case "street":
                camera.Near = 0.3f;
                camera.Transform.Position = new Vector3(-52, 5, -52);
                camera.Transform.LookAt(new Vector3(-80, 2, -100));
                break;
            default:
                camera.GameObject.AddComponent<ChaseCamera>().Target = truck;
                break;
        }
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
