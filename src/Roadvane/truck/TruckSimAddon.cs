using System.Globalization;
using System.Numerics;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;

/// <summary>
/// The game's part of the player truck, on the vehicle's own object: builds the stored chassis before the
/// vehicle builds its wheels, switches cab and outside models and the mirror, turns the steering wheel,
/// plays the reverse beeper, fills the cab's labels and turns the direction arrow towards the guidance point.
/// </summary>
public sealed class TruckSimAddon : Component, IVehicleSetup
{
    public enum View { Outdoor = 0, Indoor = 1 }

    /// <summary>The add-on created last.</summary>
    public static TruckSimAddon? Instance { get; private set; }

    public float wheelRotation;
    public float multiplier = 2f;
    public SteeringWheelAnimator? wheelAnimator;
    public readonly int leftHash = SteeringWheelAnimator.StringToHash(SteeringWheelAnimator.Left);
    public readonly int rightHash = SteeringWheelAnimator.StringToHash(SteeringWheelAnimator.Right);
    public readonly int idleHash = SteeringWheelAnimator.StringToHash(SteeringWheelAnimator.Idle);
    public int layerIndex;
    public UiText? txKMLabel, txHPLabel, txFuelLabel;
    public UiImage? fuelIndicator;
    public GameObject? goMirror;
    public View view;
    public VehicleController? carController;
    public GameObject? goArrow;
    public TruckChassis[] truckChasses = Array.Empty<TruckChassis>();
    public int indexChasis;
    public bool bOverrideIndexChassis;
    public Rigidbody[] rigidbodies = Array.Empty<Rigidbody>();
    public Transform? arrow;
    public AudioSource? reverseSound;
    public GameObject[] interiors = Array.Empty<GameObject>();
    public GameObject[] exteriors = Array.Empty<GameObject>();
    /// <summary>The vehicle camera whose views switch the cab; the kit's active camera when not set.</summary>
    public VehicleCamera? vehicleCamera;

    private VehicleCamera? _subscribedCamera;
    private VehicleSceneManager? _subscribedManager;
    private VehicleDashboardButtons? _subscribedButtons;

    /// <summary>Degrees per second the direction arrow turns.</summary>
    private const float ArrowTurnRate = 30f;

    public TruckChassis GetChassis => truckChasses[indexChasis];

    public bool IsMirrorActive => goMirror != null && goMirror.ActiveSelf;

    private VehicleCamera? Camera => vehicleCamera ?? VehicleSceneManager.Instance?.ActivePlayerCamera;

    protected override void Awake()
    {
        Instance = this;
        carController = GetComponent<VehicleController>();
        // The scene's kit manager exists before the truck (it is built first), so the truck hears its own spawn.
        _subscribedManager = VehicleSceneManager.Instance;
        if (_subscribedManager != null) _subscribedManager.PlayerVehicleSpawned += OnPlayerVehicleSpawn;
    }

    protected override void OnDestroy()
    {
        if (_subscribedManager != null) _subscribedManager.PlayerVehicleSpawned -= OnPlayerVehicleSpawn;
        if (_subscribedButtons != null)
        {
            _subscribedButtons.MirrorPressed -= OnPressedMirror;
            _subscribedButtons.TruckPressed -= OnPressedTruck;
            _subscribedButtons.TrailerPressed -= OnPressedTrailer;
        }
        if (_subscribedCamera != null) _subscribedCamera.ViewSwitched -= OnViewSwitched;
        if (Instance == this) Instance = null;
    }

