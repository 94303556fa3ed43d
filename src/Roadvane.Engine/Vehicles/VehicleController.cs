using System.Collections;
using System.Numerics;
using Microsoft.Extensions.Logging;

namespace Roadvane.Engine.Vehicles;

/// <summary>Components on a vehicle's object that set it up before it builds its wheels (chassis choice, wheel models).</summary>
public interface IVehicleSetup
{
    /// <summary>Called once by the vehicle before it builds anything itself, after every creation step of its object has run.</summary>
    void Initialize();
}

/// <summary>
/// A driven vehicle: one rigid body on ray-cast <see cref="Wheel"/>s, an engine with a torque curve and
/// its heat, an automatic gearbox with reverse, brakes separate from the drive, steering that tightens
/// with speed. Reads <see cref="Controls"/> every physics step. Its tank, its health and its lamps are
/// components of their own beside it (<see cref="Fuel"/>, <see cref="Damage"/>, <see cref="Lights"/>,
/// added by <see cref="VehicleRigBuilder.AddVehicle"/>), each with its own events; the fuel and health
/// members here read and write them, as the game's mission and dashboard know a vehicle by those.
/// </summary>
public sealed class VehicleController : Component, IPhysicsSubstepHandler
{
    private static readonly ILogger s_log = Log.For(typeof(VehicleController));

    private List<Wheel> _wheels = new();
    private VehicleTuning _tuning = new();
    private float[][] _curve = Array.Empty<float[]>();
    private bool _built;
    private Routine? _shift;
    private int _shiftTarget;
    private float _reverseHold;
    private float _wheelDriveForce;
    private float _brakeInput, _throttleInput;
    private float _stillTime;

    public VehicleTuning Tuning
    {
        get => _tuning;
        set { _tuning = value ?? throw new ArgumentNullException(nameof(value)); if (Body != null) ApplyTuning(); }
    }

    /// <summary>The driver's controls; on-screen controls, the keyboard mapper and AI drivers write here.</summary>
    public VehicleInput Controls { get; private set; } = new();

    /// <summary>While false the vehicle ignores <see cref="Controls"/> and holds its brakes off and throttle closed.</summary>
    public bool CanControl { get; set; } = true;

    public Rigidbody Body { get; private set; } = null!;
    public IReadOnlyList<Wheel> Wheels => _wheels;

    /// <summary>Visual wheel models: front left, front right, rear left, rear right, then extra rear axles (left, right pairs).</summary>
    public Transform[] WheelModels { get; set; } = Array.Empty<Transform>();

    /// <summary>Coupling point for a trailer (fifth wheel), in the vehicle's own space.</summary>
    public Vector3 HitchPoint { get; set; } = new(0f, 1.25f, -2.3f);

    /// <summary>The trailer coupled to this vehicle, if any.</summary>
    public VehicleTrailer? Trailer { get; internal set; }

    // --- engine ---
    public bool EngineRunning { get; private set; } = true;
    public float EngineRpm { get; private set; }
    public float MinEngineRpm => _tuning.Engine.IdleRpm;
    public float MaxEngineRpm => _tuning.Engine.MaxRpm;
    /// <summary>0 cold .. 120; 100 and above is overheating.</summary>
    public float EngineHeat { get; set; } = 20f;

    // --- gearbox ---
    /// <summary>Forward gear index, 0 = first gear (the dashboard shows it plus one).</summary>
    public int CurrentGear { get; private set; }
    /// <summary>1 driving forward, −1 in reverse.</summary>
    public int Direction { get; private set; } = 1;
    /// <summary>Neutral engaged: the engine runs free and drives nothing.</summary>
    public bool InNeutral { get; set; }
    public bool ChangingGear { get; private set; }
    public float GearShiftingDelay => _tuning.Gearbox.ShiftDelay;
    public int GearCount => _tuning.Gearbox.Ratios.Length;
    /// <summary>The gearbox picks forward gears itself and swaps to reverse when the driver brakes at a standstill.</summary>
    public bool AutomaticGear { get; set; } = true;

    // --- processed inputs of the last physics step ---
    public float ThrottleInput => _throttleInput;
    public float BrakeInput => _brakeInput;
    public float SteerInput { get; private set; }
    public float HandbrakeInput { get; private set; }
    public bool ParkingBrake => HandbrakeInput > 0.1f;
    public float SteerAngle { get; private set; }

