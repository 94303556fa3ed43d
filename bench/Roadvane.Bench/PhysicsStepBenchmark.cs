using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;

namespace Roadvane.Bench;

/// <summary>
/// Cost of one 0.02 s physics step: (a) bare Jitter2 with a hitched truck and trailer on ray-cast wheels,
/// (b) the engine with the kit's truck and trailer, 40 traffic bodies and a city of ~2000 static boxes,
/// a quarter of them switched off.
/// </summary>
public sealed class PhysicsStepBenchmark : IBenchmark
{
    public string Name => "physics-step";
    public string Description => "µs per step of bare Jitter2 (truck+trailer) and ms per step of the engine with the kit in a city";

    private const int Warmup = 300;
    private const int Samples = 3000;

    public Task RunAsync(string[] args)
    {
        var bare = BareJitter();
        Console.WriteLine($"(a) bare Jitter2, truck + trailer on 10 ray-cast wheels, 2 substeps of 0.01 s: median {Stats.Percentile(bare, 50):F1} µs, p99 {Stats.Percentile(bare, 99):F1} µs per step");
        var (kit, info) = KitInCity();
        Console.WriteLine($"(b) engine + kit: {info}");
        Console.WriteLine($"    median {Stats.Percentile(kit, 50):F3} ms, p99 {Stats.Percentile(kit, 99):F3} ms per step (whole frame with one physics step)");
        var idle = IdleCity();
        Console.WriteLine($"(c) the same city with traffic off and the rig parked: median {Stats.Percentile(idle, 50):F3} ms, p99 {Stats.Percentile(idle, 99):F3} ms per step");
        if (Environment.GetEnvironmentVariable("BENCH_DETAIL") == "1")
        {
            Console.WriteLine($"    p90 {Stats.Percentile(kit, 90):F3} p95 {Stats.Percentile(kit, 95):F3} max {kit.Max():F3}");
            for (int i = 0; i < kit.Count; i++) if (kit[i] > 1.0) Console.Write($"{i}:{kit[i]:F1} ");
            Console.WriteLine();
        }
        return Task.CompletedTask;
    }

    // ---------- (a) ----------

    private static List<double> BareJitter()
    {
        var world = new Jitter2.World();
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(2000, 1, 2000));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;

        var truck = world.CreateRigidBody();
        truck.AddShape(new BoxShape(2.5f, 1.0f, 6.8f));
        truck.Position = new JVector(0, 1.3f, 0);
        truck.SetMassInertia(9000f);
        var trailer = world.CreateRigidBody();
        trailer.AddShape(new BoxShape(2.5f, 2.6f, 12f));
        trailer.Position = new JVector(0, 2.5f, -7.05f);
        trailer.SetMassInertia(6000f);
        var socket = world.CreateConstraint<BallSocket>(truck, trailer);
        socket.Initialize(new JVector(0, 1.25f, -2.05f));
        var cone = world.CreateConstraint<ConeLimit>(truck, trailer);
        cone.Initialize(JVector.UnitZ, AngularLimit.FromDegree(0, 80));

