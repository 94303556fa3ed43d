using System.Collections;
using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.Platform;
using Roadvane.Services;
using Roadvane.World.PathFinding;
using UtilityScripts;

/// <summary>
/// Runs one delivery in "ShipmentState": picks the stored route and its level, places the truck at the
/// route start, owns the scene's event bus, counts the delivery time down, asks for a road path every
/// <see cref="repathTime"/> seconds for the guidance, puts the truck back when it leaves the playable
/// area and, when parking completes, pauses the game and unlocks the next level. Paying and the
/// out-of dialogs belong to the dashboard. Not signed in, the mission is a free drive: no timer, no
/// damage, no fuel use, no destination.
/// </summary>
public sealed class GamePlayController : Component
{
    private static readonly ILogger s_log = Log.For(typeof(GamePlayController));

    public const string DuplicateError = "GameSceneController already in the scene!";
    public const string NoRouteError = "ShipmentState has no route for the chosen level; back to the menu";
    /// <summary>Copies of the guidance point in the pool.</summary>
    public const int NavPointPoolSize = 255;
    /// <summary>
    /// The road path finder answers with the corners of the way (junctions up to 80 m apart); the guidance
    /// walks it in steps of at most this many metres, so the trail lies along the road.
    /// </summary>
    public const float NodeSpacing = 10f;
    /// <summary>Time given by <see cref="ResetTimer"/>, seconds.</summary>
    public const float BoughtTime = 60f;

    private static GamePlayController? s_instance;

    /// <summary>The live controller of the current mission scene; empty once it is destroyed.</summary>
    public static GamePlayController? Instance => s_instance is { IsDestroyed: false } c && c.Host == GameHost.Current ? c : null;

    /// <summary>The point the truck's direction arrow aims at.</summary>
    public static Vector3 closestPoint;

    /// <summary>Set by the scene builder.</summary>
    public GameServices services = null!;

    public EventManager<GameSceneEvent>? gameEvents;
    public float seconds = 3735f;
    public bool pauseTimer;
    public UiText? txTime;
    public LevelManager? levelManager;
    /// <summary>The road path finder; the scene builder hands it over.</summary>
    public IPathFinder? seeker;
    public LevelManager.Route? currentRoute;
    public Level? currentLevel;
    public Level? nextLevel;
    /// <summary>The delivery the server opened as this route started; the completed panel claims its payment with it.</summary>
    public string? deliveryId;
    public LevelManager.SaveSlot currentSaveSlot = new();
    public bool bTeleport = true;
    /// <summary>The playable area ("City/Play Area"); only its bounds are read.</summary>
    public BoxCollider? gameBounds;
    public float repathTime = 5f;
    public float repathTimer;
    public float distance = 50f;
    public int maxNavPoint = 40;
    public NavigationPoint? navPointTemplate;
    public Pool<NavigationPoint>? poolNavPoints;
    public List<NavigationPoint> listNavPoints = new();
    public bool bPointEnd;

    private bool _inert;
    private int _shownSeconds = int.MinValue;
    private Action<PathResult>? _onPath;
    private VehicleController? _vehicle;
    private readonly List<Vector3> _nodes = new();
    private (GameSceneEvent Event, Action<BaseEvent?> Handler)[] _handlers = [];

    /// <summary>The delivery time left, seconds.</summary>
    public float Seconds { get => seconds; set => seconds = value; }

    /// <summary>True when the player is not signed in to the backend: a free drive.</summary>
    public bool IsOffline => !(services?.Platform.Backend ?? Database.Backend).IsSignedIn;

    /// <summary>True once set-up has run (the first path, <see cref="GameSceneEvent.Started"/>).</summary>
    public bool IsSetUp { get; private set; }

    private static VehicleController? Vehicle => VehicleSceneManager.Instance?.ActivePlayerVehicle;

    protected override void Awake()
    {
        if (Instance != null)
        {
            s_log.LogError(DuplicateError);
            _inert = true;
            Enabled = false;
            return;
        }
        s_instance = this;
        closestPoint = Vector3.Zero;
        gameEvents = new EventManager<GameSceneEvent>();
        _handlers =
        [
            (GameSceneEvent.TimeOut, Ev_Timeout),
            (GameSceneEvent.HealthOut, Ev_HealthOut),
            (GameSceneEvent.FuelOut, Ev_FuelOut),
            (GameSceneEvent.ParkCompleted, Ev_ParkCompleted),
            (GameSceneEvent.ParkStarted, Ev_ParkStarted),
            (GameSceneEvent.ParkStopped, Ev_ParkStopped),
        ];
        foreach (var (e, handler) in _handlers) gameEvents.Register(e, handler);

        listNavPoints = new List<NavigationPoint>();
        levelManager ??= GetComponent<LevelManager>();
        int routeId = services != null ? LevelManager.ReadChosenRoute(services.Settings) : LevelManager.ReadChosenRoute();
        currentRoute = levelManager?.SetCurrent(routeId);
        if (currentRoute == null || levelManager == null || currentRoute.id >= levelManager.levels.Count)
        {
            // Nothing to deliver: say so and go back to the menu rather than drive without a destination.
            s_log.LogError(NoRouteError + " (route {RouteId})", routeId);
            _inert = true;
            gameEvents.TearDown();
            s_instance = null;
            Enabled = false;
            services?.Shell.LoadScene("Menu", 2, true);
            return;
        }
        currentLevel = levelManager.levels[currentRoute.id];
        seconds = currentLevel.deliveryTime;
        currentSaveSlot = LevelManager.ReadSaveSlot();
    }