    // --- the parts beside the controller; a vehicle built by hand gets each when first asked ---
    public VehicleFuel Fuel => _fuel ??= GetComponent<VehicleFuel>() ?? GameObject.AddComponent<VehicleFuel>();
    public VehicleDamage Damage => _damage ??= GetComponent<VehicleDamage>() ?? GameObject.AddComponent<VehicleDamage>();
    public VehicleLights Lights => _lights ??= GetComponent<VehicleLights>() ?? GameObject.AddComponent<VehicleLights>();
    private VehicleFuel? _fuel;
    private VehicleDamage? _damage;
    private VehicleLights? _lights;

    // --- fuel and health, as the mission and the dashboard read and refill them ---
    public float FuelTankCapacity { get => Fuel.Capacity; set => Fuel.Capacity = value; }
    public float FuelTank { get => Fuel.Tank; set => Fuel.Tank = value; }
    /// <summary>Fuel-use switch: with it off the tank never empties.</summary>
    public bool UseFuel { get => Fuel.UseFuel; set => Fuel.UseFuel = value; }
    public float MaxHealth { get => Damage.MaxHealth; set => Damage.MaxHealth = value; }
    public float Health { get => Damage.Health; set => Damage.Health = value; }
    /// <summary>Damage switch: with it off collisions cost no health.</summary>
    public bool UseDamage { get => Damage.UseDamage; set => Damage.UseDamage = value; }

    // --- assists ---
    public bool UseAbs { get; set; } = true;
    public bool UseEsp { get; set; } = true;
    public bool AbsActive { get; private set; }
    public bool EspActive { get; private set; }

    /// <summary>Speed in km/h (always positive).</summary>
    public float Speed { get; private set; }
    /// <summary>Speed along the vehicle's forward axis, m/s (negative rolling backwards).</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Width (x) and length (z) of the vehicle's colliders measured unrotated, worked out at start.</summary>
    public Vector2 Footprint { get; private set; }

    protected internal override void Awake()
    {
        Body = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        ApplyTuning();
        EngineRpm = MinEngineRpm;
    }

