using System.Collections;
using System.Numerics;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.TestKit;

namespace Roadvane.Engine.Tests;

public class VehicleTests
{
    /// <summary>Flat ground, a truck with a trailer facing +Z at the origin, the kit's scene manager and a chase camera.</summary>
    private sealed class Rig : IDisposable
    {
        public TestGame Game { get; } = new();
        public VehicleController Truck { get; private set; } = null!;
        public VehicleTrailer Trailer { get; private set; } = null!;
        public VehicleSceneManager Manager { get; private set; } = null!;
        public VehicleCamera Camera { get; private set; } = null!;

        public Rig(Action<Scene>? extra = null, VehicleTuning? tuning = null, bool trailer = true)
        {
            Game.LoadScene("Drive", s =>
            {
                var ground = s.CreateRoot("Ground").At(new Vector3(0, -0.5f, 0));
                ground.AddComponent<BoxCollider>().Size = new Vector3(4000, 1, 4000);
                Manager = s.CreateRoot("Kit").AddComponent<VehicleSceneManager>();
                Truck = VehicleRigBuilder.BuildTruck(s, "Truck", Vector3.Zero, Quaternion.Identity, tuning);
                if (trailer) Trailer = VehicleRigBuilder.BuildTrailer(s, "Trailer", Truck);
                var cam = s.CreateRoot("Camera");
                cam.AddComponent<Camera>();
                Camera = cam.AddComponent<VehicleCamera>();
                extra?.Invoke(s);
            });
            Game.StepSeconds(0.5f); // settle on the springs
        }

