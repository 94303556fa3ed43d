/*
 * Times physics steps with BenchmarkDotNet, which runs a setup, one timed method and a cleanup in
 * each iteration and passes the scene between them in instance fields. The bare case steps a
 * BareRig, whose wheels are rays turned into impulses before each world step. The city cases take
 * a host and builder from City; one drives and switches house colliders through DriveStep, the
 * other only ticks. The setup has to come first, since the timed method reads the fields it fills,
 * and the cleanup disposes the world or host.
 */
using BenchmarkDotNet.Attributes;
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
/// a quarter of them switched off and a few switched over every fifth step as distance activation does,
/// (c) the same city with the traffic off and the rig parked. Each iteration builds its scene afresh, lets
/// it settle for 300 steps untimed, then times 3000 steps, so every figure is per step of the same run.
/// </summary>
[WarmupCount(2)]
[IterationCount(10)]
[InvocationCount(1)]
public class PhysicsStepBenchmark : MicroBenchmark
{
    public override string Name => "physics-step";
    public override string Description => "time per 0.02 s step of bare Jitter2 (truck+trailer), the engine with the kit in a city, and that city idle (BenchmarkDotNet)";

    /// <summary>
    /// The bare and driven cases start their timed loops at this index, so drive and steering that
    /// depend on the step number carry on without a jump.
    /// </summary>
    private const int Warmup = 300;
    /// <summary>
    /// Both the loop length and OperationsPerInvoke, which divides the measured time down to one
    /// step; the two must stay equal.
    /// </summary>
    private const int Steps = 3000;

    private BareRig? _bare;
    private GameHost? _host;
    private CityBuilder? _city;
    private Random _rng = new(3);

    // ---------- (a) ----------

    [IterationSetup(Target = nameof(BareJitter))]
    public void SetUpBare()
    {
        _bare = new BareRig();
        for (int i = 0; i < Warmup; i++) _bare.Step(i);
    }

    [Benchmark(OperationsPerInvoke = Steps, Description = "(a) bare Jitter2, truck + trailer on 10 ray-cast wheels, 2 substeps")]
    public void BareJitter()
    {
        for (int i = Warmup; i < Warmup + Steps; i++) _bare!.Step(i);
    }

    [IterationCleanup(Target = nameof(BareJitter))]
    public void TearDownBare()
    {
        _bare!.World.Dispose();
        _bare = null;
    }

    /// <summary>The truck and trailer on a ground box, with no engine around them.</summary>
    private sealed class BareRig
    {
        public readonly Jitter2.World World = new();
        private readonly RigidBody _truck, _trailer;
        private readonly JVector[] _truckWheels = [new(-1.05f, -0.6f, 2.4f), new(1.05f, -0.6f, 2.4f), new(-1.05f, -0.6f, -1.4f), new(1.05f, -0.6f, -1.4f), new(-1.05f, -0.6f, -2.75f), new(1.05f, -0.6f, -2.75f)];
        private readonly JVector[] _trailerWheels = [new(-1.05f, -1.8f, -4f), new(1.05f, -1.8f, -4f), new(-1.05f, -1.8f, -5.3f), new(1.05f, -1.8f, -5.3f)];
        /// <summary>
        /// Each wheel's compression in the previous substep, by the same index as the mounts, for
        /// the damper; the length must match the mount array.
        /// </summary>
        private readonly float[] _truckLast = new float[6];
        private readonly float[] _trailerLast = new float[4];

