namespace Roadvane.Engine.Vehicles;

/// <summary>
/// The vehicle kit's scene manager: knows the active player vehicle, the player's canvas object and the
/// active vehicle camera, announces every vehicle that starts, and pauses or continues the whole game.
/// One per scene; the last one created is <see cref="Instance"/>.
/// </summary>
public sealed class VehicleSceneManager : Component
{
    private static VehicleSceneManager? s_instance;

    /// <summary>The live manager of the running scenes, if any: never one left behind by another (disposed) host.</summary>
    public static VehicleSceneManager? Instance
    {
        get => s_instance is { IsDestroyed: false } m && m.Host == GameHost.Current ? m : null;
        private set => s_instance = value;
    }

    /// <summary>Raised when a vehicle of the running scenes has been built and started (player and AI vehicles alike).</summary>
    public event Action<VehicleController>? PlayerVehicleSpawned;

    /// <summary>True once the manager has started in the running scene.</summary>
    public static bool IsInitialized => Instance is { Initialized: true, IsDestroyed: false };

    public bool Initialized { get; private set; }

    /// <summary>The vehicle the player drives; the first player vehicle that starts unless set.</summary>
    public VehicleController? ActivePlayerVehicle { get; set; }
    /// <summary>The player's driving screen (dashboard canvas object).</summary>
    public GameObject? ActivePlayerCanvas { get; set; }
    public VehicleCamera? ActivePlayerCamera { get; set; }

    /// <summary>The engine camera of the active vehicle camera.</summary>
    public Camera? ActiveCamera => ActivePlayerCamera?.GetComponent<Camera>();

    protected internal override void Awake() => Instance = this;

    protected internal override void Start()
    {
        ActivePlayerCamera ??= Find<VehicleCamera>();
        if (ActivePlayerVehicle == null)
            foreach (var v in GameObject.Scene.FindAll<VehicleController>())
                if (v.GetComponent<VehicleAIDriver>() == null) { ActivePlayerVehicle = v; break; }
        Initialized = true;
    }

    protected internal override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    protected override void OnCloned() => PlayerVehicleSpawned = null;

    private T? Find<T>() where T : class
    {
        foreach (var scene in Host.Scenes.RunningScenes)
            foreach (var c in scene.FindAll<T>()) return c;
        return null;
    }

    /// <summary>A vehicle has started: the first player vehicle becomes the active one, and every vehicle is announced.</summary>
    internal static void Announce(VehicleController vehicle)
    {
        if (Instance is not { IsDestroyed: false } m) return;
        if (m.ActivePlayerVehicle == null && vehicle.GetComponent<VehicleAIDriver>() == null) m.ActivePlayerVehicle = vehicle;
        Events.InvokeEach(m.PlayerVehicleSpawned, vehicle, nameof(VehicleSceneManager) + "." + nameof(PlayerVehicleSpawned));
    }

    internal static void Forget(VehicleController vehicle)
    {
        if (Instance is { } m && m.ActivePlayerVehicle == vehicle) m.ActivePlayerVehicle = null;
    }

    /// <summary>Pauses the whole game: game time stops (no frame time, no physics steps) and all audio pauses.</summary>
    public static void Pause(GameHost? host = null)
    {
        host ??= Instance?.Host ?? GameHost.Current ?? throw new InvalidOperationException("no game host is running");
        host.Time.TimeScale = 0f;
        host.Audio.Paused = true;
    }

    /// <summary>Continues the game: time scale 1 and audio resumed, unless the player has switched the sound off.</summary>
    public static void Continue(GameHost? host = null)
    {
        host ??= Instance?.Host ?? GameHost.Current ?? throw new InvalidOperationException("no game host is running");
        host.Time.TimeScale = 1f;
        host.Audio.Paused = host.Audio.SoundSwitchedOff;
    }
}

/// <summary>
/// A computer driver: the scene manager never makes its vehicle the player's. With <see cref="Waypoints"/>
/// set it drives the loop: steers at the next waypoint, holds <see cref="TargetSpeed"/> and slows for bends.
/// </summary>
public sealed class VehicleAIDriver : Component
{
    /// <summary>The loop the driver follows, if any.</summary>
    public WaypointContainer? Waypoints { get; set; }
    /// <summary>km/h.</summary>
    public float TargetSpeed { get; set; } = 40f;
    /// <summary>A waypoint counts as reached within this distance, metres.</summary>
    public float ReachDistance { get; set; } = 8f;
    public int CurrentWaypoint { get; private set; }

    protected internal override void FixedUpdate()
    {
        var v = GetComponent<VehicleController>();
        if (v == null || Waypoints == null || Waypoints.Count == 0) return;
        var pos = v.Transform.Position;
        var target = Waypoints.Position(CurrentWaypoint);
        var flat = target - pos; flat.Y = 0;
        if (flat.Length() < ReachDistance) { CurrentWaypoint = (CurrentWaypoint + 1) % Waypoints.Count; return; }
        var local = v.Transform.InverseTransformDirection(System.Numerics.Vector3.Normalize(flat));
        float angle = MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg;
        var c = v.Controls;
        c.Steer = Math.Clamp(angle / MathF.Max(1f, v.MaxSteerAngleNow), -1f, 1f);
        // Slow down for sharp bends.
        float wanted = TargetSpeed * MathUtil.Lerp(1f, 0.35f, MathF.Abs(angle) / 60f);
        c.Throttle = v.Speed < wanted ? 1f : 0f;
        c.Brake = v.Speed > wanted + 8f ? 0.5f : 0f;
    }
}
