using System.Numerics;

namespace Roadvane.Engine.Vehicles;

/// <summary>A camera mount on a vehicle (the game's hood cameras implement it).</summary>
public interface IHoodCameraMount
{
    /// <summary>This view is the cab view: the vehicle shows its interior while it is the current hood view.</summary>
    bool IsInterior { get; }
    /// <summary>Field of view wanted for this view, degrees.</summary>
    float FieldOfView { get; }
    /// <summary>Settles the jitter of a camera just attached to a moving body.</summary>
    void FixShake();
}

public enum VehicleCameraView { Chase, Hood, Wheel, Top }

/// <summary>
/// The vehicle camera. Its switch counter picks the view: 0 the chase view behind the vehicle, 1..3 the
/// first to third hood mount (missing ones are skipped), 4 the wheel (fixed) view, 5 the top view when
/// enabled; switching past the last returns to 0. After every switch <see cref="ViewSwitched"/> is raised;
/// <see cref="LastHoodInterior"/> tells whether the hood view chosen last is the cab view.
/// Every knock the followed vehicle feels (<see cref="VehicleDamage.Damaged"/>) shakes the chase, hood
/// and top views in proportion to its impulse (<see cref="Shake"/>); the shake dies away within a second.
/// </summary>
public sealed class VehicleCamera : Component
{
    private Transform? _fixedView;
    private VehicleController? _heard;
    private Vector3 _appliedShake;
    private float _shakeTime;

    /// <summary>The vehicle followed; the scene manager's player vehicle when not set.</summary>
    public VehicleController? Target { get; set; }

    /// <summary>Up to three hood mounts, each an object carrying an <see cref="IHoodCameraMount"/> (or just a marker).</summary>
    public List<GameObject> HoodCameras { get; set; } = new();
    /// <summary>Fixed viewpoints for the wheel view; the first is used when switching reaches it.</summary>
    public List<Transform> WheelCameras { get; set; } = new();
    public bool UseTopView { get; set; } = true;

    public int CameraSwitchCount { get; private set; }
    public VehicleCameraView CurrentView { get; private set; } = VehicleCameraView.Chase;
    public GameObject? CurrentHoodCamera { get; private set; }
    public bool LastHoodInterior { get; private set; }

    /// <summary>Raised after every view change.</summary>
    public event Action<VehicleCamera>? ViewSwitched;

    // Chase view
    public float ChaseDistance { get; set; } = 14f;
    public float ChaseHeight { get; set; } = 5f;
    /// <summary>How quickly the chase view catches up, per second.</summary>
    public float ChaseDamping { get; set; } = 4f;
    /// <summary>Layers the chase view may not pass through (buildings); it comes in front of them. 0: none.</summary>
    public int ObstacleMask { get; set; }
    public float TopHeight { get; set; } = 40f;
    public float DefaultFieldOfView { get; set; } = 60f;

    /// <summary>Shake amplitude per N·s of a knock's impulse, metres: a 50 km/h crash (about 10⁵ N·s) jolts the view by half a metre.</summary>
    public float ShakePerImpulse { get; set; } = 5e-6f;
    /// <summary>Largest shake amplitude, metres.</summary>
    public float MaxShake { get; set; } = 0.8f;
    /// <summary>How quickly a shake dies away, per second.</summary>
    public float ShakeDamping { get; set; } = 5f;
    /// <summary>Present shake amplitude, metres; 0 when the view is calm.</summary>
    public float ShakeStrength { get; private set; }
    /// <summary>The offset the shake puts on the view this frame.</summary>
    public Vector3 ShakeOffset => _appliedShake;

    /// <summary>Jolts the view for a knock of <paramref name="impulse"/> N·s; a stronger shake under way is kept.</summary>
    public void Shake(float impulse)
    {
        if (!(impulse > 0)) return;
        ShakeStrength = MathF.Max(ShakeStrength, MathF.Min(MaxShake, impulse * ShakePerImpulse));
    }

