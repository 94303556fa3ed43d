using System.Numerics;
using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.World;
using Roadvane.World.PathFinding;
using UtilityScripts;

namespace Roadvane.Gameplay;

/// <summary>
/// Drives the player's truck along an <see cref="AutopilotRoute"/> through the real vehicle physics: it
/// writes throttle, brake and steering into the vehicle's inputs each physics step (the keyboard mapper is
/// switched off meanwhile), steers by pure pursuit of a point ahead on the path, slows for the turns ahead,
/// for a car in its way and for the stop, and then holds the rig in the parking box. It judges "parked"
/// itself without a mission (the rig's box inside the parking box for <see cref="ParkSeconds"/>), and by the
/// mission's parking sensor (<see cref="GameSceneEvent.ParkCompleted"/>) when the scene runs a delivery.
/// </summary>
public sealed class Autopilot : Component
{
    private static readonly ILogger s_log = Log.For(typeof(Autopilot));

    public const float ParkSeconds = 3f;
    public const float CruiseSpeed = 13f;
    public const float TurnSpeed = 4f;
    public const float DrivewaySpeed = 2.5f;
    public const float StuckSeconds = 20f;

    public enum State { Driving, Holding, Parked, Failed }

    public VehicleController? vehicle;
    /// <summary>The trailer's object, part of the rig's box.</summary>
    public GameObject? trailer;
    public VehicleInputMapper? mapper;
    public IPathFinder? finder;
    /// <summary>The trigger box of the destination ("Routes/End k/Parking Zone").</summary>
    public BoxCollider? zone;
    /// <summary>Planned on the first physics step, once the rig has its colliders; a test may hand one in.</summary>
    public AutopilotRoute? route;
    public RigBounds? rig;
    /// <summary>Distance between the truck's front and rear axles, for the pursuit geometry.</summary>
    public float wheelbase = 4.5f;
    /// <summary>Length of the parking box along its axis; the driveway speed applies from its mouth on.</summary>
    public float boxLength = 24f;

    /// <summary>Seconds the rig waits, standing, for a car in its way before it edges on.</summary>
    public const float WaitSeconds = 4f;
    public const float EdgeOnSeconds = 3f;
    public const float EdgeOnSpeed = 1.5f;

    private int _index;
    private float _waited;
    private double _edgeOnUntil = double.NegativeInfinity;
    private float _stuck;

    public State Now { get; private set; } = State.Driving;
    public string Failure { get; private set; } = "";
    /// <summary>Seconds the rig has stood completely inside the parking box, without a break.</summary>
    public float InsideSeconds { get; private set; }
    /// <summary>Metres left along the route.</summary>
    public float DistanceLeft { get; private set; } = float.PositiveInfinity;
    /// <summary>The speed the autopilot aimed at in the last physics step, m/s.</summary>
    public float TargetSpeed { get; private set; }
    /// <summary>A car ahead made it stop in the last physics step.</summary>
    public bool Blocked { get; private set; }

    /// <summary>
    /// Puts an autopilot on the player's truck in a mission scene built from <paramref name="city"/>, bound for
    /// route <paramref name="routeId"/>'s parking box; null (and a warning) when the scene has no truck or no such route.
    /// </summary>
    public static Autopilot? Attach(Scene scene, CityData city, int routeId)
    {
        var truck = VehicleSceneManager.Instance?.ActivePlayerVehicle ?? scene.Find("Truck")?.GetComponent<VehicleController>();
        var zone = scene.Find($"Routes/End {routeId}/Parking Zone")?.GetComponent<BoxCollider>();
        if (truck == null || zone == null)
        {
            if (truck == null) s_log.LogWarning("Autopilot : the scene has no truck to drive");
            else s_log.LogWarning("Autopilot : the scene has no route {RouteId} to drive", routeId);
            return null;
        }
        return truck.GameObject.AddComponent(new Autopilot
        {
            vehicle = truck,
            trailer = truck.Trailer?.GameObject ?? scene.Find("Trailer"),
            mapper = scene.FindAll<VehicleInputMapper>().FirstOrDefault(),
            finder = new RoadPathFinder(CityRoadGraph.Build(city), scene.Host.Queue.Post),
            zone = zone,
        });
    }

    private GamePlayController? _mission;

    protected override void Start()
    {
        if (mapper != null) mapper.Enabled = false;
    }

    /// <summary>The mission's own judgement, when the scene runs one: its parking sensor's completion counts.</summary>
    private void OnParkCompleted(BaseEvent? _) => Now = State.Parked;

