namespace Roadvane.Engine.Vehicles;

/// <summary>The kinds of on-screen driving controls.</summary>
public enum MobileControlMode { TouchButtons = 0, Tilt = 1, SteeringWheel = 2, Joystick = 3 }

/// <summary>
/// Fills a vehicle's <see cref="VehicleInput"/> every frame from the keyboard and the gamepad, as the
/// binding table says (<see cref="DriveBindings.Default"/>: arrows or WASD, space handbrake, C camera,
/// L lights, H horn, Q/E indicators, X hazard, I engine; left stick steers, right trigger throttle, left
/// trigger brake, south button handbrake, north camera), and from the on-screen controls
/// (<see cref="OnScreen"/>), taking the strongest of them.
/// </summary>
public sealed class VehicleInputMapper : Component
{
    /// <summary>The vehicle driven; the scene manager's player vehicle when not set.</summary>
    public VehicleController? Vehicle { get; set; }
    /// <summary>The camera switched by C; the scene manager's camera when not set.</summary>
    public VehicleCamera? Camera { get; set; }

    /// <summary>What the on-screen pedals and wheel ask for; UI widgets write here.</summary>
    public OnScreenDrivingControls OnScreen { get; } = new();

    public MobileControlMode Mode { get; private set; } = MobileControlMode.SteeringWheel;

    /// <summary>The binding table, asked for every frame so a change in the settings drives at once.</summary>
    public Func<DriveBindings> Bindings { get; set; } = static () => DriveBindings.Default;

    // Whether each action's gamepad input was pushed last frame: a trigger or stick bound to a one-shot action fires once per push.
    private readonly bool[] _padHeld = new bool[DriveBindings.Actions.Count];

    /// <summary>Switches the kind of on-screen controls (0 buttons, 1 tilt, 2 steering wheel, 3 joystick).</summary>
    public void SetMode(int mode)
    {
        if (mode < 0 || mode > 3) throw new ArgumentOutOfRangeException(nameof(mode), "0 .. 3");
        Mode = (MobileControlMode)mode;
        Events.InvokeEach(ModeChanged, Mode, nameof(VehicleInputMapper) + "." + nameof(ModeChanged));
    }

    public event Action<MobileControlMode>? ModeChanged;

    private VehicleController? Target => Vehicle ?? VehicleSceneManager.Instance?.ActivePlayerVehicle;

    protected internal override void Update()
    {
        var v = Target;
        if (v == null || v.IsDestroyed) return;
        var i = Input;
        var b = Bindings();
        float keySteer = b.KeyValue(i, DriveAction.SteerRight) - b.KeyValue(i, DriveAction.SteerLeft);
        float padSteer = b.PadValue(i, DriveAction.SteerRight) - b.PadValue(i, DriveAction.SteerLeft);

        var c = v.Controls;
        c.Throttle = Strongest(b.KeyValue(i, DriveAction.Throttle), b.PadValue(i, DriveAction.Throttle), OnScreen.Throttle);
        c.Brake = Strongest(b.KeyValue(i, DriveAction.Brake), b.PadValue(i, DriveAction.Brake), OnScreen.Brake);
        c.Steer = StrongestSigned(keySteer, padSteer, OnScreen.Steer);
        c.Handbrake = Strongest(b.KeyValue(i, DriveAction.Handbrake), b.PadValue(i, DriveAction.Handbrake), OnScreen.Handbrake);
        c.Horn = b.KeyValue(i, DriveAction.Horn) > 0 || b.PadValue(i, DriveAction.Horn) > DriveBindings.PressThreshold || OnScreen.Horn;

        if (Pressed(b, DriveAction.Lights) | OnScreen.TakeLights()) c.ToggleLightsRequested = true;
        if (Pressed(b, DriveAction.Engine) | OnScreen.TakeEngine()) c.StartStopEngineRequested = true;
        if (Pressed(b, DriveAction.IndicatorLeft)) c.IndicatorRequested = IndicatorState.Left;
        if (Pressed(b, DriveAction.IndicatorRight)) c.IndicatorRequested = IndicatorState.Right;
        if (Pressed(b, DriveAction.Hazard)) c.IndicatorRequested = IndicatorState.All;
        if (Pressed(b, DriveAction.Camera) | OnScreen.TakeCamera())
            (Camera ?? VehicleSceneManager.Instance?.ActivePlayerCamera)?.SwitchView();
    }

    /// <summary>True in the frame a key of <paramref name="action"/> went down or its gamepad input was pushed.</summary>
    private bool Pressed(DriveBindings b, DriveAction action)
    {
        bool padNow = b.PadValue(Input, action) > DriveBindings.PressThreshold;
        bool padPushed = padNow && !_padHeld[(int)action];
        _padHeld[(int)action] = padNow;
        return b.KeyDown(Input, action) || padPushed;
    }

    private static float Strongest(float a, float b, float c) => MathF.Max(a, MathF.Max(b, c));

    private static float StrongestSigned(float a, float b, float c)
    {
        var best = a;
        if (MathF.Abs(b) > MathF.Abs(best)) best = b;
        if (MathF.Abs(c) > MathF.Abs(best)) best = c;
        return best;
    }
}

/// <summary>The on-screen pedals, wheel and buttons, as values the UI widgets set; read by <see cref="VehicleInputMapper"/>.</summary>
public sealed class OnScreenDrivingControls
{
    private float _throttle, _brake, _steer, _handbrake;
    private bool _camera, _lights, _engine;

    public float Throttle { get => _throttle; set => _throttle = Math.Clamp(value, 0f, 1f); }
    public float Brake { get => _brake; set => _brake = Math.Clamp(value, 0f, 1f); }
    public float Steer { get => _steer; set => _steer = Math.Clamp(value, -1f, 1f); }
    public float Handbrake { get => _handbrake; set => _handbrake = Math.Clamp(value, 0f, 1f); }
    public bool Horn { get; set; }

    public void PressCamera() => _camera = true;
    public void PressLights() => _lights = true;
    public void PressEngine() => _engine = true;

    internal bool TakeCamera() { var b = _camera; _camera = false; return b; }
    internal bool TakeLights() { var b = _lights; _lights = false; return b; }
    internal bool TakeEngine() { var b = _engine; _engine = false; return b; }
}
