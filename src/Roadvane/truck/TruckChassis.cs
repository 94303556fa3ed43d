using System.Numerics;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.Truck;

/// <summary>
/// One chassis variant of the player truck (a child of the truck): its wheel models and centre of mass,
/// and what else the rig takes from the chosen chassis: handling, fifth-wheel position, steering wheel
/// and camera mounts.
/// </summary>
public sealed class TruckChassis : Component
{
    /// <summary>Preferences key (integer) of the chosen chassis index.</summary>
    public const string m_sKeyChassis = UtilityScript.Storage.Keys.Chassis;

    public Transform? frontLeftWheelModel;
    public Transform? frontRightWheelModel;
    public Transform? rearLeftWheelModel;
    public Transform? rearRightWheelModel;
    public Transform[] extraRearWheelModels = Array.Empty<Transform>();
    public Transform? COM;

    /// <summary>Handling of this chassis, given to the vehicle when it is built.</summary>
    public VehicleTuning tuning = new();
    /// <summary>The fifth wheel, in the truck's own space.</summary>
    public Vector3 hitchPoint = new(0f, 1.25f, -2.0f);
    /// <summary>The cab's steering wheel.</summary>
    public SteeringWheelAnimator? wheelAnimator;
    /// <summary>The side mirrors of this cab (the truck's mirror view while this chassis is built).</summary>
    public GameObject? mirror;
    /// <summary>Camera mounts of this cab (first: the driver's seat).</summary>
    public List<GameObject> hoodCameras = new();

    protected override void OnCloned()
    {
        extraRearWheelModels = (Transform[])extraRearWheelModels.Clone();
        hoodCameras = new List<GameObject>(hoodCameras);
    }
}
