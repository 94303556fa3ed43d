namespace Roadvane.Engine.Vehicles;

/// <summary>The kinds of on-screen driving controls.</summary>
public enum MobileControlMode { TouchButtons = 0, Tilt = 1, SteeringWheel = 2, Joystick = 3 }

/// <summary>
/// Fills a vehicle's <see cref="VehicleInput"/> every frame from the keyboard (arrows or WASD, space
/// handbrake, C camera, L lights, H horn, Q/E indicators, X hazard, I engine), the gamepad (left stick
/// steers, right trigger throttle, left trigger brake, south button handbrake, north camera) and the
/// on-screen controls (<see cref="OnScreen"/>), taking the strongest of them.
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
        float keyThrottle = i.GetKey(Key.Up) || i.GetKey(Key.W) ? 1f : 0f;
        float keyBrake = i.GetKey(Key.Down) || i.GetKey(Key.S) ? 1f : 0f;
        float keySteer = (i.GetKey(Key.Right) || i.GetKey(Key.D) ? 1f : 0f) - (i.GetKey(Key.Left) || i.GetKey(Key.A) ? 1f : 0f);

        var c = v.Controls;
        c.Throttle = Strongest(keyThrottle, i.GetAxis(GamepadAxis.RightTrigger), OnScreen.Throttle);
        c.Brake = Strongest(keyBrake, i.GetAxis(GamepadAxis.LeftTrigger), OnScreen.Brake);
        float padSteer = MathF.Abs(i.GetAxis(GamepadAxis.LeftX)) > 0.1f ? i.GetAxis(GamepadAxis.LeftX) : 0f;
        c.Steer = StrongestSigned(keySteer, padSteer, OnScreen.Steer);
        c.Handbrake = Strongest(i.GetKey(Key.Space) ? 1f : 0f, i.GetGamepadButton(GamepadButton.South) ? 1f : 0f, OnScreen.Handbrake);
        c.Horn = i.GetKey(Key.H) || OnScreen.Horn;

        if (i.GetKeyDown(Key.L) || OnScreen.TakeLights()) c.ToggleLightsRequested = true;
        if (i.GetKeyDown(Key.I) || OnScreen.TakeEngine()) c.StartStopEngineRequested = true;
        if (i.GetKeyDown(Key.Q)) c.IndicatorRequested = IndicatorState.Left;
        if (i.GetKeyDown(Key.E)) c.IndicatorRequested = IndicatorState.Right;
        if (i.GetKeyDown(Key.X)) c.IndicatorRequested = IndicatorState.All;
        if (i.GetKeyDown(Key.C) || i.GetGamepadButtonDown(GamepadButton.North) || OnScreen.TakeCamera())
            (Camera ?? VehicleSceneManager.Instance?.ActivePlayerCamera)?.SwitchView();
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
