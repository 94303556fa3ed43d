using Roadvane.Engine;
using Roadvane.Engine.Vehicles;

namespace Roadvane.Truck;

/// <summary>
/// Turns the cab's steering wheel with the player vehicle's steering: <see cref="wheelRotation"/>
/// follows the input at <see cref="multiplier"/> per second and plays "Right" or "Left" at that
/// normalised time, or "Idle" once it is back at exactly 0. Only while the wheel is shown (the cab view).
/// </summary>
public sealed class TruckSteeringWheel : Component
{
    /// <summary>−1 full left .. +1 full right.</summary>
    public float wheelRotation;
    public float multiplier = 2f;
    /// <summary>The built chassis's steering wheel.</summary>
    public SteeringWheelAnimator? wheelAnimator;
    public readonly int leftHash = SteeringWheelAnimator.StringToHash(SteeringWheelAnimator.Left);
    public readonly int rightHash = SteeringWheelAnimator.StringToHash(SteeringWheelAnimator.Right);
    public readonly int idleHash = SteeringWheelAnimator.StringToHash(SteeringWheelAnimator.Idle);
    public int layerIndex;

    private VehicleController? _vehicle;

    /// <summary>Whether the wheel is in sight: its object is active (the cab view is shown).</summary>
    public bool IsShown => wheelAnimator != null && wheelAnimator.GameObject.ActiveInHierarchy;

    protected override void Awake() => _vehicle = GetComponent<VehicleController>();

    protected override void Update()
    {
        if (!VehicleSceneManager.IsInitialized || _vehicle == null || !IsShown) return;
        var active = VehicleSceneManager.Instance?.ActivePlayerVehicle ?? _vehicle;
        wheelRotation = MathUtil.MoveTowards(wheelRotation, active.SteerInput, multiplier * Time.DeltaTime);
        var wheel = wheelAnimator!;
        if (wheelRotation > 0) wheel.Play(rightHash, layerIndex, wheelRotation);
        else if (wheelRotation < 0) wheel.Play(leftHash, layerIndex, -wheelRotation);
        else if (wheel.GetCurrentStateHash(layerIndex) != idleHash) wheel.Play(idleHash, layerIndex);
    }
}
