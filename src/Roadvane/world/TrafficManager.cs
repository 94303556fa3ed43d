using System.Numerics;
using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.Services;
using Roadvane.World;

/// <summary>
/// Creates the traffic cars of every waypoint loop when the scene starts and switches whole loops on
/// near the player's vehicle and off far from it, so distant cars cost nothing.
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

    protected override void Start()
    {
        var speeds = new Random(seed);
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
            for (var i = 0; i < cars; i++)
            {
                var template = tCarTemplates[i % tCarTemplates.Length];
                var copy = template.GameObject.Instantiate(GameObject);
                var car = copy.GetComponent<TrafficCar>()!;
                car.container = loop;
                car.random = speeds;
                car.currentWaypoint = i * spacing;
                uniqueId++;
                copy.Name = "tCar" + uniqueId;
                // Templates wait switched off; their copies drive.
                copy.SetActive(true);
                traffic.cars.Add(car);
            }
        }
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
