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
    public UiRect? wheelRect;

    /// <summary>Wheel turn (degrees) that gives full lock; the wheel springs back when let go.</summary>
    public float wheelLockDegrees = 135f;
    public float wheelReturnRate = 360f;

    private bool _left, _right, _throttle, _brake;
    private bool _dragging;
    private float _lastPointerAngle;
    private float _wheelAngle;

    public MobileControlMode Mode => mapper?.Mode ?? MobileControlMode.SteeringWheel;
    public float WheelAngle => _wheelAngle;

    protected override void Start()
    {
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
            // The drawn wheel turns with the drag (screen rotation is anticlockwise-positive).
            wheelRect.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -_wheelAngle * MathUtil.Deg2Rad);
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