        public float DriveUntilSpeed(float kmh, float maxSeconds = 60f)
        {
            Truck.Controls.Throttle = 1f;
            float t = 0;
            while (Truck.Speed < kmh && t < maxSeconds) { Game.Step(); t += TestGame.FrameDelta; }
            return t;
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_scene_manager_knows_the_player_vehicle_and_announces_it()
    {
        var spawned = new List<VehicleController>();
        void OnSpawn(VehicleController v) => spawned.Add(v);
        VehicleSceneManager.PlayerVehicleSpawned += OnSpawn;
        try
        {
            using var rig = new Rig(s =>
            {
                var ai = VehicleRigBuilder.BuildTruck(s, "AI", new Vector3(20, 0, 0), Quaternion.Identity);
                ai.GameObject.AddComponent<VehicleAIDriver>();
            });
            Assert.True(VehicleSceneManager.IsInitialized);
            Assert.Same(rig.Truck, rig.Manager.ActivePlayerVehicle);
            Assert.Same(rig.Camera, rig.Manager.ActivePlayerCamera);
            Assert.Equal(new[] { "Truck", "AI" }, spawned.Select(v => v.GameObject.Name));
            // Footprint of the truck's boxes, unrotated: 2.5 wide, chassis from z −3.1 to 3.7.
            Assert.Equal(2.5f, VehicleCameraConfig.Footprint.X, 2);
            Assert.Equal(6.8f, VehicleCameraConfig.Footprint.Y, 2);
        }
        finally { VehicleSceneManager.PlayerVehicleSpawned -= OnSpawn; }
    }

    [Fact]
    public void Pause_stops_every_body_and_every_game_time_clock_and_continue_resumes()
    {
        using var rig = new Rig();
        bool timerDone = false;
        IEnumerator Timer() { yield return new WaitForSeconds(0.5f); timerDone = true; }
        rig.DriveUntilSpeed(20f);
        rig.Manager.StartRoutine(Timer());
        var crate = rig.Truck.GameObject.Scene.CreateRoot("Crate").At(new Vector3(30, 20, 0));
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        rig.Game.Step();

        VehicleSceneManager.Pause();
        Assert.Equal(0f, rig.Game.Host.Time.TimeScale);
        Assert.True(rig.Game.Host.Audio.Paused);
        var truckAt = rig.Truck.Transform.Position;
        var trailerAt = rig.Trailer.Transform.Position;
        var crateAt = crate.Transform.Position;
        var gameTime = rig.Game.Time.Time;
        rig.Game.StepSeconds(3f);
        Assert.Equal(truckAt, rig.Truck.Transform.Position);
        Assert.Equal(trailerAt, rig.Trailer.Transform.Position);
        Assert.Equal(crateAt, crate.Transform.Position);
        Assert.Equal(gameTime, rig.Game.Time.Time);
        Assert.False(timerDone);

        VehicleSceneManager.Continue();
        Assert.Equal(1f, rig.Game.Host.Time.TimeScale);
        Assert.False(rig.Game.Host.Audio.Paused);
        rig.Game.StepSeconds(1f);
        Assert.True(rig.Truck.Transform.Position.Z > truckAt.Z + 2f);
        Assert.True(crate.Transform.Position.Y < crateAt.Y);
        Assert.True(timerDone);
    }

    [Fact]
    public void Fuel_falls_with_throttle_and_once_empty_the_vehicle_reports_it_every_frame()
    {
        var tuning = new VehicleTuning { Fuel = { Capacity = 0.1f, IdleConsumption = 0.001f, FullConsumption = 0.05f } };
        using var rig = new Rig(tuning: tuning, trailer: false);
        int reports = 0;
        rig.Truck.FuelExhausted += _ => reports++;
        var idleStart = rig.Truck.FuelTank;
        rig.Game.StepSeconds(1f);
        var idleUse = idleStart - rig.Truck.FuelTank;
        Assert.InRange(idleUse, 0.0005f, 0.002f);

        rig.Truck.Controls.Throttle = 1f;
        var before = rig.Truck.FuelTank;
        rig.Game.StepSeconds(1f);
        Assert.True(before - rig.Truck.FuelTank > 5 * idleUse, "full throttle burns much more than idling");

        rig.Game.StepUntil(() => rig.Truck.FuelTank <= 0f, 50 * 20);
        Assert.Equal(0f, rig.Truck.FuelTank);
        int atEmpty = reports;
        rig.Game.Step(10);
        Assert.Equal(atEmpty + 10, reports);
        rig.Game.StepSeconds(1f);
        Assert.True(rig.Truck.EngineRpm < rig.Truck.MinEngineRpm, "the engine starves");

        // Refilled, the reports stop.
        rig.Truck.FuelTank = rig.Truck.FuelTankCapacity;
        int refilled = reports;
        rig.Game.Step(5);
        Assert.Equal(refilled, reports);
    }

    [Fact]
    public void With_the_fuel_switch_off_the_tank_does_not_fall()
    {
        using var rig = new Rig(trailer: false);
        rig.Truck.UseFuel = false;
        var full = rig.Truck.FuelTank;
        rig.DriveUntilSpeed(30f);
        Assert.Equal(full, rig.Truck.FuelTank);
        Assert.True(rig.Truck.Speed >= 30f, "still drives");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hard_collision_costs_health_unless_damage_is_off(bool useDamage)
    {
        using var rig = new Rig(s =>
        {
            var wall = s.CreateRoot("Wall").At(new Vector3(0, 2, 45));
            wall.AddComponent<BoxCollider>().Size = new Vector3(20, 4, 1);
        });
        rig.Truck.UseDamage = useDamage;
        int healthOut = 0;
        rig.Truck.HealthExhausted += _ => healthOut++;
        rig.DriveUntilSpeed(200f, maxSeconds: 12f); // runs into the wall on the way
        rig.Truck.Controls.Throttle = 0;
        rig.Game.Step(10);
        if (useDamage)
        {
            Assert.InRange(rig.Truck.Health, 1f, rig.Truck.MaxHealth - 5f);
        }
        else Assert.Equal(rig.Truck.MaxHealth, rig.Truck.Health);
        Assert.Equal(0, healthOut);

        rig.Truck.Health = 0;
        rig.Game.Step(3);
        Assert.Equal(3, healthOut);
    }

    [Fact]
    public void Gentle_bumps_cost_nothing()
    {
        using var rig = new Rig(s =>
        {
            var wall = s.CreateRoot("Wall").At(new Vector3(0, 2, 4.8f)); // half a metre ahead of the bumper
            wall.AddComponent<BoxCollider>().Size = new Vector3(20, 4, 1);
        }, trailer: false);
        rig.Truck.Controls.Throttle = 0.15f;
        rig.Game.StepSeconds(6f);
        Assert.True(rig.Truck.Transform.Position.Z > 0.4f, "reached the wall");
        Assert.Equal(rig.Truck.MaxHealth, rig.Truck.Health);
    }

    [Fact]
    public void Holding_the_brake_at_a_standstill_engages_reverse_and_backs_up()
    {
        using var rig = new Rig();
        Assert.Equal(1, rig.Truck.Direction);
        rig.Truck.Controls.Brake = 1f;
        rig.Game.StepSeconds(1.2f);
        Assert.Equal(-1, rig.Truck.Direction);
        rig.Game.StepSeconds(3f);
        Assert.True(rig.Truck.ForwardSpeed < -1f, $"backing up at {rig.Truck.ForwardSpeed} m/s");
        Assert.True(rig.Truck.Speed <= rig.Truck.Tuning.Gearbox.MaxReverseSpeed + 1f);

        // The throttle now brakes; at a standstill it takes the box back to first gear.
        rig.Truck.Controls.Brake = 0f;
        rig.Truck.Controls.Throttle = 1f;
        rig.Game.StepSeconds(4f);
        Assert.Equal(1, rig.Truck.Direction);
        Assert.True(rig.Truck.ForwardSpeed > 0.5f);
    }

    [Fact]
    public void The_gear_change_routine_takes_the_shifting_delay_and_respects_neutral()
    {
        using var rig = new Rig(trailer: false);
        var truck = rig.Truck;
        truck.StartRoutine(truck.ChangeGear(-1));
        rig.Game.Step();
        Assert.True(truck.ChangingGear);
        Assert.Equal(1, truck.Direction);
        rig.Game.StepSeconds(truck.GearShiftingDelay + 0.05f);
        Assert.False(truck.ChangingGear);
        Assert.Equal(-1, truck.Direction);

        truck.InNeutral = true;
        truck.StartRoutine(truck.ChangeGear(2));
        rig.Game.StepSeconds(truck.GearShiftingDelay + 0.1f);
        Assert.Equal(-1, truck.Direction);
    }

    [Fact]
    public void A_scripted_drive_keeps_the_rig_upright_and_coupled_and_the_trailer_swings_through_the_turn()
    {
        using var rig = new Rig();
        float maxSeparation = 0, maxArticulation = 0, minUp = 1;
        void Watch()
        {
            maxSeparation = MathF.Max(maxSeparation, rig.Trailer.Hitch!.Separation);
            maxArticulation = MathF.Max(maxArticulation, MathF.Abs(rig.Trailer.Hitch.Articulation));
            minUp = MathF.Min(minUp, MathF.Min(rig.Truck.Transform.Up.Y, rig.Trailer.Transform.Up.Y));
        }
        Assert.True(rig.Trailer.IsAttached);
        rig.Truck.Controls.Throttle = 0.8f;
        for (int i = 0; i < 50 * 8; i++) { rig.Game.Step(); Watch(); }
        Assert.True(maxArticulation < 3f, "straight run keeps the trailer in line");
        rig.Truck.Controls.Throttle = 0.3f;
        rig.Truck.Controls.Steer = 0.7f;
        for (int i = 0; i < 50 * 8; i++) { rig.Game.Step(); Watch(); }
        Assert.True(maxArticulation > 15f, $"the trailer articulates in the turn ({maxArticulation}°)");
        rig.Truck.Controls.Steer = -0.7f;
        for (int i = 0; i < 50 * 6; i++) { rig.Game.Step(); Watch(); }
        rig.Truck.Controls.Steer = 0f;
        rig.Truck.Controls.Throttle = 0f;
        rig.Truck.Controls.Brake = 1f;
        for (int i = 0; i < 50 * 6; i++) { rig.Game.Step(); Watch(); }

        Assert.True(minUp > 0.95f, $"stayed upright (lowest up.y {minUp})");
        Assert.True(maxSeparation < 0.1f, $"hitch held within 0.1 m ({maxSeparation})");
        Assert.True(rig.Trailer.IsAttached);
        Assert.True(maxArticulation <= rig.Trailer.Tuning.MaxArticulation + 8f);
    }

    [Fact]
    public void It_drives_like_a_heavy_truck()
    {
        using var rig = new Rig();
        var seconds = rig.DriveUntilSpeed(50f);
        Assert.InRange(seconds, 6f, 25f);
        Assert.True(rig.Truck.CurrentGear >= 2, "the gearbox shifted up on the way");

        var start = rig.Truck.Transform.Position;
        rig.Truck.Controls.Throttle = 0f;
        rig.Truck.Controls.Brake = 1f;
        rig.Game.StepUntil(() => rig.Truck.Speed < 0.3f, 50 * 20);
        var distance = Vector3.Distance(start, rig.Truck.Transform.Position);
        Assert.InRange(distance, 14f, 40f);
        Assert.True(rig.Trailer.IsAttached);
    }

    [Fact]
    public void Steering_lock_falls_with_speed()
    {
        using var rig = new Rig(trailer: false);
        var lockStanding = rig.Truck.MaxSteerAngleNow;
        rig.DriveUntilSpeed(60f);
        Assert.True(rig.Truck.MaxSteerAngleNow < lockStanding * 0.6f);
        rig.Truck.Controls.Steer = 1f;
        rig.Game.StepSeconds(1f);
        Assert.True(rig.Truck.SteerAngle <= rig.Truck.MaxSteerAngleNow + 0.5f);
    }

    [Fact]
    public void Placing_the_truck_brings_the_trailer_along_standing_still()
    {
        using var rig = new Rig();
        rig.DriveUntilSpeed(30f);
        var target = new Vector3(200, 0, -100);
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // The mission puts the truck back by writing its transform.
        rig.Truck.Transform.SetPositionAndRotation(target, heading);
        rig.Truck.Controls.Throttle = 0f;
        rig.Truck.Controls.Brake = 1f;
        rig.Game.Step(20);
        Assert.True(Vector3.Distance(target, rig.Truck.Transform.Position) < 1f);
        Assert.True(rig.Truck.Speed < 1f);
        Assert.True(rig.Trailer.Hitch!.Separation < 0.1f);
        Assert.True(Vector3.Distance(rig.Truck.Transform.Position, rig.Trailer.Transform.Position) < 12f);
    }

    private sealed class Mount : Component, IHoodCameraMount
    {
        public bool IsInterior { get; set; }
        public float FieldOfView => 50f;
        public int Fixes;
        public void FixShake() => Fixes++;
    }

    [Fact]
    public void The_camera_switches_through_chase_hood_and_top_views()
    {
        Mount? cab = null, roof = null;
        using var rig = new Rig(s => { });
        cab = rig.Truck.GameObject.AddChild("CabCam").At(new Vector3(0, 2.6f, 2.5f)).AddComponent<Mount>();
        cab.IsInterior = true;
        roof = rig.Truck.GameObject.AddChild("RoofCam").At(new Vector3(0, 4f, 0)).AddComponent<Mount>();
        rig.Camera.HoodCameras.AddRange(new[] { cab.GameObject, roof.GameObject });
        var seen = new List<(int, VehicleCameraView, bool)>();
        rig.Camera.ViewSwitched += c => seen.Add((c.CameraSwitchCount, c.CurrentView, c.LastHoodInterior));

        Assert.Equal(VehicleCameraView.Chase, rig.Camera.CurrentView);
        rig.Camera.SwitchView();
        Assert.Same(cab.GameObject, rig.Camera.GameObject.Parent);
        Assert.Equal(Vector3.Zero, rig.Camera.Transform.LocalPosition);
        Assert.Equal(1, cab.Fixes);
        rig.Camera.SwitchView();
        rig.Camera.SwitchView(); // no third hood camera and no wheel camera: straight to the top view
        rig.Camera.SwitchView();
        Assert.Equal(new[]
        {
            (1, VehicleCameraView.Hood, true), (2, VehicleCameraView.Hood, false),
            (5, VehicleCameraView.Top, false), (0, VehicleCameraView.Chase, false),
        }, seen);
        Assert.Null(rig.Camera.GameObject.Parent);

        rig.Game.StepSeconds(2f);
        var behind = rig.Truck.Transform.InverseTransformPoint(rig.Camera.Transform.Position);
        Assert.True(behind.Z < -5f && behind.Y > 2f, $"chase view sits behind and above ({behind})");
    }

    [Fact]
    public void Dashboard_inputs_mirror_the_active_vehicle_and_keys_drive_it()
    {
        VehicleDashboardInputs? dash = null;
        using var rig = new Rig(s =>
        {
            var canvas = s.CreateRoot("Canvas");
            dash = canvas.AddComponent<VehicleDashboardInputs>();
            canvas.AddComponent<VehicleInputMapper>();
        });
        var input = rig.Game.Host.Input;
        input.SetKey(Key.W, true);
        input.SetKey(Key.Space, true);
        input.SetKey(Key.Q, true);
        rig.Game.Step();
        input.SetKey(Key.Space, false);
        input.SetKey(Key.Q, false);
        rig.Game.Step();
        Assert.True(dash!.Park || rig.Truck.Controls.Handbrake == 0f);
        Assert.Equal(IndicatorState.Left, dash.Indicators);
        rig.Game.StepSeconds(4f);
        Assert.True(dash.KMH > 5f);
        Assert.Equal(rig.Truck.EngineRpm, dash.Rpm);
        Assert.Equal(rig.Truck.CurrentGear, dash.Gear);
        Assert.Equal(1, dash.Direction);
        Assert.False(dash.Park);

        input.SetKey(Key.W, false);
        input.SetKey(Key.C, true);
        rig.Game.Step();
        Assert.Equal(VehicleCameraView.Top, rig.Camera.CurrentView); // no hood or wheel cameras on this rig
    }
}