    protected override void Start()
    {
        if (_inert) return;
        // The kit reports an empty tank or no health every frame; the bus latches each into one event.
        _vehicle = Vehicle;
        if (_vehicle != null)
        {
            _vehicle.Fuel.Exhausted += OnFuelExhausted;
            _vehicle.Damage.Exhausted += OnHealthExhausted;
        }
        StartRoutine(SetUp());
    }

    private void OnFuelExhausted(VehicleFuel _) => gameEvents?.Raise(GameSceneEvent.FuelOut, true, null);

    private void OnHealthExhausted(VehicleDamage _) => gameEvents?.Raise(GameSceneEvent.HealthOut, true, null);

    protected override void OnDestroy()
    {
        if (_inert || gameEvents == null) return;
        if (_vehicle is { IsDestroyed: false })
        {
            _vehicle.Fuel.Exhausted -= OnFuelExhausted;
            _vehicle.Damage.Exhausted -= OnHealthExhausted;
        }
        foreach (var (e, handler) in _handlers) gameEvents.Unregister(e, handler);
        gameEvents.TearDown();
        if (s_instance == this) s_instance = null;
    }

    private IEnumerator SetUp()
    {
        yield return null;
        if (navPointTemplate != null)
        {
            navPointTemplate.GameObject.SetActive(false);
            var parent = GameObject.Scene.CreateRoot("NavigationPoints");
            poolNavPoints = new Pool<NavigationPoint>(navPointTemplate, parent.Transform, NavPointPoolSize).Fill(parent.Transform);
        }
        yield return null;

        var vehicle = Vehicle;
        var route = currentRoute!;
        if (bTeleport && vehicle != null && route.start != null)
            vehicle.Place(route.start.Transform.Position, route.start.Transform.Rotation);
        if (seeker != null && vehicle != null && route.end != null)
            UpdateNavigationPoints(seeker.FindPathNow(vehicle.Transform.Position, route.end.Transform.Position));

        gameEvents!.Raise(GameSceneEvent.Started, false, null);
        txTime = VehicleSceneManager.Instance?.ActivePlayerCanvas?.Find("Dashboard/Img Timer/Tx Timer")?.GetComponent<UiText>();
        ShowTime();
        VehicleSceneManager.Instance?.ActivePlayerCamera?.SetLayerCullDistances(Roadvane.World.CityLayers.CameraCullDistances());

        if (IsOffline)
        {
            Enabled = false;
            if (vehicle != null)
            {
                vehicle.UseDamage = false;
                vehicle.UseFuel = false;
            }
            route.end?.SetActive(false);
            TruckSimAddon.Instance?.arrow?.GameObject.SetActive(false);
            listNavPoints.Clear();
            poolNavPoints?.Restore();
        }
        else
        {
            GameAnalytics.ProgressionEvent(GameAnalytics.Start, ProgressionName(currentLevel!));
            // The server pays a delivery it saw start, and not sooner than its route can be driven.
            var level = currentLevel!;
            Database.OpenDelivery(level.id, opened => deliveryId = opened?.DeliveryId);
        }
        IsSetUp = true;
    }

    public static string ProgressionName(Level level) => "level" + level.id.ToString(CultureInfo.InvariantCulture);

    protected override void Update()
    {
        if (!VehicleSceneManager.IsInitialized) return;
        if (!pauseTimer)
        {
            seconds -= Time.DeltaTime;
            ShowTime();
            if (seconds <= 0) gameEvents!.Raise(GameSceneEvent.TimeOut, true, null);
        }

        var vehicle = Vehicle;
        if (vehicle == null || currentRoute == null) return;
        if (IsSetUp && seeker != null && currentRoute.end != null && (float)Host.Time.Time > repathTimer && seeker.PendingRequests == 0)
        {
            repathTimer = (float)Host.Time.Time + repathTime;
            seeker.RequestPath(vehicle.Transform.Position, currentRoute.end.Transform.Position, _onPath ??= UpdateNavigationPoints);
        }

        if (gameBounds != null && currentRoute.start != null && !Inside(gameBounds.Bounds, vehicle.Transform.Position))
        {
            var start = currentRoute.start.Transform;
            vehicle.Place(start.Position, MathUtil.LookRotation(start.Forward, Vector3.UnitY));
        }
    }

    private static bool Inside(Bounds b, Vector3 p) =>
        p.X >= b.Min.X && p.X <= b.Max.X && p.Y >= b.Min.Y && p.Y <= b.Max.Y && p.Z >= b.Min.Z && p.Z <= b.Max.Z;