    /// <summary>
    /// Waits for the mission (when there is one) to have placed the rig, and listens for its parking sensor;
    /// false while the mission is still setting up.
    /// </summary>
    private bool MissionReady()
    {
        var mission = GamePlayController.Instance;
        if (mission == null) return true;
        if (!mission.IsSetUp) return false;
        if (_mission != mission && mission.gameEvents is { } bus)
        {
            _mission = mission;
            bus.Register(GameSceneEvent.ParkCompleted, OnParkCompleted);
        }
        return true;
    }

    /// <summary>Plans the route from where the rig stands now; false (and failed) when there is none.</summary>
    private bool Plan()
    {
        if (vehicle == null || zone == null)
        {
            Fail("no truck or no parking box");
            return false;
        }
        FindCars();
        rig ??= trailer != null ? new RigBounds(vehicle.GameObject, trailer) : new RigBounds(vehicle.GameObject);
        if (rig.BoxCount == 0)
        {
            Fail("the rig has no box colliders");
            return false;
        }
        if (route == null)
        {
            if (finder == null)
            {
                Fail("no path finder");
                return false;
            }
            var fwd = Flat(vehicle.Transform.Forward);
            fwd = fwd.LengthSquared() > 0 ? Vector3.Normalize(fwd) : Vector3.UnitZ;
            float truckAhead = Vector3.Dot(Flat(vehicle.Transform.Position - rig.Current.Center), fwd);
            boxLength = zone.Size.Z;
            route = AutopilotRoute.Plan(finder, vehicle.Transform.Position, fwd, zone.Bounds.Center, zone.Transform.Forward, boxLength, truckAhead);
        }
        if (!route.IsComplete || route.Points.Count < 2)
        {
            Fail("no road to the parking place: " + route.Error);
            return false;
        }
        return true;
    }

    protected override void OnDestroy()
    {
        if (mapper is { IsDestroyed: false }) mapper.Enabled = true;
        _mission?.gameEvents?.Unregister(GameSceneEvent.ParkCompleted, OnParkCompleted);
    }

