using System.Numerics;
using Roadvane.Content;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.World;
using UtilityScripts;

/// <summary>
/// Stand-in for the delivery mission until the real one exists: the shipped city drawn from plain
/// boxes and slabs with colliders, the vehicle kit's truck and trailer at the first start point
/// (arrow keys or WASD, space for the handbrake, C for the camera), and a few cars going round traffic
/// loops (scenery only). Without a readable city file a generated grid of blocks takes its place.
/// </summary>
public sealed class ShipmentStateSceneBuilder : ISceneBuilder
{
    private static readonly Color Asphalt = Color.FromHex("#3C3F44");
    private static readonly Color Pavement = Color.FromHex("#9A9A92");

    public IEnumerable<float> Build(Scene scene)
    {
        scene.CreateRoot("Sun").Rotated(new Vector3(45, 35, 0)).AddComponent<Light>();
        var ambient = scene.CreateRoot("Ambient").AddComponent<Light>();
        ambient.Kind = LightKind.Ambient;
        ambient.Intensity = 0.4f;
        yield return 0.1f;

        CityData? city = null;
        try { city = CityLoader.Load(Path.GetDirectoryName(ContentRoot.Path)!); }
        catch (Exception e) when (e is ContentException or IOException)
        {
            Log.Error($"The city could not be loaded, showing a generated one: {e.Message}");
        }

        var start = (Position: new Vector3(3.5f, 0, -200), Heading: 0f);
        var ground = scene.CreateRoot("Ground Collider").At(new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>().Size = new Vector3(4000, 1, 4000);
        if (city != null)
        {
            BuildCity(scene, city);
            if (city.StartPoints.Count > 0) start = (city.StartPoints[0].Position, city.StartPoints[0].Heading);
        }
        else
        {
            PlaceholderProps.Ground(scene, 2000);
            PlaceholderProps.City(scene, 24, blockSize: 40f, roadWidth: 14f, seed: 7);
        }
        yield return 0.8f;

        var kit = scene.CreateRoot("Vehicle Kit");
        kit.AddComponent<VehicleSceneManager>();
        kit.AddComponent<VehicleInputMapper>();
        var truck = VehicleRigBuilder.BuildTruck(scene, "Truck", start.Position + new Vector3(0, 0.2f, 0), CityAxes.Rotation(start.Heading));
        VehicleRigBuilder.BuildTrailer(scene, "Trailer", truck);
        var camera = scene.CreateRoot("Main Camera");
        camera.AddComponent<Camera>().Far = 900;
        var chase = camera.AddComponent<VehicleCamera>();
        // Far enough back to see the trailer whole.
        chase.ChaseDistance = 26f;
        chase.ChaseHeight = 8f;
        // Buildings (layer 10) and small scenery (layer 12) are not drawn far away.
        var distances = new float[32];
        distances[10] = 250f;
        distances[12] = 110f;
        chase.SetLayerCullDistances(distances);

        var canvas = Ui.Canvas(scene, "Stand-in HUD");
        var speed = Ui.Text(canvas, "Tx Speed", "0 km/h", UiLayout.At(UiAnchor.BottomRight, -40, 40, 300, 60), 44, TextAlign.MiddleRight, Color.White);
        speed.Bold = true;
        Ui.Text(canvas, "Tx Keys", "Arrows or WASD drive, Space brakes hard, C changes the camera",
            UiLayout.At(UiAnchor.BottomLeft, 40, 40, 800, 40), 22, TextAlign.MiddleLeft, new Color(1, 1, 1, 0.85f));
        speed.GameObject.AddComponent<SpeedReadout>().Vehicle = truck;

        if (city != null)
        {
            Color[] paints = { Color.FromHex("#E9E9E9"), Color.FromHex("#2E5C8A"), Color.FromHex("#D9B23B"), Color.FromHex("#7A2E2E") };
            for (int i = 1; i < city.TrafficLoops.Count; i++)
            {
                var car = scene.CreateRoot($"Car {i}");
                PlaceholderProps.Box(car, "Body", new Vector3(0, 0.75f, 0), new Vector3(1.8f, 1.1f, 4.2f), paints[i % paints.Length]);
                PlaceholderProps.Box(car, "Roof", new Vector3(0, 1.55f, -0.3f), new Vector3(1.6f, 0.6f, 2.2f), paints[i % paints.Length]);
                var follow = car.AddComponent<FollowWaypoints>();
                follow.Waypoints = city.TrafficLoops[i].Waypoints;
                follow.Speed = 9f;
            }
        }
        yield return 1f;
    }

    private static void BuildCity(Scene scene, CityData city)
    {
        var root = scene.CreateRoot("City");
        foreach (var s in city.Surfaces)
            Slab(root, s.Id, s.Center, s.Size, 0.2f, Tint(s.Color, s.Solid ? 1f : 0.85f));
        foreach (var b in city.Blocks)
            Slab(root, b.Id, b.Center + new Vector3(0, 0.15f, 0), b.Size, 0.15f,
                b.Kind == "park" ? Color.FromHex("#6FA35A") : b.Kind == "lot" ? Color.FromHex("#8E8E88") : Pavement);
        foreach (var road in city.Roads)
            for (int i = 1; i < road.Path.Count; i++)
            {
                Vector3 a = road.Path[i - 1], b = road.Path[i];
                var along = b - a;
                var piece = PlaceholderProps.Box(root, $"{road.Id} {i}", (a + b) / 2 + new Vector3(0, 0.03f, 0),
                    new Vector3(road.Width, 0.06f, along.Length() + (road.Kind == RoadKind.Curve ? road.Width * 0.3f : 0)), Asphalt);
                // Slope and heading of the piece: its length runs along +Z.
                piece.Transform.LocalRotation = MathUtil.LookRotation(Vector3.Normalize(along), Vector3.UnitY);
                // The ground collider carries flat roads; ramps and the deck need their own.
                if (MathF.Abs(along.Y) > 0.01f || a.Y > 0.05f) piece.GameObject.AddComponent<BoxCollider>().Size = piece.Size;
            }
        foreach (var j in city.Junctions)
            Slab(root, j.Id, j.Center + new Vector3(0, 0.035f, 0), j.Size, 0.07f, Asphalt);
        foreach (var b in city.Buildings.Concat(city.Props))
        {
            var box = PlaceholderProps.Box(root, b.Id, b.Center, b.Size, Tint(b.Color));
            box.GameObject.Layer = b.Layer;
            if (b.Collider) box.GameObject.AddComponent<BoxCollider>().Size = b.Size;
        }
        foreach (var bridge in city.Bridges)
            foreach (var part in bridge.Pillars.Append(bridge.Deck))
                PlaceholderProps.Box(root, part.Id, part.Center, part.Size, Tint(part.Color)).GameObject.AddComponent<BoxCollider>().Size = part.Size;
        foreach (var p in city.ParkingPlaces)
        {
            Slab(root, p.Lot.Id, p.Lot.Center, p.Lot.Size, 0.1f, Tint(p.Lot.Color));
            var box = p.WorldBox;
            var marker = PlaceholderProps.Box(root, p.Id, box.Center, box.Size, Color.FromHex("#F2D13B"));
            marker.Wireframe = true;
        }
    }

    /// <summary>A flat slab whose top lies at <paramref name="top"/>.Y.</summary>
    private static MeshRenderer Slab(GameObject parent, string name, Vector3 top, Vector2 size, float thickness, Color color) =>
        PlaceholderProps.Box(parent, name, top - new Vector3(0, thickness / 2, 0), new Vector3(size.X, thickness, size.Y), color);

    private static Color Tint(CityColor c, float alpha = 1f) => Color.FromBytes(c.R, c.G, c.B, (byte)(alpha * 255));
}

/// <summary>Shows a vehicle's speed in the text on its object.</summary>
public sealed class SpeedReadout : Component
{
    private UiText? _text;
    private int _shown = -1;

    public VehicleController? Vehicle { get; set; }

    protected override void Awake() => _text = GetComponent<UiText>();

    protected override void Update()
    {
        if (_text == null || Vehicle == null) return;
        int kmh = (int)MathF.Round(MathF.Abs(Vehicle.Speed));
        if (kmh == _shown) return;
        _shown = kmh;
        _text.Text = $"{kmh} km/h";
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