    private void OnVehicleHit(VehicleDamage damage, VehicleHit hit) => Shake(hit.Impulse);

    /// <summary>Listens to the knocks of the vehicle followed now, and no longer to one followed before.</summary>
    private void Listen(VehicleController? vehicle)
    {
        if (vehicle != null && vehicle.IsDestroyed) vehicle = null;
        if (vehicle == _heard) return;
        if (_heard != null && !_heard.IsDestroyed) _heard.Damage.Damaged -= OnVehicleHit;
        _heard = vehicle;
        if (vehicle != null) vehicle.Damage.Damaged += OnVehicleHit;
    }

    protected internal override void OnDestroy() => Listen(null);

    /// <summary>Per-layer draw distances (32 entries; 0 = the camera's far plane).</summary>
    public float[] LayerCullDistances { get; private set; } = new float[32];

    public void SetLayerCullDistances(float[] distances)
    {
        if (distances.Length != 32) throw new ArgumentException("one distance per layer (32)", nameof(distances));
        LayerCullDistances = (float[])distances.Clone();
    }

    private VehicleController? Followed => Target ?? VehicleSceneManager.Instance?.ActivePlayerVehicle;

    protected internal override void Awake()
    {
        if (VehicleSceneManager.Instance is { } m && m.ActivePlayerCamera == null) m.ActivePlayerCamera = this;
    }

    /// <summary>Goes to the next view.</summary>
    public void SwitchView()
    {
        int max = UseTopView ? 5 : 4;
        for (int tries = 0; tries <= max; tries++)
        {
            CameraSwitchCount = CameraSwitchCount >= max ? 0 : CameraSwitchCount + 1;
            if (EnterCurrent()) break;
        }
        Events.InvokeEach(ViewSwitched, this, nameof(VehicleCamera) + "." + nameof(ViewSwitched));
    }

    /// <summary>Shows the view through a fixed camera (garage close-ups).</summary>
    public void LookThrough(Transform fixedCamera)
    {
        _fixedView = fixedCamera;
        CameraSwitchCount = 4;
        Detach();
        CurrentView = VehicleCameraView.Wheel;
        Events.InvokeEach(ViewSwitched, this, nameof(VehicleCamera) + "." + nameof(ViewSwitched));
    }

    /// <summary>Back to the chase view.</summary>
    public void ResetToDefaultView()
    {
        _fixedView = null;
        CameraSwitchCount = 0;
        EnterCurrent();
        Events.InvokeEach(ViewSwitched, this, nameof(VehicleCamera) + "." + nameof(ViewSwitched));
    }

    private bool EnterCurrent()
    {
        switch (CameraSwitchCount)
        {
            case 0:
                Detach();
                CurrentView = VehicleCameraView.Chase;
                SetFov(DefaultFieldOfView);
                return true;
            case 1:
            case 2:
            case 3:
                int i = CameraSwitchCount - 1;
                if (i >= HoodCameras.Count || HoodCameras[i] == null || HoodCameras[i].IsDestroyed) return false;
                var mountObject = HoodCameras[i];
                var mount = mountObject.GetComponent<IHoodCameraMount>();
                CurrentHoodCamera = mountObject;
                LastHoodInterior = mount?.IsInterior ?? false;
                GameObject.SetParent(mountObject, keepWorldPosition: false);
                Transform.LocalPosition = Vector3.Zero;
                Transform.LocalRotation = Quaternion.Identity;
                CurrentView = VehicleCameraView.Hood;
                if (mount != null) { SetFov(mount.FieldOfView); mount.FixShake(); }
                return true;
            case 4:
                var view = _fixedView ?? (WheelCameras.Count > 0 ? WheelCameras[0] : null);
                if (view == null) return false;
                _fixedView = view;
                Detach();
                CurrentView = VehicleCameraView.Wheel;
                return true;
            default:
                if (!UseTopView) return false;
                Detach();
                CurrentView = VehicleCameraView.Top;
                return true;
        }
    }