        public BareRig()
        {
            var ground = World.CreateRigidBody();
            ground.AddShape(new BoxShape(2000, 1, 2000));
            // The box is 1 thick, so its top lies at y = 0. Both bodies start with their wheel
            // mounts 0.7 above it (1.3 - 0.6 and 2.5 - 1.8), inside the ray's 0.82 reach.
            ground.Position = new JVector(0, -0.5f, 0);
            ground.MotionType = MotionType.Static;

            _truck = World.CreateRigidBody();
            _truck.AddShape(new BoxShape(2.5f, 1.0f, 6.8f));
            _truck.Position = new JVector(0, 1.3f, 0);
            _truck.SetMassInertia(9000f);
            _trailer = World.CreateRigidBody();
            _trailer.AddShape(new BoxShape(2.5f, 2.6f, 12f));
            _trailer.Position = new JVector(0, 2.5f, -7.05f);
            _trailer.SetMassInertia(6000f);
            var socket = World.CreateConstraint<BallSocket>(_truck, _trailer);
            socket.Initialize(new JVector(0, 1.25f, -2.05f));
            var cone = World.CreateConstraint<ConeLimit>(_truck, _trailer);
            cone.Initialize(JVector.UnitZ, AngularLimit.FromDegree(0, 80));
        }

        public void Step(int i)
        {
            // Two substeps of 0.01 s make one 0.02 s step. The wheels go before the world step so
            // that it integrates their impulses in the same substep. The drive starts at i = 51,
            // within the untimed steps.
            for (int s = 0; s < 2; s++)
            {
                Wheels(World, _truck, _truckWheels, _truckLast, 0.01f, drive: i > 50 ? 8000f : 0f);
                Wheels(World, _trailer, _trailerWheels, _trailerLast, 0.01f, drive: 0f);
                World.Step(0.01f, false);
            }
        }
    }

    /// <summary>
    /// The body whose wheels are being cast, kept out of its own rays. The filter below reads it
    /// from this static field, so Wheels must not run on two threads at once.
    /// </summary>
    private static RigidBody? s_ignored;
    private static readonly Jitter2.Collision.DynamicTree.RayCastFilterPre s_notIgnored = p => p is RigidBodyShape s && s.RigidBody != s_ignored;

