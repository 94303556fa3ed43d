using System.Diagnostics;
using System.Numerics;
using Roadvane.Engine;
using Roadvane.World;
using UtilityScripts;

namespace Roadvane.Bench;

/// <summary>
/// One physics step of the mission world: the shipped city with its colliders switched by distance,
/// every traffic car, and a stand-in rig (one dynamic box body on the traffic layer, tagged "Player")
/// driving down a lane through the western district. Times whole frames of one physics step each
/// (the cars' look-ahead, the physics step, the distance switches), prints median and p99.
/// Options: [steps].
/// </summary>
public sealed class MissionWorldBenchmark : IBenchmark
{
    public string Name => "mission-world";

    public string Description => "city colliders by distance + all traffic cars + stand-in rig: ms per physics step, median and p99";

    private static readonly Vector3 LaneStart = new(-83f, 1.6f, -228f);

    public Task RunAsync(string[] args)
    {
        var steps = args.Length > 0 ? int.Parse(args[0]) : 2000;
        var city = CityLoader.Load(Path.GetDirectoryName(Path.GetFullPath(ContentRoot.Path))!);
        using var host = new GameHost();
        host.Scenes.Register("ShipmentState", new WorldOnly(city));
        host.Scenes.Load("ShipmentState");
        float dt = host.Time.FixedDeltaTime;

        for (var i = 0; i < 200; i++) host.Tick(dt);

        var ms = new double[steps];
        var gen0 = GC.CollectionCount(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < steps; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.Tick(dt);
            ms[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var scene = host.Scenes.Active;
        var cars = scene.FindAll<TrafficCar>().Count;
        var allCars = scene.FindAll<TrafficCar>(includeInactive: true).Count - CityPaletteTemplates(scene);
        Console.WriteLine($"world: {host.Physics.StaticColliderCount} static colliders in the world now, {host.Physics.BodyCount} bodies, " +
                          $"{cars} of {allCars} traffic cars switched on near the rig");
        Console.WriteLine($"{steps} physics steps: median {Stats.Percentile(ms, 50):0.000} ms, p99 {Stats.Percentile(ms, 99):0.000} ms, " +
                          $"max {ms.Max():0.000} ms; {allocated / (double)steps:0} bytes allocated per step, {GC.CollectionCount(0) - gen0} gen-0 collections");
        return Task.CompletedTask;
    }

    private static int CityPaletteTemplates(Scene scene) => scene.Find("City/Traffic")!.GetComponent<TrafficManager>()!.tCarTemplates.Length;

    /// <summary>The city and the stand-in rig; no camera, nothing drawn.</summary>
    private sealed class WorldOnly(CityData city) : ISceneBuilder
    {
        public IEnumerable<float> Build(Scene scene)
        {
            var builder = new CityBuilder(city);
            foreach (var p in builder.BuildInto(scene)) yield return p;
            var rig = scene.CreateRoot("Rig").At(LaneStart);
            rig.Tag = TrafficCar.PlayerTag;
            rig.Layer = CityLayers.TrafficSensing;
            var body = rig.AddComponent<Rigidbody>();
            body.Mass = 20000;
            var box = rig.AddComponent<BoxCollider>();
            box.Size = new Vector3(2.5f, 3.2f, 16f);
            rig.AddComponent<LaneDriver>();
            builder.FollowPlayer(rig.Transform);
        }
    }

    /// <summary>Pushes the rig south at a steady 12 m/s and puts it back at the top of the lane at the end.</summary>
    private sealed class LaneDriver : Component
    {
        protected override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody>()!;
            if (Transform.Position.Z > 225)
            {
                body.Velocity = Vector3.Zero;
                body.MovePosition(LaneStart);
                body.MoveRotation(Quaternion.Identity);
                return;
            }
            var v = body.Velocity;
            body.Velocity = new Vector3(0, v.Y, 12);
        }
    }
}
