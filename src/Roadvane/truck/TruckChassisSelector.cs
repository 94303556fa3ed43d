using System.Globalization;
using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;

namespace Roadvane.Truck;

/// <summary>
/// Chooses which chassis variant of the truck is built (the one stored under "#chassis", or the one set
/// in the scene) and fits it to the vehicle before the vehicle builds its wheels: handling, tank,
/// health, fifth wheel, wheel models and centre of mass. The garage shows the others one by one.
/// </summary>
public sealed class TruckChassisSelector : Component
{
    private static readonly ILogger s_log = Log.For(typeof(TruckChassisSelector));

    /// <summary>The chassis variants, in chassis-index order (index i is the garage's truck i).</summary>
    public TruckChassis[] truckChasses = Array.Empty<TruckChassis>();
    /// <summary>Index of the active chassis.</summary>
    public int indexChasis;
    /// <summary>When set, <see cref="indexChasis"/> as set in the scene is built and "#chassis" is not read.</summary>
    public bool bOverrideIndexChassis;

    public TruckChassis GetChassis => truckChasses[indexChasis];

    /// <summary>Switches on the chosen chassis only and fits it to <paramref name="vehicle"/>; returns it (null without chassis).</summary>
    public TruckChassis? Build(VehicleController? vehicle)
    {
        // A stored index past the end (the list got shorter) or below 0 would leave the truck without
        // a chassis; it is clamped into the list instead.
        indexChasis = bOverrideIndexChassis
            ? PlayerChoices.ClampIndex(indexChasis, truckChasses.Length)
            : PlayerChoices.ReadIndex(Host, TruckChassis.m_sKeyChassis, truckChasses.Length);
        GameObject.Find("Wheel Colliders")?.DestroyImmediate();
        TruckChassis? built = null;
        for (int i = 0; i < truckChasses.Length; i++)
        {
            var chassis = truckChasses[i];
            if (i != indexChasis)
            {
                chassis.GameObject.SetActive(false);
                continue;
            }
            if (vehicle != null) Fit(vehicle, chassis);
            chassis.GameObject.SetActive(true);
            if (vehicle != null && chassis.COM != null) vehicle.SetCenterOfMass(chassis.COM);
            built = chassis;
        }
        return built;
    }

    private static void Fit(VehicleController vehicle, TruckChassis chassis)
    {
        vehicle.Tuning = chassis.tuning;
        vehicle.Fuel.Capacity = chassis.tuning.Fuel.Capacity;
        vehicle.Fuel.Refill();
        vehicle.Damage.MaxHealth = chassis.tuning.Damage.MaxHealth;
        vehicle.Damage.Repair();
        vehicle.HitchPoint = chassis.hitchPoint;
        vehicle.WheelModels = new[]
        {
            chassis.frontLeftWheelModel!, chassis.frontRightWheelModel!, chassis.rearLeftWheelModel!, chassis.rearRightWheelModel!,
        }.Concat(chassis.extraRearWheelModels).ToArray();
        vehicle.CreateWheelColliders();
    }

    /// <summary>Shows only chassis <paramref name="index"/> (garage preview); the vehicle is not rebuilt.</summary>
    public void SelectTruckChassis(int index)
    {
        if (index >= truckChasses.Length || index < 0)
        {
            s_log.LogError("Fatal Error : given index is wrong. {Index}", index);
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
}