    /// <summary>
    /// Acts as spring, damper and tyre for each mount. A ray along the body's own down axis gives
    /// the ground distance; the further it falls short of the reach, the harder the push. At the
    /// contact point part of the sideways speed is cancelled and the drive added.
    /// </summary>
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
                // A wheel off the ground pushes nothing and forgets its compression, so the damper
                // counts from 0 when it lands.
                last[w] = 0;
                continue;
            }
            float comp = reach - lambda;
            // With lambda 0.72, comp is 0.1 and the spring gives 10000. If comp was 0.09 a substep
            // earlier, the damper adds 10000 * 0.01 / 0.01 = 10000. The floor of 0 keeps a fast
            // rebound from pulling the body down.
            float force = MathF.Max(0f, 100000f * comp + 10000f * (comp - last[w]) / dt);
            last[w] = comp;
            var point = origin + down * lambda;
            body.ApplyImpulse(-down * (force * dt), origin);
            var v = body.Velocity + JVector.Cross(body.AngularVelocity, point - body.Position);
            var side = JVector.Cross(fwd, down);
            float lat = JVector.Dot(v, side);
            // Each wheel cancels a fifth of the sideways speed for its share of the mass: 9000 / 6
            // = 1500 for the truck, so 1 m/s sideways gives an impulse of 300 against it. The
            // drive is per wheel, 8000 * 0.01 = 80 a substep.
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

        /// <summary>
        /// An iterator, so nothing is created until it is enumerated; Truck and the lists are
        /// filled by the time it yields. The fixed seed repeats the same heights and switched-off
        /// houses in each build.
        /// </summary>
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
                        // The four houses form a 2 by 2 grid: b = 2 lands at x -6, z 6. Lifting by
                        // h / 2 puts the base at y = 0.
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
                // Must match the 1 << 9 mask of TrafficMover's rays.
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

        /// <summary>
        /// The centre lies 3 to the side, so at angle 0 the circle passes through the car's
        /// starting place and the car does not jump.
        /// </summary>
        protected override void Start() => _center = Transform.Position - new Vector3(3, 0, 0);

        protected override void FixedUpdate()
        {
            var origin = Transform.Position + Vector3.UnitY * 2f;
            var fwd = Transform.Forward;
            for (int r = -1; r <= 1; r++)
            {
                // Rays at -10, 0 and 10 degrees. Their hits are not read; only the cost of the
                // queries counts.
                var dir = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(Vector3.UnitY, r * 10f * MathUtil.Deg2Rad));
                Host.Physics.RaycastNonAlloc(origin, dir, _hits, 15f, 1 << 9);
            }
            _angle += Time.DeltaTime * 0.8f;
            var pos = _center + new Vector3(MathF.Cos(_angle) * 3f, 0, MathF.Sin(_angle) * 3f);
            var tangent = new Vector3(-MathF.Sin(_angle), 0, MathF.Cos(_angle));
            Transform.SetPositionAndRotation(pos, MathUtil.LookRotation(tangent, Vector3.UnitY));
        }
    }

    [IterationSetup(Target = nameof(KitInCity))]
    public void SetUpKit()
    {
        (_host, _city) = City();
        // Reseeded so that each iteration draws the same sequence of houses.
        _rng = new Random(3);
        for (int i = 0; i < Warmup; i++) DriveStep(i);
    }

    [Benchmark(OperationsPerInvoke = Steps, Description = "(b) engine + kit: rig, 30 kinematic and 10 dynamic cars, ~2000 city boxes")]
    public void KitInCity()
    {
        for (int i = Warmup; i < Warmup + Steps; i++) DriveStep(i);
    }

    private void DriveStep(int i)
    {
        var truck = _city!.Truck!;
        truck.Controls.Throttle = 0.6f;
        truck.Controls.Steer = MathF.Sin(i * 0.01f) * 0.05f;
        // Distance activation switches a block's colliders now and then as the truck moves on:
        // two houses go off and two others come on, so about a quarter stays off.
        if (i % 5 == 0)
        {
            for (int k = 0; k < 2; k++)
            {
                // Named for their state before the swap. Both searches draw until they hit a house
                // in that state, so at least one must be on and one off or the loop would not end.
                // Swapping one for one keeps the number switched off constant.
                BoxCollider on, off;
                do on = _city.Houses[_rng.Next(_city.Houses.Count)]; while (!on.Enabled);
                do off = _city.Houses[_rng.Next(_city.Houses.Count)]; while (off.Enabled);
                on.Enabled = false;
                off.Enabled = true;
            }
        }
        _host!.Tick(0.02f);
    }

    // ---------- (c) ----------

    [IterationSetup(Target = nameof(IdleCity))]
    public void SetUpIdle()
    {
        (_host, _city) = City();
        foreach (var car in _city.Movers) car.SetActive(false);
        _city.Truck!.Controls.Handbrake = 1f;
        for (int i = 0; i < 250; i++) _host.Tick(0.02f); // the rig and the standing cars fall asleep
        // Stops the run if the rig is still awake, since the figure would then include simulating
        // it.
        if (!_city.Truck.Body.IsSleeping) throw new InvalidOperationException("the parked rig did not fall asleep");
    }

    [Benchmark(OperationsPerInvoke = Steps, Description = "(c) the same city, traffic off, the rig parked and asleep")]
    public void IdleCity()
    {
        for (int i = 0; i < Steps; i++) _host!.Tick(0.02f);
    }

    [IterationCleanup(Targets = [nameof(KitInCity), nameof(IdleCity)])]
    public void TearDownCity()
    {
        _host!.Dispose();
        _host = null;
        _city = null;
    }

    private static (GameHost, CityBuilder) City()
    {
        var host = new GameHost();
        var builder = new CityBuilder(blocks: 23, kinematicCars: 30, dynamicCars: 10);
        host.Scenes.Register("City", builder);
        host.Scenes.Load("City");
        // The setups read Truck as soon as this returns, so the scene has to be built by the end
        // of this tick.
        host.Tick(0.02f);
        return (host, builder);
    }
}
