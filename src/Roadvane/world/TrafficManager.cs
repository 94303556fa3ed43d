using System.Numerics;
using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.Services;
using Roadvane.World;

/// <summary>
/// Creates the traffic cars of every waypoint loop when the scene starts and switches whole loops on
/// near the player's vehicle and off far from it, so distant cars cost nothing. A quality chosen during
/// the drive (<see cref="ApplyQuality"/>) takes cars off each loop or puts more on it at once.
/// </summary>
public sealed class TrafficManager : Component
{
    private static readonly ILogger s_log = Log.For(typeof(TrafficManager));

    /// <summary>One waypoint loop and the cars made for it.</summary>
    public sealed class Traffic
    {
        public WaypointContainer? contaier;
        public int carNum;
        public Bounds bounds;
        public bool active = true;
        public List<TrafficCar> cars = new();
    }

    /// <summary>Counts cars over the whole run so every car has its own name.</summary>
    public static int uniqueId;

    /// <summary>
    /// Seed of the cars' speeds: the same traffic every time a scene is built, so a drive (and a test of
    /// one) meets the same cars at the same places.
    /// </summary>
    public int seed = DefaultSeed;
    public const int DefaultSeed = 1;

    public Traffic[] traffics = [];
    public TrafficCar[] tCarTemplates = [];
    public float activateMultiplier = 2f;

    /// <summary>The player's vehicle the loops are switched around (see <see cref="PlayerVehicle"/>).</summary>
    public Transform? target;

    private Random? _speeds;

    protected override void Start()
    {
        _speeds = new Random(seed);
        if (tCarTemplates.Length == 0)
        {
            s_log.LogError("Traffic manager '{Name}' has no car templates; no traffic", GameObject.Name);
            return;
        }
        foreach (var traffic in traffics)
        {
            var loop = traffic.contaier;
            if (loop == null || loop.Count == 0)
            {
                s_log.LogWarning("Traffic manager '{Name}' has a loop without waypoints", GameObject.Name);
                continue;
            }
            var bounds = new Bounds(loop.Position(0), Vector3.One);
            for (var i = 1; i < loop.Count; i++) bounds.Encapsulate(loop.Position(i));
            traffic.bounds = bounds;

            // The chosen graphics quality decides how many of the loop's cars drive.
            var cars = GraphicsQuality.Stored(Host.Preferences).TrafficCars(traffic.carNum);
            var spacing = loop.Count / Math.Max(cars, 1);
            for (var i = 0; i < cars; i++) AddCar(traffic, i * spacing);
        }
    }

    /// <summary>
    /// Gives each loop the share of its cars <paramref name="quality"/> drives: the last cars made leave, or new
    /// ones join, each at the waypoint farthest from the loop's cars and the player, so none appears on top of another.
    /// </summary>
    public void ApplyQuality(GraphicsQuality quality)
    {
        if (_speeds == null || tCarTemplates.Length == 0) return;
        Vector3? player = PlayerVehicle.TryGetPosition(target, out var at) ? at : null;
        foreach (var traffic in traffics)
        {
            var loop = traffic.contaier;
            if (loop == null || loop.Count == 0) continue;
            var wanted = quality.TrafficCars(traffic.carNum);
            while (traffic.cars.Count > wanted)
            {
                traffic.cars[^1].GameObject.Destroy();
                traffic.cars.RemoveAt(traffic.cars.Count - 1);
            }
            while (traffic.cars.Count < wanted) AddCar(traffic, FreestWaypoint(traffic, player));
        }
    }

    private void AddCar(Traffic traffic, int waypoint)
    {
        var template = tCarTemplates[traffic.cars.Count % tCarTemplates.Length];
        var copy = template.GameObject.Instantiate(GameObject);
        var car = copy.GetComponent<TrafficCar>()!;
        car.container = traffic.contaier;
        car.random = _speeds;
        car.currentWaypoint = waypoint;
        uniqueId++;
        copy.Name = "tCar" + uniqueId;
        traffic.cars.Add(car);
        // Templates wait switched off; their copies drive while their loop is switched on.
        copy.SetActive(traffic.active);
    }

    /// <summary>The waypoint of the loop farthest from its cars and from the player.</summary>
    private static int FreestWaypoint(Traffic traffic, Vector3? player)
    {
        var loop = traffic.contaier!;
        int best = 0;
        float bestGap = -1f;
        for (int w = 0; w < loop.Count; w++)
        {
            var at = loop.Position(w);
            float gap = player is { } p ? Vector3.DistanceSquared(at, p) : float.MaxValue;
            // Where each car is bound: a car of a loop switched off has not been placed on it yet.
            foreach (var car in traffic.cars) gap = MathF.Min(gap, Vector3.DistanceSquared(at, loop.Position(car.currentWaypoint)));
            if (gap > bestGap) (best, bestGap) = (w, gap);
        }
        return best;
    }

    protected override void Update()
    {
        if (!PlayerVehicle.TryGetPosition(target, out var player)) return;
        foreach (var traffic in traffics)
        {
            var d = Vector3.Distance(player, traffic.bounds.Center);
            var r = traffic.bounds.Extents.Length() * activateMultiplier;
            if (d < r && !traffic.active) Switch(traffic, true);
            else if (d >= r && traffic.active) Switch(traffic, false);
        }
    }

    private static void Switch(Traffic traffic, bool on)
    {
        foreach (var car in traffic.cars) car.GameObject.SetActive(on);
        traffic.active = on;
    }

    protected override void OnCloned()
    {
        traffics = traffics.Select(t => new Traffic { contaier = t.contaier, carNum = t.carNum, active = true }).ToArray();
    }
}
