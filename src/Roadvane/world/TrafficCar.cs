using System.Numerics;
using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;

/// <summary>
/// One kinematic traffic car: follows its waypoint loop, looks ahead with three rays on the traffic
/// layer each physics step, waits while the player, a parking zone or another car is in front of it and
/// accelerates from <see cref="baseSpeed"/> to its own top speed again once the road is free.
/// </summary>
public sealed class TrafficCar : Component
{
    private static readonly ILogger s_log = Log.For(typeof(TrafficCar));

    public enum CarState
    {
        Driving = 0,
        Waiting = 1,
    }

    public const string PlayerTag = "Player";
    public const string ParkingTag = "Parking";
    public const string TrafficCarTag = "TrafficCar";

    /// <summary>The only layer the look-ahead rays test.</summary>
    public const int SensingLayer = 9;
    public const int SensingMask = 1 << SensingLayer;

    private const float SideRayDegrees = 10f;

    public static float speed = 20f;
    public static float baseSpeed = 5f;
    public static float speedBoost = 6f;

    public WaypointContainer? container;
    /// <summary>Where the car's top speed is drawn from: its traffic's seeded one, else any.</summary>
    public Random? random;
    public int currentWaypoint;
    public float radius = 15f;
    public int resultBuffer = 5;
    public RaycastHit[]? results;
    public float dotProduct;
    public CarState carState;
    public float maxSpeed;
    public float t;
    public GameObject[] wheels = [];
    public Ray[] rays = new Ray[3];
    public Vector3 origin;

    /// <summary>The waypoint the car is heading for.</summary>
    public Vector3 NextWaypoint() => container!.Position(currentWaypoint + 1);

    protected override void Awake()
    {
        // A copy made from a template finds its own wheels; the field copy still points at the template's.
        var holder = GameObject.Find("Wheels");
        if (holder != null) wheels = holder.Children.ToArray();
        rays = new Ray[3];
    }

    protected override void Start()
    {
        if (container == null || container.Count == 0)
        {
            s_log.LogWarning("Traffic car '{Name}' has no waypoints and stays parked", GameObject.Name);
            Enabled = false;
            return;
        }
        var here = container.Position(currentWaypoint);
        var ahead = NextWaypoint() - here;
        var rotation = ahead.LengthSquared() > 1e-8f ? MathUtil.LookRotation(Vector3.Normalize(ahead), Vector3.UnitY) : Transform.Rotation;
        Transform.SetPositionAndRotation(here, rotation);
        results = new RaycastHit[resultBuffer];
        maxSpeed = baseSpeed + (random ?? Random.Shared).NextSingle() * baseSpeed;
    }

    protected override void FixedUpdate()
    {
        if (container == null || results == null) return;
        carState = CarState.Driving;
        origin = Transform.Position + Vector3.UnitY * 2f;
        var forward = Transform.Forward;
        var up = Transform.Up;
        rays[0] = new Ray(origin, forward);
        rays[1] = new Ray(origin, Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, SideRayDegrees * MathUtil.Deg2Rad)));
        rays[2] = new Ray(origin, Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, -SideRayDegrees * MathUtil.Deg2Rad)));

        var physics = Host.Physics;
        foreach (var ray in rays)
        {
            // Parking zones are trigger volumes, so the rays look at triggers too.
            var count = physics.RaycastNonAlloc(ray.Origin, ray.Direction, results, radius, SensingMask, includeTriggers: true);
            for (var i = 0; i < count; i++)
            {
                if (!Blocks(results[i].Collider)) continue;
                carState = CarState.Waiting;
                t = 0;
                return;
            }
        }

        var dt = Time.FixedDeltaTime;
        if (Vector3.Distance(Transform.Position, NextWaypoint()) < 1f) currentWaypoint = (currentWaypoint + 1) % container.Count;
        t += dt / speedBoost;
        speed = MathUtil.Lerp(baseSpeed, maxSpeed, t);

        var before = Transform.Position;
        var target = NextWaypoint();
        var moved = MathUtil.MoveTowards(before, target, speed * dt);
        var look = target - before;
        var rotation = look.LengthSquared() > 1e-8f ? MathUtil.LookRotation(Vector3.Normalize(look), Vector3.UnitY) : Transform.Rotation;
        Transform.SetPositionAndRotation(moved, rotation);

        var spin = Quaternion.CreateFromAxisAngle(Transform.Right, speed * 90f * dt * MathUtil.Deg2Rad);
        foreach (var wheel in wheels) wheel.Transform.Rotation = Quaternion.Normalize(spin * wheel.Transform.Rotation);
    }

    /// <summary>
    /// The player's rig, a parking zone or another car. A hit counts by the tag of the collider's object
    /// or of the body it belongs to (a rig tags its root, its colliders sit on child parts). A car knows
    /// its own colliders by the car component above them, so no collider of its own, whatever its tag
    /// or name, ever stops it.
    /// </summary>
    internal bool Blocks(Collider? hit)
    {
        if (hit == null) return false;
        if (Tagged(hit, PlayerTag) || Tagged(hit, ParkingTag)) return true;
        return Tagged(hit, TrafficCarTag) && hit.GetComponentInParent<TrafficCar>() != this;
    }

    private static bool Tagged(Collider hit, string tag) =>
        hit.GameObject.CompareTag(tag) || (hit.AttachedRigidbody?.GameObject.CompareTag(tag) ?? false);

    protected override void OnCloned()
    {
        results = null;
        rays = new Ray[3];
        wheels = [];
    }
}
