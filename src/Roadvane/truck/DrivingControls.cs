using System.Numerics;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;

namespace Roadvane.Truck;

/// <summary>
/// The on-screen driving controls of the mission: pedals (always), and the steering of the chosen kind:
/// left/right buttons (0 "buttons"), tilt (1 "gyro": the pointer's horizontal position or the gamepad's
/// right stick) or a wheel dragged with the pointer (2 "steering_wheel"). The kind is stored under
/// "#control_settings" (default 2) and follows the kit's mode when the settings change it.
/// Everything is written into the kit's <see cref="OnScreenDrivingControls"/>; keyboard and gamepad keep working beside it.
/// </summary>
public sealed class DrivingControls : Component
{
    public const string m_sKeyControls = UtilityScript.Storage.Keys.ControlSettings;
    public const int DefaultControls = UtilityScript.Storage.Keys.DefaultControlSettings;

    public VehicleInputMapper? mapper;
    public GameObject? goButtons, goTilt, goWheel;
    public UiButton? btnLeft, btnRight, btnThrottle, btnBrake;
    /// <summary>The top buttons that show a state: lit while the lamps are on, or the mirror shows.</summary>
    public UiButton? btnLights, btnMirror;
    /// <summary>The mirror's picture on the screen (shown by <see cref="RearViewMirror"/>).</summary>
    public GameObject? goMirrorPicture;
    public UiRect? wheelRect;

    /// <summary>How a held pedal and a switched-on button look: the pedal darkened, the button lit amber.</summary>
    public static readonly Color HeldShade = new(0.5f, 0.5f, 0.5f);
    public static readonly Color OnColor = new(0.85f, 0.55f, 0.08f, 0.9f);

    /// <summary>Wheel turn (degrees) that gives full lock; the wheel springs back when let go.</summary>
    public float wheelLockDegrees = 135f;
    public float wheelReturnRate = 360f;

    private bool _left, _right, _throttle, _brake;
    private bool _dragging;
    private float _lastPointerAngle;
    private float _wheelAngle;
    private readonly Dictionary<UiButton, Color> _baseColors = new();

    public MobileControlMode Mode => mapper?.Mode ?? MobileControlMode.SteeringWheel;
    /// <summary>The drag's angle, degrees clockwise: what the wheel steers by.</summary>
    public float WheelAngle => _wheelAngle;
    /// <summary>The angle the wheel is drawn at: the drag while dragged, else the truck's steering from any input.</summary>
    public float ShownWheelAngle { get; private set; }

    protected override void Start()
    {
        foreach (var b in new[] { btnThrottle, btnBrake, btnLights, btnMirror })
            if (b?.TargetGraphic is { } g) _baseColors[b] = g.Color;
        Hold(btnLeft, v => _left = v);
        Hold(btnRight, v => _right = v);
        Hold(btnThrottle, v => _throttle = v);
        Hold(btnBrake, v => _brake = v);
        if (mapper == null) return;
        mapper.ModeChanged += Show;
        int stored = Host.Preferences.GetInt(m_sKeyControls, DefaultControls);
        // A stored kind the mission does not offer falls back to the default rather than leaving no steering.
        mapper.SetMode(stored is >= 0 and <= 2 ? stored : DefaultControls);
    }

    protected override void OnDestroy()
    {
        if (mapper != null) mapper.ModeChanged -= Show;
    }

    private static void Hold(UiButton? button, Action<bool> set)
    {
        if (button == null) return;
        button.OnPress.AddListener(() => set(true));
        button.OnRelease.AddListener(() => set(false));
    }

    private void Show(MobileControlMode mode)
    {
        goButtons?.SetActive(mode == MobileControlMode.TouchButtons);
        goTilt?.SetActive(mode == MobileControlMode.Tilt);
        goWheel?.SetActive(mode == MobileControlMode.SteeringWheel);
        _left = _right = _dragging = false;
        _wheelAngle = 0;
    }