    /// <summary>Builds the chosen chassis; the vehicle calls it before it builds its own wheels.</summary>
    public void Initialize()
    {
        // A stored index past the end (the list got shorter) or below 0 would leave the truck without
        // a chassis; it is clamped into the list instead.
        indexChasis = bOverrideIndexChassis
            ? PlayerChoices.ClampIndex(indexChasis, truckChasses.Length)
            : PlayerChoices.ReadIndex(Host, TruckChassis.m_sKeyChassis, truckChasses.Length);
        GameObject.Find("Wheel Colliders")?.DestroyImmediate();
        for (int i = 0; i < truckChasses.Length; i++)
        {
            var chassis = truckChasses[i];
            if (i != indexChasis)
            {
                chassis.GameObject.SetActive(false);
                continue;
            }
            if (carController != null)
            {
                carController.Tuning = chassis.tuning;
                carController.FuelTankCapacity = chassis.tuning.Fuel.Capacity;
                carController.FuelTank = carController.FuelTankCapacity;
                carController.MaxHealth = chassis.tuning.Damage.MaxHealth;
                carController.Health = carController.MaxHealth;
                carController.HitchPoint = chassis.hitchPoint;
                carController.WheelModels = new[]
                {
                    chassis.frontLeftWheelModel!, chassis.frontRightWheelModel!, chassis.rearLeftWheelModel!, chassis.rearRightWheelModel!,
                }.Concat(chassis.extraRearWheelModels).ToArray();
                carController.CreateWheelColliders();
            }
            chassis.GameObject.SetActive(true);
            if (carController != null && chassis.COM != null) carController.SetCenterOfMass(chassis.COM);
            if (chassis.wheelAnimator != null) wheelAnimator = chassis.wheelAnimator;
            if (chassis.mirror != null) goMirror = chassis.mirror;
            if (Camera is { } cam && chassis.hoodCameras.Count > 0) cam.HoodCameras = new List<GameObject>(chassis.hoodCameras);
        }
    }