    private void Detach()
    {
        CurrentHoodCamera = null;
        if (GameObject.Parent != null) GameObject.SetParent(null, keepWorldPosition: true);
    }

    private void SetFov(float fov)
    {
        if (GetComponent<Camera>() is { } cam) cam.FieldOfView = fov;
    }

    protected internal override void LateUpdate()
    {
        var v = Followed;
        Listen(v);
        float dt = Time.UnscaledDeltaTime;
        // The views follow from where they would be without the shake.
        if (CurrentView is VehicleCameraView.Chase or VehicleCameraView.Top) Transform.Position -= _appliedShake;
        _appliedShake = Vector3.Zero;
        switch (CurrentView)
        {
            case VehicleCameraView.Chase when v != null:
            {
                var t = v.Transform;
                var fwd = t.Forward; fwd.Y = 0;
                fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
                var desired = t.Position - fwd * ChaseDistance + Vector3.UnitY * ChaseHeight;
                float k = 1f - MathF.Exp(-ChaseDamping * dt);
                var pivot = t.Position + Vector3.UnitY * 1.5f;
                Transform.Position = KeepInFrontOfObstacles(pivot, Vector3.Lerp(Transform.Position, desired, k));
                Transform.LookAt(pivot);
                break;
            }
            case VehicleCameraView.Top when v != null:
                Transform.Position = v.Transform.Position + Vector3.UnitY * TopHeight;
                Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, v.Transform.Forward);
                break;
            case VehicleCameraView.Wheel when _fixedView != null:
                Transform.SetPositionAndRotation(_fixedView.Position, _fixedView.Rotation);
                break;
            case VehicleCameraView.Hood when CurrentHoodCamera != null:
                Transform.LocalPosition = Vector3.Zero;
                break;
        }
        ApplyShake(dt);
    }

    /// <summary>A jolt on three unrelated wobbles that dies away; the fixed wheel view stands still.</summary>
    private void ApplyShake(float dt)
    {
        if (ShakeStrength < 1e-3f) { ShakeStrength = 0; return; }
        _shakeTime += dt;
        if (CurrentView != VehicleCameraView.Wheel)
        {
            var t = _shakeTime;
            _appliedShake = ShakeStrength * new Vector3(MathF.Sin(t * 41f), MathF.Sin(t * 53f + 1.3f) * 0.7f, MathF.Sin(t * 37f + 2.1f));
            Transform.Position += _appliedShake;
        }
        ShakeStrength *= MathF.Exp(-ShakeDamping * dt);
    }

    /// <summary>The camera position pulled towards <paramref name="pivot"/> when an obstacle stands between them.</summary>
    private Vector3 KeepInFrontOfObstacles(Vector3 pivot, Vector3 position)
    {
        if (ObstacleMask == 0) return position;
        var toCamera = position - pivot;
        float distance = toCamera.Length();
        if (distance < 1e-3f) return position;
        var dir = toCamera / distance;
        const float Margin = 0.6f;
        return Physics.Raycast(pivot, dir, distance + Margin, ObstacleMask, out var hit)
            ? pivot + dir * MathF.Max(0.5f, hit.Distance - Margin)
            : position;
    }

    /// <summary>Puts the chase view in place at once (after a teleport or a scene start).</summary>
    public void SnapToTarget()
    {
        if (Followed is not { } v) return;
        var t = v.Transform;
        Transform.Position = t.Position - t.Forward * ChaseDistance + Vector3.UnitY * ChaseHeight;
        Transform.LookAt(t.Position + Vector3.UnitY * 1.5f);
    }

    protected override void OnCloned()
    {
        HoodCameras = new List<GameObject>(HoodCameras);
        WheelCameras = new List<Transform>(WheelCameras);
        LayerCullDistances = (float[])LayerCullDistances.Clone();
        ViewSwitched = null;
        _heard = null;
        _appliedShake = Vector3.Zero;
        ShakeStrength = 0;
    }
}