    private void ApplyTuning()
    {
        Body.Mass = _tuning.Mass;
        Body.Drag = _tuning.Drag;
        Body.AngularDrag = _tuning.AngularDrag;
        _curve = _tuning.Engine.TorqueCurve;
        UseAbs = _tuning.Brakes.Abs;
        UseEsp = _tuning.Brakes.Esp;
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].Apply(_wheels[i].Steers ? _tuning.FrontWheels : _tuning.RearWheels);
        if (CurrentGear >= GearCount) CurrentGear = Math.Max(0, GearCount - 1);
    }

    protected internal override void Start()
    {
        // The parts join now at the latest, after the controller, so they step after it.
        _ = Fuel; _ = Damage; _ = Lights;
        foreach (var setup in GameObject.GetComponents<IVehicleSetup>())
        {
            try { setup.Initialize(); }
            catch (Exception e) { s_log.LogError(e, "Vehicle set-up {Setup} on '{ObjectPath}' failed", setup.GetType().Name, GameObject.GetPath()); }
        }
        if (_wheels.Count == 0)
        {
            if (WheelModels.Length > 0) CreateWheelColliders();
            else TakeWheels(GameObject.GetComponentsInChildren<Wheel>());
        }
        _built = true;
        Footprint = MeasureFootprint();
        if (GetComponent<VehicleAIDriver>() == null) VehicleCameraConfig.Footprint = Footprint;
        Body.Teleported += OnTeleported;
        VehicleSceneManager.Announce(this);
    }

    protected internal override void OnEnable() => Host.Physics.AddSubstepHandler(this);
    protected internal override void OnDisable() => Host.Physics.RemoveSubstepHandler(this);

    protected internal override void OnDestroy()
    {
        if (Body != null) Body.Teleported -= OnTeleported;
        VehicleSceneManager.Forget(this);
    }

    /// <summary>Sets the visual wheel models the wheels are built from (see <see cref="WheelModels"/>).</summary>
    public void SetWheelModels(Transform frontLeft, Transform frontRight, Transform rearLeft, Transform rearRight, params Transform[] extraRear)
    {
        WheelModels = new[] { frontLeft, frontRight, rearLeft, rearRight }.Concat(extraRear).ToArray();
    }

    /// <summary>
    /// Builds one ray-cast wheel per model below a child "Wheel Colliders" (replacing earlier ones): fronts
    /// steer, rears drive and hold the parking brake. A wheel's mount sits half its travel above its model,
    /// so a wheel at rest stands about where the model was placed.
    /// </summary>
    public void CreateWheelColliders()
    {
        foreach (var w in _wheels) if (!w.IsDestroyed) w.GameObject.DestroyImmediate();
        _wheels.Clear();
        GameObject.Find("Wheel Colliders")?.DestroyImmediate();
        var holder = GameObject.AddChild("Wheel Colliders");
        var created = new List<Wheel>();
        for (int i = 0; i < WheelModels.Length; i++)
        {
            var model = WheelModels[i];
            if (model == null) continue;
            bool front = i < 2;
            var tuning = front ? _tuning.FrontWheels : _tuning.RearWheels;
            var local = Transform.InverseTransformPoint(model.Position);
            var go = holder.AddChild(model.GameObject.Name + " Collider");
            go.Transform.LocalPosition = local + Vector3.UnitY * (tuning.SuspensionDistance * 0.5f);
            var wheel = go.AddComponent<Wheel>();
            wheel.Apply(tuning);
            wheel.Model = model;
            wheel.Steers = front;
            wheel.Driven = !front;
            wheel.Handbrake = !front;
            wheel.IsLeft = i % 2 == 0;
            wheel.Axle = i / 2;
            created.Add(wheel);
        }
        TakeWheels(created);
    }

    /// <summary>Uses wheels built elsewhere (for example placed in the scene).</summary>
    public void TakeWheels(IEnumerable<Wheel> wheels)
    {
        _wheels.Clear();
        foreach (var w in wheels)
        {
            w.MountLocal = Transform.InverseTransformPoint(w.Transform.Position);
            w.IgnoreGround = IsTrailerCollider;
            _wheels.Add(w);
        }
    }

    private bool IsTrailerCollider(Collider c) => Trailer != null && c.AttachedRigidbody == Trailer.Body;

    /// <summary>Puts the centre of mass at <paramref name="com"/>'s position.</summary>
    public void SetCenterOfMass(Transform com) => Body.CenterOfMass = Transform.InverseTransformPoint(com.Position);

    /// <summary>Puts the vehicle (and its trailer) at a place, standing still.</summary>
    public void Place(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        Body.MovePosition(position); // teleports now; OnTeleported brings the trailer along
    }

    private void OnTeleported(Rigidbody rb, Vector3 oldPosition, Quaternion oldRotation)
    {
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        Trailer?.FollowTractorTeleport(oldPosition, oldRotation);
    }

    public void StartEngine() { if (Fuel.HasFuel) EngineRunning = true; }
    public void KillEngine() => EngineRunning = false;

    /// <summary>
    /// The gear change routine: no drive for the shifting delay, then the gear is in. Gear −1 is reverse
    /// (direction −1); with neutral engaged the box stays in neutral whatever was asked.
    /// </summary>
    public IEnumerator ChangeGear(int gear)
    {
        ChangingGear = true;
        _shiftTarget = gear;
        yield return new WaitForSeconds(GearShiftingDelay);
        if (!InNeutral)
        {
            if (gear < 0) { Direction = -1; CurrentGear = 0; }
            else { Direction = 1; CurrentGear = Math.Clamp(gear, 0, Math.Max(0, GearCount - 1)); }
        }
        ChangingGear = false;
        _shift = null;
    }

    /// <summary>Starts <see cref="ChangeGear"/> on this vehicle unless a change is under way.</summary>
    public void ShiftTo(int gear)
    {
        if (ChangingGear) return;
        _shift = StartRoutine(ChangeGear(gear));
    }

    /// <summary>
    /// The forward gear the automatic box wants from <paramref name="current"/> at a driven-wheel speed
    /// (rpm): one up once the engine passes the up-shift point under throttle; down, skipping gears,
    /// while the engine would labour below the down-shift point and the lower gear does not over-rev.
    /// Slowing to a stop therefore ends in first gear, ready to pull away.
    /// </summary>
    public int AutomaticGearFor(float wheelRpm, int current, float throttle)
    {
        if (GearCount == 0) return 0;
        var g = _tuning.Gearbox;
        float range = MaxEngineRpm - MinEngineRpm;
        float up = MinEngineRpm + g.UpshiftAt * range;
        float down = MinEngineRpm + g.DownshiftAt * range;
        float Rpm(int gear) => MathF.Abs(wheelRpm) * g.Ratios[gear] * g.FinalDrive;
        current = Math.Clamp(current, 0, GearCount - 1);
        if (current < GearCount - 1 && throttle > 0.1f && Rpm(current) > up) return current + 1;
        var gear = current;
        while (gear > 0 && Rpm(gear) < down && Rpm(gear - 1) < up) gear--;
        return gear;
    }

    // ---------------- physics step ----------------

    protected internal override void FixedUpdate()
    {
        if (!_built) return;
        float dt = Time.DeltaTime;
        var rot = Body.Rotation;
        var vel = Body.Velocity;
        ForwardSpeed = Vector3.Dot(vel, rot.ToForward());
        Speed = MathF.Abs(ForwardSpeed) * 3.6f;

        ReadControls(dt);
        Rest(dt, vel);
        RunGearbox(dt);
        RunEngine(dt);
        RunHeat(dt);
        Steer(dt);
    }

    private void ReadControls(float dt)
    {
        var c = Controls;
        float throttle = CanControl ? c.Throttle : 0f;
        float brake = CanControl ? c.Brake : 0f;
        SteerInput = CanControl ? c.Steer : 0f;
        HandbrakeInput = CanControl ? c.Handbrake : 0f;
        if (c.StartStopEngineRequested) { c.StartStopEngineRequested = false; if (EngineRunning) KillEngine(); else StartEngine(); }

        // In reverse the pedals swap: the brake pedal drives backwards, the throttle brakes.
        if (Direction < 0) (throttle, brake) = (brake, throttle);
        _throttleInput = throttle;
        _brakeInput = brake;

        if (!AutomaticGear || ChangingGear) { _reverseHold = 0; return; }
        // Standing and asking for the other direction: change direction once the pedal has been held a moment.
        if (Speed < 2f && brake > 0.1f && throttle < 0.05f)
        {
            _reverseHold += dt;
            if (_reverseHold > 0.5f) { _reverseHold = 0; ShiftTo(Direction > 0 ? -1 : 0); }
        }
        else _reverseHold = 0;
    }

    /// <summary>
    /// A vehicle standing still with nothing asked of it goes to sleep after a second, and wakes when the
    /// driver asks for something. Bodies held up by springs alone never rest by themselves, so while
    /// falling asleep the wheels stop pushing; if anything wakes the body (a knock) they take over again.
    /// </summary>
    private void Rest(float dt, Vector3 velocity)
    {
        bool asked = _throttleInput > 0.01f || MathF.Abs(SteerInput * MaxSteerAngleNow - SteerAngle) > 0.5f || ChangingGear;
        if (Resting)
        {
            if (asked || (!Body.IsSleeping && _restingSteps > 3))
            {
                Resting = false;
                _stillTime = 0;
                Body.WakeUp();
                Trailer?.Body.WakeUp();
            }
            else _restingSteps++;
            return;
        }
        bool still = velocity.LengthSquared() < 0.05f * 0.05f && Body.AngularVelocity.LengthSquared() < 0.02f * 0.02f
                     && (Trailer == null || Trailer.Body.Velocity.LengthSquared() < 0.05f * 0.05f);
        _stillTime = still && !asked ? _stillTime + dt : 0f;
        if (_stillTime < 1f) return;
        Resting = true;
        _restingSteps = 0;
        foreach (var rb in Trailer != null ? new[] { Body, Trailer.Body } : new[] { Body })
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.Sleep();
        }
    }

    /// <summary>Parked and asleep (or falling asleep): the wheels do no work.</summary>
    public bool Resting { get; private set; }
    private int _restingSteps;

    private float ShiftTargetRatio => _shiftTarget < 0 ? _tuning.Gearbox.ReverseRatio : _tuning.Gearbox.Ratios[Math.Clamp(_shiftTarget, 0, GearCount - 1)];

    private float GearRatio => Direction < 0 ? _tuning.Gearbox.ReverseRatio : _tuning.Gearbox.Ratios[Math.Clamp(CurrentGear, 0, GearCount - 1)];

    private void RunGearbox(float dt)
    {
        if (!AutomaticGear || ChangingGear || InNeutral || Direction < 0 || GearCount == 0) return;
        var wanted = AutomaticGearFor(DrivenWheelRpm(), CurrentGear, _throttleInput);
        if (wanted != CurrentGear) ShiftTo(wanted);
    }

    private float DrivenWheelRpm()
    {
        float sum = 0; int n = 0;
        foreach (var w in _wheels) if (w.Driven) { sum += w.ForwardSpeed / MathF.Max(w.Radius, 0.01f) * 60f / (2f * MathF.PI); n++; }
        if (n == 0) return ForwardSpeed / 0.5f * 60f / (2f * MathF.PI);
        return sum / n;
    }

    /// <summary>Engine torque share at a given rpm, from the torque curve.</summary>
    public float TorqueShare(float rpm)
    {
        var c = _curve;
        if (c.Length == 0) return 1f;
        if (rpm <= c[0][0]) return c[0][1];
        for (int i = 1; i < c.Length; i++)
            if (rpm <= c[i][0])
                return MathUtil.Lerp(c[i - 1][1], c[i][1], (rpm - c[i - 1][0]) / MathF.Max(1e-3f, c[i][0] - c[i - 1][0]));
        return c[^1][1];
    }

    private void RunEngine(float dt)
    {
        var g = _tuning.Gearbox;
        var e = _tuning.Engine;
        if (!EngineRunning || !Fuel.HasFuel)
        {
            EngineRpm = MathUtil.MoveTowards(EngineRpm, 0f, e.RevRate * dt);
            _wheelDriveForce = 0;
            return;
        }
        bool engaged = !InNeutral && !ChangingGear;
        float throttle = _throttleInput;
        float limit = Direction < 0 ? g.MaxReverseSpeed : _tuning.MaxSpeed;
        if (Speed >= limit) throttle = 0f;
        if (EspActive) throttle *= 0.5f;

        float wheelRpm = MathF.Abs(DrivenWheelRpm());
        float coupled = wheelRpm * GearRatio * g.FinalDrive;
        float free = MinEngineRpm + throttle * (MaxEngineRpm - MinEngineRpm) * (engaged ? 0.45f : 1f);
        // The clutch slips below idle (pulling away); above it the engine turns with the wheels. While a
        // gear changes the box matches the revolutions to the gear coming in instead of letting them flare.
        float target = engaged ? MathF.Max(coupled, free * (coupled < MinEngineRpm ? 1f : 0f))
            : ChangingGear && !InNeutral ? wheelRpm * ShiftTargetRatio * g.FinalDrive : free;
        target = Math.Clamp(target, MinEngineRpm, MaxEngineRpm);
        EngineRpm = engaged && coupled >= MinEngineRpm ? target : MathUtil.MoveTowards(EngineRpm, target, e.RevRate * dt);

        if (!engaged || throttle <= 0f || EngineRpm >= MaxEngineRpm - 1f)
        {
            _wheelDriveForce = 0;
            return;
        }
        float torque = e.MaxTorque * TorqueShare(EngineRpm) * throttle;
        _wheelDriveForce = torque * GearRatio * g.FinalDrive * g.Efficiency * Direction;
    }

    /// <summary>How hard the engine works this step, 0 .. 1: throttle times the share of its revolutions (what the tank burns by).</summary>
    public float EngineLoad => _throttleInput * (EngineRpm / MathF.Max(1f, MaxEngineRpm));

    private void RunHeat(float dt)
    {
        var e = _tuning.Engine;
        bool hot = EngineRunning && EngineRpm > MinEngineRpm + 0.9f * (MaxEngineRpm - MinEngineRpm);
        EngineHeat = Math.Clamp(EngineHeat + (hot ? e.HeatRate : -e.CoolRate) * dt, EngineRunning ? 20f : 0f, 120f);
    }

    private void Steer(float dt)
    {
        var s = _tuning.Steering;
        float max = MathUtil.Lerp(s.MaxSteerAngle, s.HighSpeedSteerAngle, Speed / MathF.Max(1f, s.HighSpeed));
        SteerAngle = MathUtil.MoveTowards(SteerAngle, SteerInput * max, s.SteerRate * dt);
        foreach (var w in _wheels) if (w.Steers) w.SteerAngle = SteerAngle;
    }

    /// <summary>Largest steering angle at the current speed, degrees.</summary>
    public float MaxSteerAngleNow
    {
        get
        {
            var s = _tuning.Steering;
            return MathUtil.Lerp(s.MaxSteerAngle, s.HighSpeedSteerAngle, Speed / MathF.Max(1f, s.HighSpeed));
        }
    }

    void IPhysicsSubstepHandler.OnPhysicsSubstep(float dt)
    {
        if (!_built || !IsActiveAndEnabled || Body.IsKinematic || Body.Body == null || Resting) return;
        var world = Host.Physics;
        int grounded = 0, drivenGrounded = 0;
        foreach (var w in _wheels)
        {
            w.Sense(world, Body, dt);
            if (w.IsGrounded) { grounded++; if (w.Driven) drivenGrounded++; }
        }
        if (grounded == 0) return;
        float massShare = Body.Mass / grounded;
        var b = _tuning.Brakes;
        bool absWorking = false;
        foreach (var w in _wheels)
        {
            if (!w.IsGrounded) continue;
            float drive = w.Driven && drivenGrounded > 0 ? _wheelDriveForce / drivenGrounded / MathF.Max(w.Radius, 0.01f) : 0f;
            float brakeTorque = _brakeInput * b.BrakeTorque;
            if (w.Handbrake) brakeTorque += HandbrakeInput * b.HandbrakeTorque;
            if (w.Driven && _throttleInput <= 0.01f && EngineRunning && !InNeutral) brakeTorque += b.EngineBrakeTorque;
            if (UseAbs && _brakeInput > 0.3f && w.Slipping && Speed > 5f) { brakeTorque *= 0.7f; absWorking = true; }
            w.ApplyForces(Body, dt, drive, brakeTorque / MathF.Max(w.Radius, 0.01f), massShare, AntiRoll(w));
        }
        AbsActive = absWorking;
        EspActive = UseEsp && Speed > 20f && RearSlip() > 8f;

        // Rolling resistance and air drag.
        var v = Body.Velocity;
        float speed = v.Length();
        if (speed > 0.05f)
        {
            float resist = _tuning.RollingResistance * Body.Mass * 9.81f + 0.5f * 1.2f * _tuning.DragArea * speed * speed;
            Body.AddForce(-v / speed * resist);
        }
    }

    private float RearSlip()
    {
        float max = 0;
        foreach (var w in _wheels) if (!w.Steers && w.IsGrounded) max = MathF.Max(max, MathF.Abs(w.SlipAngle));
        return max;
    }

    private float AntiRoll(Wheel w)
    {
        foreach (var o in _wheels)
            if (o != w && o.Axle == w.Axle && o.IsLeft != w.IsLeft)
                return o.IsGrounded && w.IsGrounded ? (w.Compression - o.Compression) * _tuning.AntiRollStiffness : 0f;
        return 0f;
    }

    protected internal override void Update()
    {
        if (!_built) return;
        float dt = Time.DeltaTime;
        foreach (var w in _wheels) w.UpdateModel(dt);
    }

    private Vector2 MeasureFootprint()
    {
        Matrix4x4.Invert(Transform.WorldMatrix, out var toLocal);
        Bounds? all = null;
        foreach (var c in GameObject.GetComponentsInChildren<Collider>())
        {
            if (c.IsTrigger || (c.AttachedRigidbody != null && c.AttachedRigidbody != Body)) continue; // not a trailer below us
            var b = c.ComputeBounds(c.Transform.WorldMatrix * toLocal);
            if (all is { } a) { a.Encapsulate(b); all = a; } else all = b;
        }
        return all is { } box ? new Vector2(box.Size.X, box.Size.Z) : Vector2.Zero;
    }

    protected override void OnCloned()
    {
        Controls = new VehicleInput();
        _fuel = null; _damage = null; _lights = null;
        _wheels = new List<Wheel>();
        _built = false; _shift = null;
    }
}