    protected override void Start()
    {
        rigidbodies = GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true).ToArray();
        bool menu = PlayerChoices.IsMenu();
        goArrow?.SetActive(!menu);
        arrow?.GameObject.SetActive(!menu);
        if (menu)
            foreach (var source in GameObject.GetComponentsInChildren<AudioSource>(includeInactive: true)) source.Mute = true;
        if (Camera is { } cam)
        {
            _subscribedCamera = cam;
            cam.ViewSwitched += OnViewSwitched;
        }
        // The dashboard buttons live on the player's driving canvas.
        _subscribedButtons = VehicleSceneManager.Instance?.ActivePlayerCanvas?.GetComponentInChildren<VehicleDashboardButtons>(includeInactive: true);
        if (_subscribedButtons != null)
        {
            _subscribedButtons.MirrorPressed += OnPressedMirror;
            _subscribedButtons.TruckPressed += OnPressedTruck;
            _subscribedButtons.TrailerPressed += OnPressedTrailer;
        }
    }

    private void OnViewSwitched(VehicleCamera cam) => SetInterior(cam.LastHoodInterior);

    /// <summary>Shows only chassis <paramref name="index"/> (garage preview); the vehicle is not rebuilt.</summary>
    public void SelectTruckChassis(int index)
    {
        if (index >= truckChasses.Length || index < 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Fatal Error : given index is wrong. {0}", index));
            return;
        }
        indexChasis = index;
        for (int i = 0; i < truckChasses.Length; i++) truckChasses[i].GameObject.SetActive(i == index);
    }

    /// <summary>Stores the next chassis index, wrapping; it is built when the scene is built again.</summary>
    public void IncrementTruckIndex()
    {
        int count = Math.Max(1, truckChasses.Length);
        int current = PlayerChoices.ReadIndex(Host, TruckChassis.m_sKeyChassis, truckChasses.Length);
        PlayerChoices.StoreIndex(Host, TruckChassis.m_sKeyChassis, (current + 1) % count);
    }

    public void SetMirror(bool value) => goMirror?.SetActive(value);

    public void SetInterior(bool bValue)
    {
        if (bValue) goMirror?.SetActive(true);
        foreach (var go in interiors) go?.SetActive(bValue);
        foreach (var go in exteriors) go?.SetActive(!bValue);
    }

    /// <summary>The dashboard's mirror button: only in the outside views.</summary>
    public void OnPressedMirror()
    {
        if (view == View.Outdoor) SetMirror(!IsMirrorActive);
    }

    /// <summary>The dashboard's truck button: the next chassis, built when the mission is loaded again.</summary>
    public void OnPressedTruck()
    {
        IncrementTruckIndex();
        PlayerChoices.ReloadMission(Host);
    }

    /// <summary>The dashboard's trailer button: the next trailer of the player's rig, shown when the mission is loaded again.</summary>
    public void OnPressedTrailer()
    {
        var vehicle = VehicleSceneManager.Instance?.ActivePlayerVehicle ?? carController;
        var models = vehicle?.Trailer?.GetComponent<TrailerCustomization>() ?? vehicle?.GetComponentInChildren<TrailerCustomization>();
        if (models == null) return;
        models.IncrementTrailerIndex();
        PlayerChoices.ReloadMission(Host);
    }

    public void OnPlayerVehicleSpawn(VehicleController vehicle)
    {
        if (vehicle.GetComponent<VehicleAIDriver>() != null) return;
        SetInterior(Camera?.CameraSwitchCount == 1);
    }

    protected override void Update()
    {
        if (!VehicleSceneManager.IsInitialized || carController == null) return;
        float dt = Time.DeltaTime;

        if (reverseSound != null)
        {
            if (carController.Direction == -1 && !reverseSound.IsPlaying)
            {
                reverseSound.Loop = true;
                reverseSound.Play();
            }
            else if (carController.Direction != -1 && reverseSound.IsPlaying) reverseSound.Stop();
        }

        if (arrow != null)
        {
            var point = GuidancePoint.closestPoint;
            point.Y = arrow.Position.Y;
            GuidancePoint.closestPoint = point;
            var along = point - arrow.Position;
            if (along.LengthSquared() > 1e-6f)
            {
                var target = MathUtil.LookRotation(Vector3.Normalize(along), Transform.Up);
                arrow.Rotation = RotateTowards(arrow.Rotation, target, ArrowTurnRate * dt);
            }
        }

        view = Camera?.CameraSwitchCount == 1 ? View.Indoor : View.Outdoor;

        if (wheelAnimator == null || !wheelAnimator.GameObject.ActiveInHierarchy) return;

        var active = VehicleSceneManager.Instance?.ActivePlayerVehicle ?? carController;
        wheelRotation = MathUtil.MoveTowards(wheelRotation, active.SteerInput, multiplier * dt);
        if (wheelRotation > 0) wheelAnimator.Play(rightHash, layerIndex, wheelRotation);
        else if (wheelRotation < 0) wheelAnimator.Play(leftHash, layerIndex, -wheelRotation);
        else if (wheelAnimator.GetCurrentStateHash(layerIndex) != idleHash) wheelAnimator.Play(idleHash, layerIndex);

        if (txKMLabel != null) txKMLabel.Text = SpeedText(carController.Speed);
        if (txHPLabel != null) txHPLabel.Text = HealthText(active.Health, active.MaxHealth);
        double fuel = FuelPercent(active.FuelTank, active.FuelTankCapacity);
        if (fuelIndicator != null) fuelIndicator.Color = FuelLampColor(fuel);
        if (txFuelLabel != null) txFuelLabel.Text = FuelText(fuel);
    }

    public static string SpeedText(float kmh) => kmh.ToString("0", CultureInfo.InvariantCulture) + "\nKMH";

    public static string HealthText(float health, float maxHealth) =>
        "%" + ((int)(maxHealth > 0 ? health / maxHealth * 100f : 0f)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Worked in double so a tank at exactly a tenth reads 10, not 10.000001.</summary>
    public static double FuelPercent(float tank, float capacity) => capacity > 0 ? (double)tank * 100.0 / capacity : 0.0;

    public static Color FuelLampColor(double percent) => percent <= 10.0 ? Color.Red : Color.White;

    public static string FuelText(double percent) => "%" + ((int)(percent + 0.5)).ToString(CultureInfo.InvariantCulture);

    private static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float dot = Math.Clamp(MathF.Abs(Quaternion.Dot(from, to)), 0f, 1f);
        float angle = 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
        if (angle <= maxDegrees || angle < 1e-4f) return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }
}
