using System.Numerics;
using Roadvane.Content;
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
        CityData? city = null;
        try { city = CityLoader.Load(Path.GetDirectoryName(Path.GetFullPath(ContentRoot.Path))!); }
        catch (Exception e) when (e is ContentException or IOException)
        {
            Log.Error($"The city could not be loaded, driving on an empty plain: {e.Message}");
        }
        var builder = city != null ? new CityBuilder(city) : null;
        if (builder != null)
            foreach (var progress in builder.BuildInto(scene)) yield return progress * 0.9f;
        else
            EmptyPlain(scene);

        var truck = PlaceholderProps.Truck(scene, "Truck", Color.FromHex("#C8312B"));
        truck.Tag = TrafficCar.PlayerTag;
        truck.Layer = CityLayers.TrafficSensing;
        truck.Transform.LocalPosition = StandInStart;
        var drive = truck.AddComponent<DriveAlongRoad>();
        drive.Origin = StandInStart;
        drive.Length = 450f;
        builder?.FollowPlayer(truck.Transform);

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
                camera.Transform.Position = new Vector3(-77, 4.5f, -62);
                camera.Transform.LookAt(new Vector3(-80, 1.5f, -140));
                break;
            default:
                camera.GameObject.AddComponent<ChaseCamera>().Target = truck;
                break;
        }
        yield return 1f;
    }

    private static void EmptyPlain(Scene scene)
    {
        scene.CreateRoot("Sun").Rotated(new Vector3(45, 35, 0)).AddComponent<Light>();
        var ambient = scene.CreateRoot("Ambient").AddComponent<Light>();
        ambient.Kind = LightKind.Ambient;
        ambient.Intensity = 0.4f;
        PlaceholderProps.Ground(scene, 2000);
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

/// <summary>Drives its object round a closed loop of waypoints at a steady speed, facing the way it goes.</summary>
public sealed class FollowWaypoints : Component
{
    private int _next = 1;

    public IReadOnlyList<Vector3> Waypoints { get; set; } = [];
    public float Speed { get; set; } = 12f;

    protected override void Start()
    {
        if (Waypoints.Count == 0) return;
        Transform.Position = Waypoints[0];
        if (Waypoints.Count > 1) Transform.LookAt(Waypoints[1]);
    }

    protected override void Update()
    {
        if (Waypoints.Count < 2) return;
        float step = Speed * Time.DeltaTime;
        var p = Transform.Position;
        while (step > 0)
        {
            var target = Waypoints[_next];
            var d = Vector3.Distance(p, target);
            if (d > step) { p += (target - p) / d * step; break; }
            p = target;
            step -= d;
            _next = (_next + 1) % Waypoints.Count;
        }
        var ahead = Waypoints[_next] - p;
        if (ahead.LengthSquared() > 1e-4f)
        {
            // Turn smoothly towards the next waypoint rather than snapping at each corner.
            var want = MathUtil.LookRotation(Vector3.Normalize(ahead), Vector3.UnitY);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, want, Math.Min(1f, Time.DeltaTime * 4f));
        }
        Transform.Position = p;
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
