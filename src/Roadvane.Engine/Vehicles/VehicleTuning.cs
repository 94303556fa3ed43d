namespace Roadvane.Engine.Vehicles;

/// <summary>
/// Figures of one chassis, as plain data so the game loads them from content JSON. The defaults are a
/// loaded three-axle tractor unit: slow to pull away, long to stop, soft to steer at speed.
/// </summary>
public sealed class VehicleTuning
{
    /// <summary>Kilograms.</summary>
    public float Mass { get; set; } = 9000f;
    public float Drag { get; set; } = 0.02f;
    public float AngularDrag { get; set; } = 0.5f;
    public EngineTuning Engine { get; set; } = new();
    public GearboxTuning Gearbox { get; set; } = new();
    public SteeringTuning Steering { get; set; } = new();
    public BrakeTuning Brakes { get; set; } = new();
    public WheelTuning FrontWheels { get; set; } = new();
    public WheelTuning RearWheels { get; set; } = new();
    public FuelTuning Fuel { get; set; } = new();
    public DamageTuning Damage { get; set; } = new();
    /// <summary>Air drag area times drag coefficient, m².</summary>
    public float DragArea { get; set; } = 6f;
    /// <summary>Rolling resistance coefficient of the tyres.</summary>
    public float RollingResistance { get; set; } = 0.008f;
    /// <summary>Governed top speed, km/h.</summary>
    public float MaxSpeed { get; set; } = 90f;
    /// <summary>Suspension roll stiffness per axle, N per metre of difference between left and right compression.</summary>
    public float AntiRollStiffness { get; set; } = 60000f;
}

public sealed class EngineTuning
{
    public float IdleRpm { get; set; } = 600f;
    public float MaxRpm { get; set; } = 2400f;
    /// <summary>Peak torque at the flywheel, N·m.</summary>
    public float MaxTorque { get; set; } = 1400f;
    /// <summary>Torque curve: pairs of (rpm, share of <see cref="MaxTorque"/>), rpm rising; linear in between.</summary>
    public float[][] TorqueCurve { get; set; } =
    {
        new[] { 600f, 0.55f }, new[] { 1000f, 0.9f }, new[] { 1300f, 1f }, new[] { 1700f, 0.95f }, new[] { 2100f, 0.8f }, new[] { 2400f, 0.6f },
    };
    /// <summary>How fast the revolutions follow their target while the clutch slips, rpm per second.</summary>
    public float RevRate { get; set; } = 2500f;
    /// <summary>Engine heat gained per second near the red line and lost per second otherwise (heat runs 0..120, 100 = hot).</summary>
    public float HeatRate { get; set; } = 4f;
    public float CoolRate { get; set; } = 2f;
}

public sealed class GearboxTuning
{
    /// <summary>Forward gear ratios, first gear first.</summary>
    public float[] Ratios { get; set; } = { 7.5f, 5.0f, 3.5f, 2.5f, 1.8f, 1.3f, 1.0f };
    public float ReverseRatio { get; set; } = 7.0f;
    public float FinalDrive { get; set; } = 3.9f;
    /// <summary>Share of the engine torque that reaches the wheels.</summary>
    public float Efficiency { get; set; } = 0.85f;
    /// <summary>Seconds without drive while a gear changes; an automatic's shift is over in a blink.</summary>
    public float ShiftDelay { get; set; } = 0.2f;
    /// <summary>Shares of the rpm range (idle .. max) at which the automatic gearbox shifts up and down.</summary>
    public float UpshiftAt { get; set; } = 0.85f;
    public float DownshiftAt { get; set; } = 0.35f;
    /// <summary>Reverse speed limit, km/h.</summary>
    public float MaxReverseSpeed { get; set; } = 15f;
}

public sealed class SteeringTuning
{
    /// <summary>Steering angle of the front wheels at a standstill, degrees.</summary>
    public float MaxSteerAngle { get; set; } = 35f;
    /// <summary>Steering angle left at <see cref="HighSpeed"/> and above.</summary>
    public float HighSpeedSteerAngle { get; set; } = 8f;
    /// <summary>km/h.</summary>
    public float HighSpeed { get; set; } = 90f;
    /// <summary>How fast the wheels follow the steering input, degrees per second.</summary>
    public float SteerRate { get; set; } = 80f;
}