    protected override void FixedUpdate()
    {
        var v = vehicle;
        if (v == null || v.IsDestroyed) return;
        if (route == null && (!MissionReady() || (Now == State.Driving && !Plan()))) return;
        if (route == null) return;
        var c = v.Controls;
        if (Now is State.Parked or State.Failed)
        {
            Hold(c);
            return;
        }
        var points = route.Points;
        var pos = Flat(v.Transform.Position);
        var fwd = Flat(v.Transform.Forward);
        fwd = fwd.LengthSquared() > 0 ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        float speed = v.ForwardSpeed;
        float dt = Time.FixedDeltaTime;

        var (along, left) = Advance(points, pos);
        DistanceLeft = left;

        if (Now == State.Holding || left < 0.6f || (left < 2f && speed < 0.3f))
        {
            Now = State.Holding;
            Hold(c);
            Judge(dt, speed);
            return;
        }

        // Pure pursuit: aim at the path point one look-ahead away and steer the arc that meets it.
        float lookAhead = left < boxLength + AutopilotRoute.Approach ? 7f : Math.Clamp(5f + 0.9f * speed, 7f, 16f);
        var aim = PointAt(points, along + lookAhead);
        var to = aim - pos;
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        float alpha = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, fwd));
        float delta = MathF.Atan(2f * wheelbase * MathF.Sin(alpha) / MathF.Max(lookAhead, to.Length()));
        c.Steer = delta * MathUtil.Rad2Deg / MathF.Max(1f, v.MaxSteerAngleNow);

        float target = MathF.Min(TurnLimit(points, along, 48f), MathF.Sqrt(2f * Braking * MathF.Max(0f, left - 0.5f)));
        if (left < boxLength / 2 + AutopilotRoute.Approach) target = MathF.Min(target, MathF.Max(0.8f, MathF.Min(DrivewaySpeed, left * 0.5f)));
        if (CrossingAhead(pos, fwd)) target = MathF.Min(target, CrossingSpeed);
        Blocked = SomethingAhead(v, fwd, speed);
        // Two that wait for each other wait for ever: after a while standing, the rig edges on.
        _waited = Blocked && speed < 0.5f ? _waited + dt : 0f;
        if (_waited > WaitSeconds) _edgeOnUntil = Time.Time + EdgeOnSeconds;
        if (Time.Time < _edgeOnUntil) target = MathF.Min(target, EdgeOnSpeed);
        else if (Blocked) target = 0f;
        TargetSpeed = target;

        float error = target - speed;
        c.Throttle = error > 0 ? Math.Clamp(error * 0.4f, 0f, 1f) : 0f;
        c.Brake = error < -0.3f ? Math.Clamp(-error * 0.35f, 0f, 1f) : 0f;
        c.Handbrake = 0f;

        _stuck = speed < 0.3f && target > 0.5f ? _stuck + dt : 0f;
        if (_stuck > StuckSeconds) Fail($"stuck {left:0} m before the stop at {pos.X:0},{pos.Z:0}");
    }

    private void Judge(float dt, float speed)
    {
        if (_mission != null)
        {
            // The mission's parking sensor decides; the rig only has to stand still in the box.
            if (rig != null && zone != null && !rig.IsInside(zone.Bounds) && MathF.Abs(speed) < 0.05f)
                Fail(Describe(rig.Current, zone.Bounds));
            return;
        }
        if (rig == null || zone == null)
        {
            Fail("nothing to judge the parking by");
            return;
        }
        if (rig.IsInside(zone.Bounds))
        {
            InsideSeconds += dt;
            if (InsideSeconds >= ParkSeconds) Now = State.Parked;
        }
        else
        {
            InsideSeconds = 0;
            if (MathF.Abs(speed) < 0.05f) Fail(Describe(rig.Current, zone.Bounds));
        }
    }

    private static string Describe(Bounds rig, Bounds zone) =>
        $"stopped outside the box: rig {rig.Min.X:0.0},{rig.Min.Y:0.0},{rig.Min.Z:0.0} .. {rig.Max.X:0.0},{rig.Max.Y:0.0},{rig.Max.Z:0.0}, " +
        $"box {zone.Min.X:0.0},{zone.Min.Y:0.0},{zone.Min.Z:0.0} .. {zone.Max.X:0.0},{zone.Max.Y:0.0},{zone.Max.Z:0.0}";

    private void Fail(string why)
    {
        if (Now == State.Failed) return;
        Now = State.Failed;
        Failure = why;
        s_log.LogWarning("Autopilot : {Why}", why);
    }

    private static void Hold(VehicleInput c)
    {
        c.Throttle = 0;
        c.Steer = 0;
        c.Brake = 1;
        c.Handbrake = 1;
    }

    /// <summary>Moves the progress marker to the nearest path segment ahead; returns the distance driven along the path and the distance left.</summary>
    private (float Along, float Left) Advance(IReadOnlyList<Vector3> points, Vector3 pos)
    {
        int best = _index;
        float bestDistance = float.PositiveInfinity, bestT = 0;
        for (int i = _index; i < Math.Min(points.Count - 1, _index + 24); i++)
        {
            var (d, t) = SegmentDistance(points[i], points[i + 1], pos);
            if (d < bestDistance - 0.01f)
            {
                bestDistance = d;
                best = i;
                bestT = t;
            }
        }
        _index = best;
        float along = 0;
        for (int i = 0; i < best; i++) along += Vector3.Distance(Flat(points[i]), Flat(points[i + 1]));
        float segment = Vector3.Distance(Flat(points[best]), Flat(points[best + 1]));
        along += segment * bestT;
        float total = along;
        float left = segment * (1 - bestT);
        for (int i = best + 1; i < points.Count - 1; i++) left += Vector3.Distance(Flat(points[i]), Flat(points[i + 1]));
        return (total, left);
    }

    private static (float Distance, float T) SegmentDistance(Vector3 a, Vector3 b, Vector3 p)
    {
        a = Flat(a);
        b = Flat(b);
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-6f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return (Vector3.Distance(p, a + ab * t), t);
    }

    /// <summary>The path point <paramref name="distance"/> metres from the start (the end beyond it, carried on along the last segment).</summary>
    private static Vector3 PointAt(IReadOnlyList<Vector3> points, float distance)
    {
        for (int i = 0; i < points.Count - 1; i++)
        {
            var a = Flat(points[i]);
            var b = Flat(points[i + 1]);
            float len = Vector3.Distance(a, b);
            if (distance <= len) return len > 0 ? a + (b - a) * (distance / len) : a;
            distance -= len;
        }
        var last = Flat(points[^1]);
        var before = Flat(points[^2]);
        var dir = last - before;
        return dir.LengthSquared() > 0 ? last + Vector3.Normalize(dir) * distance : last;
    }

    /// <summary>Sideways acceleration the rig is allowed in a turn, m/s²; the trailer starts to swing above it.</summary>
    public const float TurnGrip = 1.4f;
    /// <summary>Deceleration planned for slowing down before a turn or the stop, m/s².</summary>
    public const float Braking = 1.2f;

    /// <summary>
    /// The speed allowed by the bends within <paramref name="range"/> metres ahead: each bend allows
    /// √(grip × radius), and from here the rig must be able to brake down to that by the bend.
    /// </summary>
    private static float TurnLimit(IReadOnlyList<Vector3> points, float along, float range)
    {
        const float span = 4f;
        float limit = CruiseSpeed;
        var previous = PointAt(points, along + span) - PointAt(points, along);
        for (float d = 0; d <= range; d += span)
        {
            var next = PointAt(points, along + d + 2 * span) - PointAt(points, along + d + span);
            if (previous.LengthSquared() < 1e-4f || next.LengthSquared() < 1e-4f) break;
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(previous), Vector3.Normalize(next)), -1f, 1f));
            if (turn > 1e-3f)
            {
                float radius = span / turn;
                float atBend = MathF.Max(TurnSpeed * 0.6f, MathF.Min(CruiseSpeed, MathF.Sqrt(TurnGrip * radius)));
                limit = MathF.Min(limit, MathF.Sqrt(atBend * atBend + 2f * Braking * d));
            }
            previous = next;
        }
        return limit;
    }

    /// <summary>Speed through a crossing, where a car may come from the side.</summary>
    public const float CrossingSpeed = 6f;

    private bool CrossingAhead(Vector3 pos, Vector3 fwd)
    {
        foreach (var c in route!.Crossings)
        {
            var to = Flat(c) - pos;
            float ahead = Vector3.Dot(to, fwd);
            if (ahead > -8f && ahead < 22f && MathF.Abs(Vector3.Dot(to, new Vector3(fwd.Z, 0, -fwd.X))) < 10f) return true;
        }
        return false;
    }

    /// <summary>How far to either side of the truck's axis a car counts as in its way.</summary>
    public const float CorridorHalfWidth = 2.6f;
    /// <summary>Seconds ahead a car's course is followed to see whether it is about to cross in front.</summary>
    public const float CrossingLookAhead = 2f;

    private TrafficCar[] _cars = [];
    private Vector3[] _carWas = [];

    private void FindCars()
    {
        _cars = Host.Scenes.Active.FindFirst<TrafficManager>()?.traffics.SelectMany(t => t.cars).ToArray() ?? [];
        _carWas = new Vector3[_cars.Length];
        for (int i = 0; i < _cars.Length; i++) _carWas[i] = _cars[i].Transform.Position;
    }

    /// <summary>
    /// A traffic car in the truck's way within braking distance: in the corridor ahead now, or about to be by
    /// its own course (a car crossing at a junction, which a look straight ahead would only see too late).
    /// </summary>
    private bool SomethingAhead(VehicleController v, Vector3 fwd, float speed)
    {
        float reach = 8f + speed * speed / (2f * 2.5f) + speed * 0.8f;
        var front = Flat(v.Transform.Position) + fwd * 3f;
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        float dt = MathF.Max(Time.FixedDeltaTime, 1e-3f);
        bool blocked = false;
        for (int i = 0; i < _cars.Length; i++)
        {
            var car = _cars[i];
            if (car.IsDestroyed || !car.IsActiveAndEnabled) continue;
            var now = car.Transform.Position;
            var velocity = Flat(now - _carWas[i]) / dt;
            _carWas[i] = now;
            if (blocked) continue;
            var at = Flat(now) - front;
            // Only cars moving across or along the truck's way: one coming the other way waits for the rig itself.
            bool crossing = MathF.Abs(Vector3.Dot(velocity, right)) > 1f;
            blocked = InCorridor(at, fwd, right, reach) && Vector3.Dot(velocity, fwd) > -1f
                || crossing && InCorridor(at + velocity * CrossingLookAhead, fwd, right, MathF.Min(reach, 30f));
        }
        return blocked;
    }

    private static bool InCorridor(Vector3 at, Vector3 fwd, Vector3 right, float reach)
    {
        float ahead = Vector3.Dot(at, fwd);
        return ahead > -1f && ahead < reach && MathF.Abs(Vector3.Dot(at, right)) < CorridorHalfWidth;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
