using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.Truck;

/// <summary>
/// The game's part of the player truck, on the vehicle's own object, and the one place the rest of the
/// game reaches the truck through (<see cref="Instance"/>). Each job is a component of its own beside it:
/// the chassis choice (<see cref="Chassis"/>), the cab and outside views with the mirror (<see cref="Cab"/>),
/// the cab's labels, the direction arrow, the reverse beeper and the steering wheel. The add-on builds
/// the chosen chassis when the vehicle asks (<see cref="Initialize"/>) and hands the chassis's mirror,
/// steering wheel and camera mounts to the parts that use them; it answers the dashboard's mirror,
/// truck and trailer buttons.
/// </summary>
public sealed class TruckSimAddon : Component, IVehicleSetup
{
    public enum View { Outdoor = 0, Indoor = 1 }

    /// <summary>The add-on created last.</summary>
    public static TruckSimAddon? Instance { get; private set; }

    private TruckChassisSelector? _chassis;
    private TruckCabView? _cab;
    private TruckCabLabels? _labels;
    private TruckDirectionArrow? _arrow;
    private TruckReverseBeeper? _beeper;
    private TruckSteeringWheel? _steeringWheel;
    private VehicleDashboardButtons? _buttons;

    // --- the jobs; the rig builder adds and sets them up, a truck built by hand gets each when first asked ---
    public TruckChassisSelector Chassis => _chassis ??= Part<TruckChassisSelector>();
    public TruckCabView Cab => _cab ??= Part<TruckCabView>();
    public TruckCabLabels Labels => _labels ??= Part<TruckCabLabels>();
    public TruckDirectionArrow DirectionArrow => _arrow ??= Part<TruckDirectionArrow>();
    public TruckReverseBeeper ReverseBeeper => _beeper ??= Part<TruckReverseBeeper>();
    public TruckSteeringWheel SteeringWheel => _steeringWheel ??= Part<TruckSteeringWheel>();

    private T Part<T>() where T : Component, new() => GetComponent<T>() ?? GameObject.AddComponent<T>();

    /// <summary>The vehicle's controller on the same object.</summary>
    public VehicleController? carController { get; private set; }

    /// <summary>Every rigid body below the truck, collected when first started.</summary>
    public Rigidbody[] rigidbodies { get; private set; } = Array.Empty<Rigidbody>();

    /// <summary>The current view (the dashboard hides its speedometer in the cab).</summary>
    public View view => Cab.View;

    public TruckChassis[] truckChasses => Chassis.truckChasses;
    public int indexChasis => Chassis.indexChasis;
    public TruckChassis GetChassis => Chassis.GetChassis;

    /// <summary>The direction arrow (the mission hides it in free drive).</summary>
    public Transform? arrow => DirectionArrow.arrow;

    public bool IsMirrorActive => Cab.IsMirrorActive;

    protected override void Awake()
    {
        Instance = this;
        carController = GetComponent<VehicleController>();
    }

    protected override void OnDestroy()
    {
        if (_buttons != null)
        {
            _buttons.MirrorPressed -= OnPressedMirror;
            _buttons.TruckPressed -= OnPressedTruck;
            _buttons.TrailerPressed -= OnPressedTrailer;
        }
        if (Instance == this) Instance = null;
    }

    /// <summary>Builds the chosen chassis; the vehicle calls it before it builds its own wheels.</summary>
    public void Initialize()
    {
        if (Chassis.Build(carController) is not { } built) return;
        if (built.wheelAnimator != null) SteeringWheel.wheelAnimator = built.wheelAnimator;
        if (built.mirror != null) Cab.goMirror = built.mirror;
        if (Cab.Camera is { } cam && built.hoodCameras.Count > 0) cam.HoodCameras = new List<GameObject>(built.hoodCameras);
    }

    protected override void Start()
    {
        rigidbodies = GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true).ToArray();
        // In the menu the truck is the garage's showroom truck: silent.
        if (PlayerChoices.IsMenu())
            foreach (var source in GameObject.GetComponentsInChildren<AudioSource>(includeInactive: true)) source.Mute = true;
        // The dashboard buttons live on the player's driving canvas.
        _buttons = VehicleSceneManager.Instance?.ActivePlayerCanvas?.GetComponentInChildren<VehicleDashboardButtons>(includeInactive: true);
        if (_buttons != null)
        {
            _buttons.MirrorPressed += OnPressedMirror;
            _buttons.TruckPressed += OnPressedTruck;
            _buttons.TrailerPressed += OnPressedTrailer;
        }
    }

    /// <summary>Shows only chassis <paramref name="index"/> (garage preview); the vehicle is not rebuilt.</summary>
    public void SelectTruckChassis(int index) => Chassis.SelectTruckChassis(index);

    /// <summary>Stores the next chassis index, wrapping; it is built when the scene is built again.</summary>
    public void IncrementTruckIndex() => Chassis.IncrementTruckIndex();

    public void SetMirror(bool value) => Cab.SetMirror(value);

    public void SetInterior(bool bValue) => Cab.SetInterior(bValue);

    /// <summary>The kit announced a vehicle: a player vehicle takes the camera's view.</summary>
    public void OnPlayerVehicleSpawn(VehicleController vehicle) => Cab.OnPlayerVehicleSpawn(vehicle);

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
}