    protected override void Update()
    {
        if (mapper == null) return;
        var onScreen = mapper.OnScreen;
        onScreen.Throttle = _throttle ? 1f : 0f;
        onScreen.Brake = _brake ? 1f : 0f;
        onScreen.Steer = Mode switch
        {
            MobileControlMode.TouchButtons => (_right ? 1f : 0f) - (_left ? 1f : 0f),
            MobileControlMode.Tilt => TiltSteer(),
            MobileControlMode.SteeringWheel => WheelSteer(),
            _ => 0f,
        };
        ShowState();
    }

    /// <summary>
    /// Pedals darken while held from any input (screen, keys, gamepad triggers); the wheel turns with the
    /// truck's steering; the lights and mirror buttons light up while switched on.
    /// </summary>
    private void ShowState()
    {
        var controls = mapper?.Vehicle?.Controls;
        // A pedal held on the screen already shows the button's pressed tint.
        Shade(btnThrottle, !_throttle && controls?.Throttle > 0.05f ? HeldShade : Color.White, null);
        Shade(btnBrake, !_brake && controls?.Brake > 0.05f ? HeldShade : Color.White, null);
        Shade(btnLights, Color.White, mapper?.Vehicle?.Lights.LowBeams == true ? OnColor : null);
        Shade(btnMirror, Color.White, TruckSimAddon.Instance?.IsMirrorActive == true ? OnColor : null);
        ShownWheelAngle = _dragging || controls == null ? _wheelAngle : controls.Steer * wheelLockDegrees;
        // The drawn wheel turns with the steering (screen rotation is anticlockwise-positive).
        if (wheelRect != null) wheelRect.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -ShownWheelAngle * MathUtil.Deg2Rad);
    }

    private void Shade(UiButton? button, Color shade, Color? replace)
    {
        if (button?.TargetGraphic is not { } g || !_baseColors.TryGetValue(button, out var baseColor)) return;
        var c = replace ?? baseColor;
        g.Color = new Color(c.R * shade.R, c.G * shade.G, c.B * shade.B, c.A);
    }

    /// <summary>Tilt stands in as the pointer's place across the window (centre straight on), or the right stick.</summary>
    private float TiltSteer()
    {
        var stick = Input.GetAxis(GamepadAxis.RightX);
        if (MathF.Abs(stick) > 0.1f) return stick;
        if (Host.Ui.IsPointerOverUi || Host.ScreenWidth <= 0) return 0f;
        float half = Host.ScreenWidth / 2f;
        float x = (Input.PointerPosition.X - half) / half;
        return MathF.Abs(x) < 0.05f ? 0f : Math.Clamp(x, -1f, 1f);
    }

    private float WheelSteer()
    {
        float dt = Time.UnscaledDeltaTime;
        if (wheelRect != null)
        {
            var pointer = Input.PointerPosition;
            var rect = wheelRect.ScreenRect;
            var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
            if (Input.GetPointerDown() && wheelRect.ScreenRect.Contains(pointer))
            {
                _dragging = true;
                _lastPointerAngle = PointerAngle(pointer, centre);
            }
            if (_dragging && !Input.GetPointer()) _dragging = false;
            if (_dragging)
            {
                float a = PointerAngle(pointer, centre);
                _wheelAngle = Math.Clamp(_wheelAngle + MathUtil.DeltaAngle(_lastPointerAngle, a), -wheelLockDegrees, wheelLockDegrees);
                _lastPointerAngle = a;
            }
            else _wheelAngle = MathUtil.MoveTowards(_wheelAngle, 0f, wheelReturnRate * dt);
        }
        return _wheelAngle / wheelLockDegrees;
    }

    /// <summary>Clockwise angle of the pointer about the wheel's centre, degrees (window pixels, y down).</summary>
    private static float PointerAngle(Vector2 pointer, Vector2 centre)
    {
        var d = pointer - centre;
        return MathF.Atan2(d.X, -d.Y) * MathUtil.Rad2Deg;
    }
}
