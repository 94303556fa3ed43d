using Roadvane.Engine;
using Roadvane.Engine.Vehicles;

namespace Roadvane.Truck;

/// <summary>
/// The truck seen from the cab or from outside: shows the interior models in the cab view and the
/// outside models otherwise, switches the mirror view, and follows the vehicle camera (its counter 1 is
/// the cab view) and the kit's announcement of a newly spawned player vehicle.
/// </summary>
public sealed class TruckCabView : Component
{
    /// <summary>The mirror view of the built chassis.</summary>
    public GameObject? goMirror;
    /// <summary>Objects shown only in the cab view.</summary>
    public GameObject[] interiors = Array.Empty<GameObject>();
    /// <summary>Objects shown only in the outside views.</summary>
    public GameObject[] exteriors = Array.Empty<GameObject>();
    /// <summary>The vehicle camera whose views switch the cab; the kit's active camera when not set.</summary>
    public VehicleCamera? vehicleCamera;

    private VehicleSceneManager? _manager;
    private VehicleCamera? _subscribedCamera;

    /// <summary>The current view, worked out every frame from the camera.</summary>
    public TruckSimAddon.View View { get; private set; }

    /// <summary>Whether the mirror view itself is switched on (its own flag, not whether it shows).</summary>
    public bool IsMirrorActive => goMirror != null && goMirror.ActiveSelf;

    public VehicleCamera? Camera => vehicleCamera ?? VehicleSceneManager.Instance?.ActivePlayerCamera;

    protected override void Awake()
    {
        // The scene's kit manager is built before the truck, so the truck hears its own spawn too.
        _manager = VehicleSceneManager.Instance;
        if (_manager != null) _manager.PlayerVehicleSpawned += OnPlayerVehicleSpawn;
    }

    protected override void Start()
    {
        _subscribedCamera = Camera;
        if (_subscribedCamera != null) _subscribedCamera.ViewSwitched += OnViewSwitched;
    }

    protected override void OnDestroy()
    {
        if (_manager != null) _manager.PlayerVehicleSpawned -= OnPlayerVehicleSpawn;
        if (_subscribedCamera != null) _subscribedCamera.ViewSwitched -= OnViewSwitched;
    }

    private void OnViewSwitched(VehicleCamera cam) => SetInterior(cam.LastHoodInterior);

    public void SetMirror(bool value) => goMirror?.SetActive(value);

    /// <summary>The cab view shows the interior and the mirror; the outside views the outside models (the mirror keeps its state).</summary>
    public void SetInterior(bool bValue)
    {
        if (bValue) goMirror?.SetActive(true);
        foreach (var go in interiors) go?.SetActive(bValue);
        foreach (var go in exteriors) go?.SetActive(!bValue);
    }

    /// <summary>A new player vehicle takes the view the camera is in; computer-driven ones change nothing.</summary>
    public void OnPlayerVehicleSpawn(VehicleController vehicle)
    {
        if (vehicle.GetComponent<VehicleAIDriver>() != null) return;
        SetInterior(Camera?.CameraSwitchCount == 1);
    }

    protected override void Update()
    {
        if (!VehicleSceneManager.IsInitialized) return;
        View = Camera?.CameraSwitchCount == 1 ? TruckSimAddon.View.Indoor : TruckSimAddon.View.Outdoor;
    }
}