    /// <summary>The countdown as "mm:ss" (hours are not shown); the text is only rewritten when the second changes.</summary>
    private void ShowTime()
    {
        if (txTime == null) return;
        int t = (int)seconds;
        if (t == _shownSeconds) return;
        _shownSeconds = t;
        txTime.Text = FormatTime(seconds);
    }

    /// <summary>Whole seconds toward zero, then minutes and seconds of the hour, each at least two digits.</summary>
    public static string FormatTime(float seconds)
    {
        int t = (int)seconds;
        int minutes = t % 3600 / 60;
        int secs = t % 3600 % 60;
        return minutes.ToString("D2", CultureInfo.InvariantCulture) + ":" + secs.ToString("D2", CultureInfo.InvariantCulture);
    }

    /// <summary>Turns a computed path into the trail of guidance points and the aim point of the arrow.</summary>
    public void UpdateNavigationPoints(PathResult path)
    {
        if (!path.IsComplete || IsDestroyed) return;
        listNavPoints.Clear();
        poolNavPoints?.Restore();
        var nodes = Nodes(path.Points);
        int n = nodes.Count;
        if (n == 0) return;
        closestPoint = nodes[0];
        var v = Vehicle?.Transform.Position ?? nodes[0];
        int crossing = 0;
        for (int i = 0; i < n; i++)
        {
            var a = nodes[i];
            var b = nodes[Math.Min(n - 1, i + 1)];
            if (Vector3.Distance(a, v) < distance && Vector3.Distance(b, v) > distance)
            {
                crossing = i;
                if (i < n - 4) closestPoint = a;
                else
                {
                    closestPoint = EndPosition(a);
                    bPointEnd = true;
                }
                break;
            }
        }
        if (bPointEnd) closestPoint = EndPosition(closestPoint);

        int m = Math.Min(maxNavPoint, n);
        if (poolNavPoints != null)
            for (int j = Math.Max(0, crossing - 1); j <= m - 2; j++)
            {
                var point = poolNavPoints.Get();
                if (point == null) break;
                point.Transform.Position = nodes[j] + Vector3.UnitY;
                listNavPoints.Add(point);
            }
        repathTimer = (float)Host.Time.Time + repathTime;
    }

    /// <summary>The path's points with points added between them, at most <see cref="NodeSpacing"/> apart.</summary>
    private List<Vector3> Nodes(IReadOnlyList<Vector3> points)
    {
        _nodes.Clear();
        for (int i = 0; i < points.Count; i++)
        {
            if (i > 0)
            {
                var from = points[i - 1];
                var along = points[i] - from;
                int steps = (int)MathF.Ceiling(along.Length() / NodeSpacing);
                for (int k = 1; k < steps; k++) _nodes.Add(from + along * (k / (float)steps));
            }
            _nodes.Add(points[i]);
        }
        return _nodes;
    }

    private Vector3 EndPosition(Vector3 fallback) => currentRoute?.end?.Transform.Position ?? fallback;

    /// <summary>The player bought more time: the countdown starts again from 60 seconds.</summary>
    public void ResetTimer()
    {
        s_log.LogInformation("Timer resetted {Seconds}", seconds);
        seconds = BoughtTime;
        _shownSeconds = int.MinValue;
        ShowTime();
    }

    public void TestFuel()
    {
        if (Vehicle is { } v) v.FuelTank = 0;
    }

    public void TestHealth()
    {
        if (Vehicle is { } v) v.Health = 0;
    }

    public void TestTimer() => seconds = 0;

    public void Ev_Timeout(BaseEvent? _) { }

    public void Ev_HealthOut(BaseEvent? _) { }

    public void Ev_FuelOut(BaseEvent? _) { }

    public void Ev_ParkStarted(BaseEvent? _) => pauseTimer = true;

    public void Ev_ParkStopped(BaseEvent? _) => pauseTimer = false;

    /// <summary>Once per mission: pause, unlock the next level, leave the menu its message, save and report.</summary>
    public void Ev_ParkCompleted(BaseEvent? _)
    {
        VehicleSceneManager.Pause(Host);
        var manager = levelManager!;
        int levelId = LevelManager.SaveSlot.NextLevelId(currentRoute!.id, manager.routes.Count);
        if (currentSaveSlot.IsNewLevel(levelId) && levelId < manager.levels.Count)
        {
            nextLevel = manager.levels[levelId];
            var text = services?.Shell.Text("notify_newlevel") ?? Localization.GetText("notify_newlevel");
            var message = string.Format(CultureInfo.InvariantCulture, text, nextLevel.cityName, nextLevel.payment);
            if (services != null) services.Settings.NewLevelMessage.Value = message;
            else Host.Preferences.SetString(UtilityScript.Storage.Keys.NewLevelMessage, message);
        }
        currentSaveSlot.AddLevel(levelId);
        LevelManager.WriteSaveSlot(currentSaveSlot);
        GameAnalytics.ProgressionEvent(GameAnalytics.Complete, ProgressionName(currentLevel!));
    }
}
