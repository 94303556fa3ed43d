using System.Diagnostics;
using System.Numerics;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.World;
using UtilityScripts;

namespace Roadvane.Bench;

/// <summary>
/// One physics step of the mission world: the shipped city with its colliders switched by distance,
/// every traffic car, and the vehicle kit's truck and trailer (on the traffic layer, tagged "Player")
/// driving south down a lane through the western district. Times whole frames of one physics step each
/// (the cars' look-ahead, the physics step, the distance switches), prints median and p99.
/// Options: [steps] [no-traffic] (the second leaves the cars parked, to see what they cost).
/// </summary>
public sealed class MissionWorldBenchmark : IBenchmark
{
    public string Name => "mission-world";

    public string Description => "city colliders by distance + all traffic cars + kit truck and trailer: ms per physics step, median and p99";

    private static readonly Vector3 LaneStart = new(-83f, 0.1f, -222f);

    public Task RunAsync(string[] args)
    {
        var steps = args.Length > 0 ? int.Parse(args[0]) : 2000;
        var traffic = !args.Contains("no-traffic");
        var city = CityLoader.Load(Path.GetDirectoryName(Path.GetFullPath(ContentRoot.Path))!);
        using var host = new GameHost();
        host.Scenes.Register("ShipmentState", new WorldOnly(city));
        host.Scenes.Load("ShipmentState");
        if (!traffic)
            foreach (var car in host.Scenes.Active.FindAll<TrafficCar>()) car.Enabled = false;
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

        if (Environment.GetEnvironmentVariable("BENCH_DETAIL") == "1")
            Console.WriteLine("slowest steps: " + string.Join(", ", ms.Select((v, i) => (v, i)).OrderByDescending(x => x.v).Take(12).Select(x => $"#{x.i} {x.v:0.0} ms")));
        var scene = host.Scenes.Active;
        var cars = scene.FindAll<TrafficCar>().Count;
        var allCars = scene.FindAll<TrafficCar>(includeInactive: true).Count - CityPaletteTemplates(scene);
        var rig = scene.Find("Truck")!.Transform.Position;
        Console.WriteLine($"world: {host.Physics.StaticColliderCount} static colliders in the world now, {host.Physics.BodyCount} bodies, " +
                          $"{cars} of {allCars} traffic cars switched on near the rig, truck now at {rig:0.0}");
        Console.WriteLine($"{steps} physics steps: median {Stats.Percentile(ms, 50):0.000} ms, p99 {Stats.Percentile(ms, 99):0.000} ms, " +
                          $"max {ms.Max():0.000} ms; {allocated / (double)steps:0} bytes allocated per step, {GC.CollectionCount(0) - gen0} gen-0 collections");
        return Task.CompletedTask;
    }

    private static int CityPaletteTemplates(Scene scene) => scene.Find("City/Traffic")!.GetComponent<TrafficManager>()!.tCarTemplates.Length;

    /// <summary>The city and the kit's rig; no camera, nothing drawn.</summary>
    private sealed class WorldOnly(CityData city) : ISceneBuilder
    {
        public IEnumerable<float> Build(Scene scene)
        {
            var builder = new CityBuilder(city);
            foreach (var p in builder.BuildInto(scene)) yield return p * 0.9f;
            scene.CreateRoot("Vehicle Scene Manager").AddComponent<VehicleSceneManager>();
            var truck = VehicleRigBuilder.BuildTruck(scene, "Truck", LaneStart, Quaternion.Identity);
            var trailer = VehicleRigBuilder.BuildTrailer(scene, "Trailer", truck);
            // The mission puts the whole rig where the traffic looks for it.
            foreach (var part in new[] { truck.GameObject, trailer.GameObject })
                foreach (var c in part.GetComponentsInChildren<Collider>(includeInactive: true))
                {
                    c.GameObject.Layer = CityLayers.TrafficSensing;
                    c.GameObject.Tag = TrafficCar.PlayerTag;
                }
            truck.GameObject.AddComponent<LaneDriver>();
        }
    }

    /// <summary>Holds the truck at about 10 m/s on the lane (a plain speed governor and a lane keeper).</summary>
    private sealed class LaneDriver : Component
    {
        protected override void FixedUpdate()
        {
            var truck = GetComponent<VehicleController>()!;
            var v = GetComponent<Rigidbody>()!.Velocity;
            truck.Controls.Throttle = v.Z < 10 ? 0.6f : 0f;
            truck.Controls.Brake = v.Z > 12 ? 0.3f : 0f;
            var steer = 0.08f * (LaneStart.X - Transform.Position.X) - 0.8f * v.X / MathF.Max(v.Z, 1f);
            truck.Controls.Steer = Math.Clamp(steer, -0.3f, 0.3f);
        }
    }
}