        var truckWheels = new[] { new JVector(-1.05f, -0.6f, 2.4f), new JVector(1.05f, -0.6f, 2.4f), new JVector(-1.05f, -0.6f, -1.4f), new JVector(1.05f, -0.6f, -1.4f), new JVector(-1.05f, -0.6f, -2.75f), new JVector(1.05f, -0.6f, -2.75f) };
        var trailerWheels = new[] { new JVector(-1.05f, -1.8f, -4f), new JVector(1.05f, -1.8f, -4f), new JVector(-1.05f, -1.8f, -5.3f), new JVector(1.05f, -1.8f, -5.3f) };
        var truckLast = new float[truckWheels.Length];
        var trailerLast = new float[trailerWheels.Length];
        var samples = new List<double>(Samples);
        var sw = new Stopwatch();
        for (int i = 0; i < Warmup + Samples; i++)
        {
            sw.Restart();
            for (int s = 0; s < 2; s++)
            {
                Wheels(world, truck, truckWheels, truckLast, 0.01f, drive: i > 50 ? 8000f : 0f);
                Wheels(world, trailer, trailerWheels, trailerLast, 0.01f, drive: 0f);
                world.Step(0.01f, false);
            }
            sw.Stop();
            if (i >= Warmup) samples.Add(sw.Elapsed.TotalMicroseconds);
        }
        return samples;
    }

    private static RigidBody? s_ignored;
    private static readonly Jitter2.Collision.DynamicTree.RayCastFilterPre s_notIgnored = p => p is RigidBodyShape s && s.RigidBody != s_ignored;

    private static void Wheels(Jitter2.World world, RigidBody body, JVector[] mounts, float[] last, float dt, float drive)
    {
        var down = JVector.Transform(-JVector.UnitY, body.Orientation);
        var fwd = JVector.Transform(JVector.UnitZ, body.Orientation);
        for (int w = 0; w < mounts.Length; w++)
        {
            var origin = body.Position + JVector.Transform(mounts[w], body.Orientation);
            const float reach = 0.82f;
            s_ignored = body;
            if (!world.DynamicTree.RayCast(origin, down, reach, s_notIgnored, null, out _, out _, out var lambda))
            {
                last[w] = 0;
                continue;
            }
            float comp = reach - lambda;
            float force = MathF.Max(0f, 100000f * comp + 10000f * (comp - last[w]) / dt);
            last[w] = comp;
            var point = origin + down * lambda;
            body.ApplyImpulse(-down * (force * dt), origin);
            var v = body.Velocity + JVector.Cross(body.AngularVelocity, point - body.Position);
            var side = JVector.Cross(fwd, down);
            float lat = JVector.Dot(v, side);
            body.ApplyImpulse(side * (-lat * 0.2f * body.Mass / mounts.Length) + fwd * (drive * dt), point);
        }
    }

    // ---------- (b) ----------

    private sealed class CityBuilder(int blocks, int kinematicCars, int dynamicCars) : ISceneBuilder
    {
        public VehicleController? Truck;
        public readonly List<GameObject> Movers = new();
        public readonly List<BoxCollider> Houses = new();
        public int Boxes, Disabled;

        public IEnumerable<float> Build(Scene scene)
        {
            var ground = scene.CreateRoot("Ground").At(new Vector3(0, -0.5f, 0));
            ground.AddComponent<BoxCollider>().Size = new Vector3(3000, 1, 3000);
            var rng = new Random(7);
            var city = scene.CreateRoot("City");
            for (int x = 0; x < blocks; x++)
                for (int z = 0; z < blocks; z++)
                {
                    var block = city.AddChild($"Block {x} {z}").At(new Vector3(-700 + x * 32, 0, -700 + z * 32));
                    for (int b = 0; b < 4; b++)
                    {
                        var h = 6f + (float)rng.NextDouble() * 30f;
                        var house = block.AddChild("House " + b).At(new Vector3((b % 2) * 12 - 6, h / 2, (b / 2) * 12 - 6));
                        var box = house.AddComponent<BoxCollider>();
                        box.Size = new Vector3(10, h, 10);
                        Houses.Add(box);
                        Boxes++;
                        // Distance activation keeps far scenery off.
                        if (rng.NextDouble() < 0.25) { box.Enabled = false; Disabled++; }
                    }
                }
            scene.CreateRoot("Kit").AddComponent<VehicleSceneManager>();
            // Streets run between the blocks; x = -12 is the middle of one.
            Truck = VehicleRigBuilder.BuildTruck(scene, "Truck", new Vector3(-12, 0, 0), Quaternion.Identity);
            VehicleRigBuilder.BuildTrailer(scene, "Trailer", Truck);
            for (int i = 0; i < kinematicCars + dynamicCars; i++)
            {
                // Kinematic cars circle on the next street; dynamic ones stand in the truck's street.
                var at = i < kinematicCars ? new Vector3(-44, 0.8f, 20 + i * 12) : new Vector3(-12 + (i % 2) * 4 - 2, 0.8f, 120 + (i - kinematicCars) * 10);
                var car = scene.CreateRoot("tCar" + i).At(at);
                car.Layer = 9;
                car.Tag = "TrafficCar";
                car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.5f, 4.2f);
                var rb = car.AddComponent<Rigidbody>();
                rb.Mass = 1200;
                if (i < kinematicCars) { rb.IsKinematic = true; Movers.Add(car); car.AddComponent<TrafficMover>(); }
            }
            yield return 1f;
        }
    }

    /// <summary>Moves like a traffic car: looks ahead with three rays on layer 9, then steps along a circle.</summary>
    private sealed class TrafficMover : Component
    {
        private readonly RaycastHit[] _hits = new RaycastHit[5];
        private float _angle;
        private Vector3 _center;

        protected override void Start() => _center = Transform.Position - new Vector3(3, 0, 0);

        protected override void FixedUpdate()
        {
            var origin = Transform.Position + Vector3.UnitY * 2f;
            var fwd = Transform.Forward;
            for (int r = -1; r <= 1; r++)
            {
                var dir = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(Vector3.UnitY, r * 10f * MathUtil.Deg2Rad));
                Host.Physics.RaycastNonAlloc(origin, dir, _hits, 15f, 1 << 9);
            }
            _angle += Time.DeltaTime * 0.8f;
            var pos = _center + new Vector3(MathF.Cos(_angle) * 3f, 0, MathF.Sin(_angle) * 3f);
            var tangent = new Vector3(-MathF.Sin(_angle), 0, MathF.Cos(_angle));
            Transform.SetPositionAndRotation(pos, MathUtil.LookRotation(tangent, Vector3.UnitY));
        }
    }

    private static (List<double>, string) KitInCity()
    {
        var host = new GameHost();
        var builder = new CityBuilder(blocks: 23, kinematicCars: 30, dynamicCars: 10);
        host.Scenes.Register("City", builder);
        host.Scenes.Load("City");
        host.Tick(0.02f);
        var truck = builder.Truck!;
        var samples = new List<double>(Samples);
        var sw = new Stopwatch();
        var rng = new Random(3);
        long allocated = 0;
        int gcs = 0, toggled = 0;
        for (int i = 0; i < Warmup + Samples; i++)
        {
            if (i == Warmup) { allocated = GC.GetAllocatedBytesForCurrentThread(); gcs = GC.CollectionCount(0); }
            truck.Controls.Throttle = 0.6f;
            truck.Controls.Steer = MathF.Sin(i * 0.01f) * 0.05f;
            // Distance activation switches a block's colliders now and then as the truck moves on.
            if (i % 5 == 0)
            {
                // Two houses go off and two others come on, so about a quarter stays off.
                for (int k = 0; k < 2; k++)
                {
                    BoxCollider on, off;
                    do on = builder.Houses[rng.Next(builder.Houses.Count)]; while (!on.Enabled);
                    do off = builder.Houses[rng.Next(builder.Houses.Count)]; while (off.Enabled);
                    on.Enabled = false;
                    off.Enabled = true;
                    toggled += 2;
                }
            }
            sw.Restart();
            host.Tick(0.02f);
            sw.Stop();
            if (i >= Warmup) samples.Add(sw.Elapsed.TotalMilliseconds);
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        gcs = GC.CollectionCount(0) - gcs;
        var p = host.Physics;
        var info = $"{p.BodyCount} bodies ({builder.Movers.Count} kinematic traffic with 3 look-ahead rays each, 10 dynamic, truck, trailer), " +
                   $"{builder.Boxes} city boxes, {p.StaticColliderCount - 1} switched on at the end ({toggled} switches during the run, 4 every 5 steps), " +
                   $"truck at {truck.Speed:F0} km/h; {allocated / Samples} bytes allocated per step, {gcs} gen-0 collections";
        host.Dispose();
        return (samples, info);
    }

    /// <summary>The same city with the traffic switched off and the rig parked: what a quiet step costs.</summary>
    private static List<double> IdleCity()
    {
        var host = new GameHost();
        var builder = new CityBuilder(blocks: 23, kinematicCars: 30, dynamicCars: 10);
        host.Scenes.Register("City", builder);
        host.Scenes.Load("City");
        foreach (var car in builder.Movers) car.SetActive(false);
        builder.Truck!.Controls.Handbrake = 1f;
        for (int i = 0; i < 250; i++) host.Tick(0.02f); // the rig and the standing cars fall asleep
        var samples = new List<double>(Samples);
        var sw = new Stopwatch();
        for (int i = 0; i < Samples; i++)
        {
            sw.Restart();
            host.Tick(0.02f);
            sw.Stop();
            samples.Add(sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"    (rig asleep: {builder.Truck.Body.IsSleeping})");
        host.Dispose();
        return samples;
    }
}