public sealed class BrakeTuning
{
    /// <summary>Service brake torque per wheel at full pedal, N·m.</summary>
    public float BrakeTorque { get; set; } = 4000f;
    /// <summary>Parking brake torque on the rear wheels, N·m.</summary>
    public float HandbrakeTorque { get; set; } = 9000f;
    /// <summary>Engine braking on the driven wheels with the throttle closed, N·m at the wheel.</summary>
    public float EngineBrakeTorque { get; set; } = 500f;
    public bool Abs { get; set; } = true;
    public bool Esp { get; set; } = true;
}

/// <summary>One axle's wheels: size, suspension and grip.</summary>
public sealed class WheelTuning
{
    public float Radius { get; set; } = 0.52f;
    /// <summary>Suspension travel, metres.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;
    /// <summary>N per metre of compression.</summary>
    public float SpringStiffness { get; set; } = 110000f;
    /// <summary>N per metre per second of suspension travel.</summary>
    public float Damper { get; set; } = 12000f;
    /// <summary>Grip along the tyre (traction and braking) as a share of the load.</summary>
    public float ForwardGrip { get; set; } = 0.9f;
    /// <summary>Peak sideways grip as a share of the load.</summary>
    public float SidewaysGrip { get; set; } = 0.9f;
    /// <summary>Slip angle (degrees) of the peak of the slip curve.</summary>
    public float PeakSlipAngle { get; set; } = 7f;
    /// <summary>Slip angle at which the curve has fallen to <see cref="SlideGrip"/> of its peak.</summary>
    public float SlideSlipAngle { get; set; } = 25f;
    public float SlideGrip { get; set; } = 0.7f;
}

public sealed class FuelTuning
{
    /// <summary>Litres.</summary>
    public float Capacity { get; set; } = 62f;
    /// <summary>Litres per second at idle.</summary>
    public float IdleConsumption { get; set; } = 0.002f;
    /// <summary>Litres per second at full throttle and full revolutions.</summary>
    public float FullConsumption { get; set; } = 0.05f;
}

public sealed class DamageTuning
{
    public float MaxHealth { get; set; } = 100f;

    /// <summary>
    /// What one knock costs: pairs of (contact impulse in N·s, health lost in percent of
    /// <see cref="MaxHealth"/>), impulse rising and loss never falling, linear in between and the last loss
    /// beyond. The first impulse is where a knock is felt at all; a flat start at 0 % lets light bumps
    /// (brushing a rail at walking pace) be felt without costing anything.
    /// </summary>
    public float[][] LossCurve { get; set; } =
    {
        new[] { 1500f, 0f }, new[] { 10000f, 0f }, new[] { 20000f, 2f }, new[] { 40000f, 8f },
        new[] { 80000f, 40f }, new[] { 220000f, 62f }, new[] { 320000f, 100f },
    };

    /// <summary>Contact impulses up to this (N·s) are not felt: the first point of <see cref="LossCurve"/>.</summary>
    public float ImpulseThreshold => LossCurve.Length > 0 && LossCurve[0].Length == 2 ? LossCurve[0][0] : 0f;

    /// <summary>Health lost by one knock of <paramref name="impulse"/> N·s, percent of the maximum.</summary>
    public float LossPercent(float impulse)
    {
        var c = LossCurve;
        if (c.Length == 0 || impulse <= c[0][0]) return 0f;
        for (int i = 1; i < c.Length; i++)
            if (impulse <= c[i][0])
                return MathUtil.Lerp(c[i - 1][1], c[i][1], (impulse - c[i - 1][0]) / MathF.Max(1e-3f, c[i][0] - c[i - 1][0]));
        return c[^1][1];
    }
}

/// <summary>A trailer's figures.</summary>
public sealed class TrailerTuning
{
    public float Mass { get; set; } = 6000f;
    public float Drag { get; set; } = 0.02f;
    public float AngularDrag { get; set; } = 0.5f;
    public WheelTuning Wheels { get; set; } = new() { SpringStiffness = 90000f, Damper = 10000f };
    /// <summary>Brake torque per trailer wheel at full pedal, N·m.</summary>
    public float BrakeTorque { get; set; } = 4000f;
    /// <summary>Largest angle between tractor and trailer about the hitch, degrees (jack-knife stop).</summary>
    public float MaxArticulation { get; set; } = 80f;
    /// <summary>Largest tilt of the trailer against the tractor (roll and pitch), degrees.</summary>
    public float MaxTilt { get; set; } = 15f;
}
