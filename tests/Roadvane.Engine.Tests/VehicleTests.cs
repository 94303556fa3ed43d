/*
 * Checks the truck, trailer, camera, dashboard, input mapping, computer driver and tuning files
 * together in a stepped physics world. Most tests create a Rig, which builds flat ground and the
 * vehicles and lets them settle, then set Truck.Controls and step the game until a time or a
 * condition is reached. Controls keep their value until they are changed, so a test that drove off
 * must release the throttle itself. Numeric limits are mostly ranges, because the motion comes out
 * of a simulation. Exact comparisons are kept for states that must not change and for counted
 * events.
 */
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
        /// <summary>
        /// Created before the constructor body runs, so the scene can be loaded into it there.
        /// </summary>
        public TestGame Game { get; } = new();
        public VehicleController Truck { get; private set; } = null!;
        /// <summary>
        /// Stays null when the rig is built with trailer: false, so those tests must not touch it.
        /// </summary>
        public VehicleTrailer Trailer { get; private set; } = null!;
        public VehicleSceneManager Manager { get; private set; } = null!;
        public VehicleCamera Camera { get; private set; } = null!;

        /// <summary>
        /// The extra callback runs last inside the scene build, so it finds the manager, truck and
        /// camera in the scene. The caller's rig variable is not assigned yet at that point, so the
        /// callback has to search the scene it is given.
        /// </summary>
        public Rig(Action<Scene>? extra = null, VehicleTuning? tuning = null, bool trailer = true)
        {
            Game.LoadScene("Drive", s =>
            {
                // The box is 1 thick with its centre at -0.5, which puts the driving surface at y
                // = 0.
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

        /// <summary>
        /// Opens the throttle fully, leaves it open and returns the simulated seconds used.
        /// Reaching maxSeconds ends the loop without an error, so callers that need the speed must
        /// check it.
        /// </summary>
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
        using var rig = new Rig(s =>
        {
            s.FindFirst<VehicleSceneManager>(includeInactive: true)!.PlayerVehicleSpawned += spawned.Add; // the scene is still being built
            // A second truck that is driven by the computer, to show that it does not take over as
            // the active player vehicle.
            var ai = VehicleRigBuilder.BuildTruck(s, "AI", new Vector3(20, 0, 0), Quaternion.Identity);
            ai.GameObject.AddComponent<VehicleAIDriver>();
        });
        Assert.True(VehicleSceneManager.IsInitialized);
        Assert.Same(rig.Truck, rig.Manager.ActivePlayerVehicle);
        Assert.Same(rig.Camera, rig.Manager.ActivePlayerCamera);
        // The event is raised for the computer's truck as well, in the order the trucks were
        // built, so a subscriber has to tell them apart itself.
        Assert.Equal(new[] { "Truck", "AI" }, spawned.Select(v => v.GameObject.Name));
        // Footprint of the truck's boxes, unrotated: 2.5 wide, chassis from z −3.1 to 3.7.
        Assert.Equal(2.5f, VehicleCameraConfig.Footprint.X, 2);
        Assert.Equal(6.8f, VehicleCameraConfig.Footprint.Y, 2);
    }

    [Theory]
    [InlineData(0, false)]    // no obstacle layers: the view goes where it wants, into the wall
    [InlineData(1 << 10, true)] // buildings' layer: the view stays in front of the wall
    public void Chase_view_keeps_in_front_of_obstacle_layers(int mask, bool inFront)
    {
        // A building wall 6 m behind the truck, across the chase view's line.
        using var rig = new Rig(s =>
        {
            // With a depth of 1 the wall fills z -12.5 to -11.5, between the truck and the spot 20
            // m back where the camera wants to be.
            var wall = s.CreateRoot("Wall").At(new Vector3(0, 5, -12));
            // Layer 10 is the bit that 1 << 10 selects in the obstacle mask; with mask 0 the same
            // wall is ignored.
            wall.Layer = 10;
            wall.AddComponent<BoxCollider>().Size = new Vector3(40, 10, 1);
        }, trailer: false);
        rig.Camera.Target = rig.Truck;
        rig.Camera.ChaseDistance = 20;
        rig.Camera.ChaseHeight = 3;
        rig.Camera.ObstacleMask = mask;
        // The view moves to its place over time, so it gets three seconds to settle before it is
        // measured.
        rig.Game.StepSeconds(3);
        Assert.Equal(inFront, rig.Camera.Transform.Position.Z > -11.5f);
    }

    /// <summary>
    /// Catches the world in motion, with a rolling truck, a crate in the air and a timer half done,
    /// and compares positions exactly across three paused seconds.
    /// </summary>
    [Fact]
    public void Pause_stops_every_body_and_every_game_time_clock_and_continue_resumes()
    {
        using var rig = new Rig();
        bool timerDone = false;
        IEnumerator Timer() { yield return new WaitForSeconds(0.5f); timerDone = true; }
        rig.DriveUntilSpeed(20f);
        // The routine waits 0.5 s of game time. The single step before the pause is too short for
        // it, so it can finish only after Continue.
        rig.Manager.StartRoutine(Timer());
        // Starts at a height of 20 so that it is still falling when the pause comes and has room
        // to fall on afterwards.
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
        // Exact equality is intended: a paused body must not drift even by a rounding error.
        Assert.Equal(truckAt, rig.Truck.Transform.Position);
        Assert.Equal(trailerAt, rig.Trailer.Transform.Position);
        Assert.Equal(crateAt, crate.Transform.Position);
        Assert.Equal(gameTime, rig.Game.Time.Time);
        Assert.False(timerDone);

        VehicleSceneManager.Continue();
        Assert.Equal(1f, rig.Game.Host.Time.TimeScale);
        Assert.False(rig.Game.Host.Audio.Paused);
        rig.Game.StepSeconds(1f);
        // At 20 km/h the truck covers about 5.5 m in a second, so 2 m shows that it kept its speed
        // through the pause.
        Assert.True(rig.Truck.Transform.Position.Z > truckAt.Z + 2f);
        Assert.True(crate.Transform.Position.Y < crateAt.Y);
        Assert.True(timerDone);
    }

    [Fact]
    public void Fuel_falls_with_throttle_and_once_empty_the_vehicle_reports_it_every_frame()
    {
        // A tiny tank, so that full throttle can empty it within the test. One second of idling
        // should use about 0.001, which the range below brackets by half and double.
        var tuning = new VehicleTuning { Fuel = { Capacity = 0.1f, IdleConsumption = 0.001f, FullConsumption = 0.05f } };
        using var rig = new Rig(tuning: tuning, trailer: false);
        int reports = 0;
        rig.Truck.Fuel.Exhausted += _ => reports++;
        // Read after the rig has settled, because the engine has already idled through that half
        // second.
        var idleStart = rig.Truck.FuelTank;
        rig.Game.StepSeconds(1f);
        var idleUse = idleStart - rig.Truck.FuelTank;
        Assert.InRange(idleUse, 0.0005f, 0.002f);

        rig.Truck.Controls.Throttle = 1f;
        var before = rig.Truck.FuelTank;
        rig.Game.StepSeconds(1f);
        Assert.True(before - rig.Truck.FuelTank > 5 * idleUse, "full throttle burns much more than idling");

        // The second argument limits the number of steps, so a tank that never empties ends the
        // wait and fails the next assertion.
        rig.Game.StepUntil(() => rig.Truck.FuelTank <= 0f, 50 * 20);
        Assert.Equal(0f, rig.Truck.FuelTank);
        int atEmpty = reports;
        rig.Game.Step(10);
        // Exhausted is raised once per step while the tank is empty, so ten steps add exactly ten
        // reports.
        Assert.Equal(atEmpty + 10, reports);
        rig.Game.StepSeconds(1f);
        // An empty tank lets the engine speed sink below the idling minimum instead of cutting it
        // at once, hence the second of waiting.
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
        // Guards against a pass by standing still, when the tank would not fall either.
        Assert.True(rig.Truck.Speed >= 30f, "still drives");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hard_collision_costs_health_unless_damage_is_off(bool useDamage)
    {
        using var rig = new Rig(s =>
        {
            // The near face is at z = 44.5, which leaves the truck some 40 m to pick up speed.
            var wall = s.CreateRoot("Wall").At(new Vector3(0, 2, 45));
            wall.AddComponent<BoxCollider>().Size = new Vector3(20, 4, 1);
        });
        rig.Truck.UseDamage = useDamage;
        int healthOut = 0;
        rig.Truck.Damage.Exhausted += _ => healthOut++;
        // The wall ends the run long before 200 km/h, so the loop uses up its 12 s, and the knocks
        // have all happened by then.
        rig.DriveUntilSpeed(200f, maxSeconds: 12f); // runs into the wall on the way
        rig.Truck.Controls.Throttle = 0;
        rig.Game.Step(10);
        if (useDamage)
        {
            // The hit must cost at least 5 points but not the whole health, so that Exhausted can
            // be shown to stay silent.
            Assert.InRange(rig.Truck.Health, 1f, rig.Truck.MaxHealth - 5f);
        }
        else Assert.Equal(rig.Truck.MaxHealth, rig.Truck.Health);
        Assert.Equal(0, healthOut);

        rig.Truck.Health = 0;
        rig.Game.Step(3);
        // Health set to 0 by hand is reported once per step, and this holds with damage switched
        // off too.
        Assert.Equal(3, healthOut);
    }

    /// <summary>
    /// Creeps up to a wall at low throttle and expects the contact to stay below the impulse that
    /// costs health.
    /// </summary>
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
        // The front is at about z 3.7 and the wall's face at 4.3, a gap of 0.6 m, so 0.4 m of
        // travel shows that the truck really closed in.
        Assert.True(rig.Truck.Transform.Position.Z > 0.4f, "reached the wall");
        Assert.Equal(rig.Truck.MaxHealth, rig.Truck.Health);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void While_the_tank_or_the_health_is_empty_a_throwing_subscriber_is_logged_and_the_others_still_hear_each_frame(bool tank)
    {
        using var rig = new Rig(trailer: false);
        rig.Game.ExpectLogged($"A subscriber of {(tank ? "VehicleFuel" : "VehicleDamage")}.Exhausted failed");
        int heard = 0;
        // Takes the base type Component, so the same method can subscribe to the event of the tank
        // and to that of the damage part.
        static void Broken(Component _) => throw new InvalidOperationException("broken gauge");
        rig.Game.ExpectLogged($"A subscriber of {(tank ? "VehicleFuel" : "VehicleDamage")}.Exhausted failed");
        // The broken subscriber goes first; heard would stay at 0 if its exception kept the next
        // one from being called.
        if (tank) { rig.Truck.Fuel.Exhausted += Broken; rig.Truck.Fuel.Exhausted += _ => heard++; rig.Truck.FuelTank = 0; }
        else { rig.Truck.Damage.Exhausted += Broken; rig.Truck.Damage.Exhausted += _ => heard++; rig.Truck.Health = 0; }
        rig.Game.Step(3);
        Assert.Equal(3, heard);
        // One log line per step shows that the failing subscriber stays subscribed and is called
        // again each time.
        Assert.Equal(3, rig.Game.LogLines.Count($"A subscriber of {(tank ? "VehicleFuel" : "VehicleDamage")}.Exhausted failed"));
    }

    /// <summary>
    /// Drives into a wall with a failing listener ahead of a recording one, then checks the
    /// recorded hits against the truck's own health.
    /// </summary>
    [Fact]
    public void A_throwing_subscriber_of_a_costly_knock_is_logged_and_the_others_still_hear_the_impulse_and_the_health_lost()
    {
        using var rig = new Rig(s =>
        {
            var wall = s.CreateRoot("Wall").At(new Vector3(0, 2, 45));
            wall.AddComponent<BoxCollider>().Size = new Vector3(20, 4, 1);
        }, trailer: false);
        rig.Game.ExpectLogged("A subscriber of VehicleDamage.Damaged failed");
        var hits = new List<VehicleHit>();
        rig.Truck.Damage.Damaged += (_, _) => throw new InvalidOperationException("broken crash sound");
        rig.Game.ExpectLogged("A subscriber of VehicleDamage.Damaged failed");
        rig.Truck.Damage.Damaged += (_, hit) => hits.Add(hit);
        rig.DriveUntilSpeed(200f, maxSeconds: 12f); // into the wall
        Assert.NotEmpty(hits);
        // The hits must account for the whole loss, so no damage is taken without an event and
        // none is reported twice.
        Assert.Equal(rig.Truck.MaxHealth - rig.Truck.Health, hits.Sum(h => h.HealthLost), 3);
        // A knock at or below the threshold costs nothing and raises no event.
        Assert.All(hits, h => Assert.True(h.Impulse > rig.Truck.Tuning.Damage.ImpulseThreshold));
        Assert.Equal(hits.Count, rig.Game.LogLines.Count("A subscriber of VehicleDamage.Damaged failed"));
    }

    /// <summary>
    /// Compares a truck from the builder with a bare controller added by hand. Both must end up
    /// with exactly one of each part, whether the builder or the controller supplied it.
    /// </summary>
    [Fact]
    public void A_vehicle_added_to_a_running_scene_gets_one_tank_one_health_and_one_set_of_lamps()
    {
        using var rig = new Rig(trailer: false);
        var scene = rig.Truck.GameObject.Scene;
        // Uses unusual capacities so that values from this tuning cannot be mistaken for the
        // defaults.
        var built = VehicleRigBuilder.BuildTruck(scene, "Late", new Vector3(20, 0, 0), Quaternion.Identity,
            new VehicleTuning { Fuel = { Capacity = 30f }, Damage = { MaxHealth = 40f } });
        var bare = scene.CreateRoot("Bare").At(new Vector3(-20, 0, 0));
        bare.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
        var byHand = bare.AddComponent<VehicleController>();
        // The vehicles join a scene that is already running, so they get a step to start up before
        // their parts are counted.
        rig.Game.Step();

        foreach (var v in new[] { built, byHand })
        {
            Assert.Single(v.GameObject.GetComponents<VehicleFuel>());
            Assert.Single(v.GameObject.GetComponents<VehicleDamage>());
            Assert.Single(v.GameObject.GetComponents<VehicleLights>());
            // The controller's property must point to the component on the object and not to a
            // second tank.
            Assert.Same(v.GetComponent<VehicleFuel>(), v.Fuel);
        }
        // Health starts at the maximum from the tuning, hence 40 twice.
        Assert.Equal((30f, 40f, 40f), (built.FuelTankCapacity, built.MaxHealth, built.Health));
        Assert.InRange(built.FuelTank, 29.99f, 30f); // full, less a step of idling
        var defaults = new VehicleTuning();
        // Without a tuning of its own, the controller made by hand takes the default capacity and
        // health.
        Assert.Equal((defaults.Fuel.Capacity, defaults.Damage.MaxHealth), (byHand.FuelTankCapacity, byHand.Health));
    }

    [Fact]
    public void The_lamps_toggle_on_request_and_report_each_change_once()
    {
        using var rig = new Rig(trailer: false);
        var lights = rig.Truck.Lights;
        var seen = new List<(bool, IndicatorState, bool)>();
        // Records the state at the moment of each event, so the list shows the order of changes
        // and not just the final state.
        lights.Changed += l => seen.Add((l.LowBeams, l.Indicator, l.HornOn));

        rig.Truck.Controls.ToggleLightsRequested = true;
        rig.Truck.Controls.IndicatorRequested = IndicatorState.Left;
        // Two steps, so a request that was not cleared after its first use would toggle the lamps
        // back and add entries.
        rig.Game.Step(2);
        rig.Truck.Controls.IndicatorRequested = IndicatorState.Left; // the same one again: off
        rig.Truck.Controls.Horn = true;
        rig.Game.Step(2);
        // Controls.Horn is still true here; losing control alone has to silence it.
        rig.Truck.CanControl = false; // no horn without control
        rig.Game.Step();

        // Changes requested in the same step are reported one at a time, lights before indicator
        // and horn before indicator. The fourth entry therefore already has the horn on while the
        // indicator goes off.
        Assert.Equal(new[]
        {
            (true, IndicatorState.Off, false), (true, IndicatorState.Left, false),
            (true, IndicatorState.Left, true), (true, IndicatorState.Off, true),
            (true, IndicatorState.Off, false),
        }, seen);
    }

    [Fact]
    public void Holding_the_brake_at_a_standstill_engages_reverse_and_backs_up()
    {
        using var rig = new Rig();
        Assert.Equal(1, rig.Truck.Direction);
        rig.Truck.Controls.Brake = 1f;
        // Long enough to cover both the wait at a standstill and the gear change that follows.
        rig.Game.StepSeconds(1.2f);
        Assert.Equal(-1, rig.Truck.Direction);
        rig.Game.StepSeconds(3f);
        // ForwardSpeed is signed and in m/s, so backing up is negative. Speed carries no sign and
        // is compared with the reverse limit.
        Assert.True(rig.Truck.ForwardSpeed < -1f, $"backing up at {rig.Truck.ForwardSpeed} m/s");
        Assert.True(rig.Truck.Speed <= rig.Truck.Tuning.Gearbox.MaxReverseSpeed + 1f);

        // The throttle now brakes; at a standstill it takes the box back to first gear.
        rig.Truck.Controls.Brake = 0f;
        rig.Truck.Controls.Throttle = 1f;
        // These seconds must hold the braking, the change to first gear and the start forwards.
        rig.Game.StepSeconds(4f);
        Assert.Equal(1, rig.Truck.Direction);
        Assert.True(rig.Truck.ForwardSpeed > 0.5f);
    }

    /// <summary>
    /// Runs ChangeGear as a routine and looks at it during and after the delay, then repeats the
    /// request in neutral, where it must have no effect.
    /// </summary>
    [Fact]
    public void The_gear_change_routine_takes_the_shifting_delay_and_respects_neutral()
    {
        using var rig = new Rig(trailer: false);
        var truck = rig.Truck;
        truck.StartRoutine(truck.ChangeGear(-1));
        rig.Game.Step();
        Assert.True(truck.ChangingGear);
        // The direction changes at the end of the delay, so one step into the routine it is still
        // forwards.
        Assert.Equal(1, truck.Direction);
        rig.Game.StepSeconds(truck.GearShiftingDelay + 0.05f);
        Assert.False(truck.ChangingGear);
        Assert.Equal(-1, truck.Direction);

        truck.InNeutral = true;
        // Asks for a forward gear while in neutral; the direction below must still be the reverse
        // set earlier.
        truck.StartRoutine(truck.ChangeGear(2));
        rig.Game.StepSeconds(truck.GearShiftingDelay + 0.1f);
        Assert.Equal(-1, truck.Direction);
    }

    /// <summary>
    /// Drives straight, turns one way, then the other, and brakes to a stop, while recording the
    /// worst hitch gap, hitch angle and lean over the whole drive.
    /// </summary>
    [Fact]
    public void A_scripted_drive_keeps_the_rig_upright_and_coupled_and_the_trailer_swings_through_the_turn()
    {
        using var rig = new Rig();
        float maxSeparation = 0, maxArticulation = 0, minUp = 1;
        // Called after each step so that a short jolt in mid-turn is caught; checking the end
        // state alone would miss it.
        void Watch()
        {
            maxSeparation = MathF.Max(maxSeparation, rig.Trailer.Hitch!.Separation);
            maxArticulation = MathF.Max(maxArticulation, MathF.Abs(rig.Trailer.Hitch.Articulation));
            minUp = MathF.Min(minUp, MathF.Min(rig.Truck.Transform.Up.Y, rig.Trailer.Transform.Up.Y));
        }
        Assert.True(rig.Trailer.IsAttached);
        rig.Truck.Controls.Throttle = 0.8f;
        for (int i = 0; i < 50 * 8; i++) { rig.Game.Step(); Watch(); }
        // The maximum is never reset, so this must be asserted before the steering starts.
        Assert.True(maxArticulation < 3f, "straight run keeps the trailer in line");
        rig.Truck.Controls.Throttle = 0.3f;
        rig.Truck.Controls.Steer = 0.7f;
        for (int i = 0; i < 50 * 8; i++) { rig.Game.Step(); Watch(); }
        Assert.True(maxArticulation > 15f, $"the trailer articulates in the turn ({maxArticulation}°)");
        // Straight from one lock to the other, the change that loads the hitch and tips the rig
        // most.
        rig.Truck.Controls.Steer = -0.7f;
        for (int i = 0; i < 50 * 6; i++) { rig.Game.Step(); Watch(); }
        rig.Truck.Controls.Steer = 0f;
        rig.Truck.Controls.Throttle = 0f;
        rig.Truck.Controls.Brake = 1f;
        for (int i = 0; i < 50 * 6; i++) { rig.Game.Step(); Watch(); }

        // An up.y of 0.95 is a lean of about 18 degrees, taken from whichever of the two vehicles
        // leaned further.
        Assert.True(minUp > 0.95f, $"stayed upright (lowest up.y {minUp})");
        Assert.True(maxSeparation < 0.1f, $"hitch held within 0.1 m ({maxSeparation})");
        Assert.True(rig.Trailer.IsAttached);
        // The angle limit may give a little under load, so 8 degrees are allowed beyond the tuned
        // maximum.
        Assert.True(maxArticulation <= rig.Trailer.Tuning.MaxArticulation + 8f);
    }

    [Fact]
    public void It_drives_like_a_heavy_truck()
    {
        using var rig = new Rig();
        var seconds = rig.DriveUntilSpeed(50f);
        // 50 km/h is 13.9 m/s, so the range allows a mean acceleration from about 0.6 to 2.3 m/s².
        Assert.InRange(seconds, 6f, 25f);
        Assert.True(rig.Truck.CurrentGear >= 2, "the gearbox shifted up on the way");

        // Taken while still rolling at 50 km/h, so the distance below is the full braking
        // distance.
        var start = rig.Truck.Transform.Position;
        rig.Truck.Controls.Throttle = 0f;
        rig.Truck.Controls.Brake = 1f;
        rig.Game.StepUntil(() => rig.Truck.Speed < 0.3f, 50 * 20);
        var distance = Vector3.Distance(start, rig.Truck.Transform.Position);
        // From 13.9 m/s these distances mean a mean deceleration between about 2.4 and 6.9 m/s².
        Assert.InRange(distance, 14f, 40f);
        Assert.True(rig.Trailer.IsAttached);
    }

    [Fact]
    public void Steering_lock_falls_with_speed()
    {
        using var rig = new Rig(trailer: false);
        // Measured at rest as the reference for the reduced lock at speed.
        var lockStanding = rig.Truck.MaxSteerAngleNow;
        rig.DriveUntilSpeed(60f);
        Assert.True(rig.Truck.MaxSteerAngleNow < lockStanding * 0.6f);
        rig.Truck.Controls.Steer = 1f;
        // The wheels turn towards the wanted angle over time, so they get a second to reach the
        // limit.
        rig.Game.StepSeconds(1f);
        // The throttle is still open and the limit goes on changing with speed, so half a degree
        // of lag is allowed.
        Assert.True(rig.Truck.SteerAngle <= rig.Truck.MaxSteerAngleNow + 0.5f);
    }

    [Fact]
    public void Placing_the_truck_brings_the_trailer_along_standing_still()
    {
        using var rig = new Rig();
        rig.DriveUntilSpeed(30f);
        var target = new Vector3(200, 0, -100);
        // A quarter turn about the Y axis points the truck's nose from +Z to +X.
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // The mission puts the truck back by writing its transform.
        rig.Truck.Transform.SetPositionAndRotation(target, heading);
        rig.Truck.Controls.Throttle = 0f;
        rig.Truck.Controls.Brake = 1f;
        rig.Game.Step(20);
        // The truck was moving at 30 km/h when it was placed. Staying within 1 m for 20 steps
        // shows that the old speed was dropped.
        Assert.True(Vector3.Distance(target, rig.Truck.Transform.Position) < 1f);
        Assert.True(rig.Truck.Speed < 1f);
        Assert.True(rig.Trailer.Hitch!.Separation < 0.1f);
        // The trailer must have been moved along with the truck; left behind, it would be more
        // than 200 m away.
        Assert.True(Vector3.Distance(rig.Truck.Transform.Position, rig.Trailer.Transform.Position) < 12f);
    }

    /// <summary>
    /// A minimal hood camera mount that counts FixShake calls, so a test can see that the camera
    /// called it.
    /// </summary>
    private sealed class Mount : Component, IHoodCameraMount
    {
        public bool IsInterior { get; set; }
        public float FieldOfView => 50f;
        public int Fixes;
        public void FixShake() => Fixes++;
    }

    /// <summary>
    /// Applies impulses directly to the damage part and compares the strongest camera offset each
    /// one causes, with damage on and off.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_knock_shakes_the_camera_in_proportion_to_its_impulse_and_the_shake_dies_away(bool useDamage)
    {
        using var rig = new Rig(trailer: false);
        rig.Truck.UseDamage = useDamage;
        rig.Game.StepSeconds(1f);
        // Applies one impulse and returns the greatest offset seen in the next 90 steps. The shake
        // must fade within that window, or it would add to the next measurement.
        float Peak(float impulse)
        {
            rig.Truck.Damage.ApplyCollisionImpulse(impulse);
            float peak = 0;
            for (int i = 0; i < 90; i++) { rig.Game.Step(); peak = MathF.Max(peak, rig.Camera.ShakeOffset.Length()); }
            return peak;
        }

        // At half the threshold the knock is ignored altogether, so the offset is exactly 0 and
        // not merely small.
        float tap = Peak(rig.Truck.Tuning.Damage.ImpulseThreshold * 0.5f);
        float light = Peak(20000f);
        float hard = Peak(80000f);
        float wreck = Peak(1e7f);

        Assert.Equal(0f, tap);
        // The impulses are 80000 and 20000, a ratio of 4, and the range leaves 1 on either side.
        Assert.InRange(hard / light, 3f, 5f);                       // about in proportion to the impulse
        // This impulse is 500 times the light one, yet the offset stays near MaxShake, so the
        // shake is capped.
        Assert.InRange(wreck, rig.Camera.MaxShake * 0.5f, rig.Camera.MaxShake * 1.3f);
        Assert.Equal(Vector3.Zero, rig.Camera.ShakeOffset);          // calm again within a second and a half
        // Health falls only with damage on, while the shake above is the same for both cases.
        Assert.Equal(useDamage, rig.Truck.Health < rig.Truck.MaxHealth);
    }

    /// <summary>
    /// Steps the camera through its whole cycle with two hood mounts, recording the switch counter,
    /// the view and the interior flag at each change.
    /// </summary>
    [Fact]
    public void The_camera_switches_through_chase_hood_and_top_views()
    {
        Mount? cab = null, roof = null;
        using var rig = new Rig(s => { });
        // The mounts hang on the truck, so they are added once the rig exists and not in the build
        // callback.
        cab = rig.Truck.GameObject.AddChild("CabCam").At(new Vector3(0, 2.6f, 2.5f)).AddComponent<Mount>();
        cab.IsInterior = true;
        roof = rig.Truck.GameObject.AddChild("RoofCam").At(new Vector3(0, 4f, 0)).AddComponent<Mount>();
        rig.Camera.HoodCameras.AddRange(new[] { cab.GameObject, roof.GameObject });
        var seen = new List<(int, VehicleCameraView, bool)>();
        rig.Camera.ViewSwitched += c => seen.Add((c.CameraSwitchCount, c.CurrentView, c.LastHoodInterior));

        Assert.Equal(VehicleCameraView.Chase, rig.Camera.CurrentView);
        rig.Camera.SwitchView();
        // In hood view the camera becomes a child of the mount at local position zero and so moves
        // with the cab.
        Assert.Same(cab.GameObject, rig.Camera.GameObject.Parent);
        Assert.Equal(Vector3.Zero, rig.Camera.Transform.LocalPosition);
        Assert.Equal(1, cab.Fixes);
        rig.Camera.SwitchView();
        rig.Camera.SwitchView(); // no third hood camera and no wheel camera: straight to the top view
        rig.Camera.SwitchView();
        // The counter jumps from 2 to 5 because empty places are skipped, then wraps to 0. The
        // interior flag keeps the value of the last hood camera, here the open roof mount.
        Assert.Equal(new[]
        {
            (1, VehicleCameraView.Hood, true), (2, VehicleCameraView.Hood, false),
            (5, VehicleCameraView.Top, false), (0, VehicleCameraView.Chase, false),
        }, seen);
        // Back in chase view the camera must be detached, or it would still be carried by the
        // truck.
        Assert.Null(rig.Camera.GameObject.Parent);

        rig.Game.StepSeconds(2f);
        // Taken in the truck's own space, where negative Z is behind it whatever its heading.
        var behind = rig.Truck.Transform.InverseTransformPoint(rig.Camera.Transform.Position);
        Assert.True(behind.Z < -5f && behind.Y > 2f, $"chase view sits behind and above ({behind})");
    }

    /// <summary>
    /// Presses real keys and checks both ends: that the truck reacts and that the dashboard
    /// component shows the truck's values.
    /// </summary>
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
        // Space and Q are let go after one step while W stays down, so the truck can drive off
        // below.
        input.SetKey(Key.Space, false);
        input.SetKey(Key.Q, false);
        rig.Game.Step();
        Assert.True(dash!.Park || rig.Truck.Controls.Handbrake == 0f);
        // Q was released before this step; the indicator stays on because the key toggles it.
        Assert.Equal(IndicatorState.Left, dash.Indicators);
        rig.Game.StepSeconds(4f);
        Assert.True(dash.KMH > 5f);
        // Compared exactly, since the dashboard copies the vehicle's value and does not compute
        // its own.
        Assert.Equal(rig.Truck.EngineRpm, dash.Rpm);
        Assert.Equal(rig.Truck.CurrentGear, dash.Gear);
        Assert.Equal(1, dash.Direction);
        Assert.False(dash.Park);

        input.SetKey(Key.W, false);
        input.SetKey(Key.C, true);
        rig.Game.Step();
        Assert.Equal(VehicleCameraView.Top, rig.Camera.CurrentView); // no hood or wheel cameras on this rig
    }

    [Fact]
    public void Rebound_inputs_drive_and_a_trigger_on_a_one_shot_action_fires_once_per_push()
    {
        // Filled while the scene is built, which comes before the bindings are assigned below.
        VehicleInputMapper? mapper = null;
        using var rig = new Rig(s => mapper = s.CreateRoot("Canvas").AddComponent<VehicleInputMapper>());
        // Moves two actions onto inputs that otherwise open the throttle, so a leftover default
        // binding would show as throttle.
        var bindings = DriveBindings.Default.With(DriveAction.Lights, PadInput.RightTrigger).With(DriveAction.Horn, DriveBinding.Slot.Key, Key.W);
        // The mapper takes a function instead of a fixed set of bindings, so the game can hand it
        // the current ones.
        mapper!.Bindings = () => bindings;
        var input = rig.Game.Host.Input;
        var lights = rig.Truck.GetComponent<VehicleLights>()!;
        bool before = lights.LowBeams;

        input.SetGamepadAxis(GamepadAxis.RightTrigger, 0.9f);
        input.SetKey(Key.W, true);
        // The trigger is held for five steps, and the lamps must still change once.
        rig.Game.Step(5);
        Assert.Equal(!before, lights.LowBeams);
        // Neither the trigger nor W opens the throttle any more: W sounds the horn.
        Assert.Equal((0f, true), (rig.Truck.Controls.Throttle, rig.Truck.Controls.Horn));
        input.SetKey(Key.W, false);
        input.SetGamepadAxis(GamepadAxis.RightTrigger, 0f);
        // The trigger has to be seen released for a step before a new push counts.
        rig.Game.Step();
        input.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        rig.Game.Step(3);
        // The second push toggles the lamps back to where they started.
        Assert.Equal(before, lights.LowBeams);
    }

    /// <summary>
    /// Stands in for a game's parking check: it counts the trigger callbacks and those in which the
    /// whole vehicle lies inside the zone.
    /// </summary>
    private sealed class ZoneWatch : Component
    {
        public BoxCollider Zone = null!;
        public int Stays, Inside;
        /// <summary>
        /// Called for each collider in the zone, so a truck with two boxes adds two per step. Each
        /// call measures all boxes together, so a cab that is inside does not count while the
        /// chassis sticks out.
        /// </summary>
        protected internal override void OnTriggerStay(Collider other)
        {
            // Keeps objects without the player tag out of both counts.
            if (!other.GameObject.CompareTag("Player")) return;
            Stays++;
            var boxes = other.GameObject.GetComponents<BoxCollider>();
            var b = boxes[0].Bounds;
            foreach (var box in boxes) b.Encapsulate(box.Bounds);
            var z = Zone.Bounds;
            // Bounds are aligned to the axes, so having both extreme corners inside means the
            // whole box is inside.
            if (z.Contains(b.Min) && z.Contains(b.Max)) Inside++;
        }
    }

    [Fact]
    public void A_parking_zone_sees_the_truck_boxes_arrive_and_stand_completely_inside()
    {
        ZoneWatch? watch = null;
        using var rig = new Rig(s =>
        {
            var zone = s.CreateRoot("Parking").At(new Vector3(0, 2, 30));
            var box = zone.AddComponent<BoxCollider>();
            // The zone reaches from z 18 to 42 and is 6 wide, against a truck 6.8 long and 2.5
            // wide.
            box.Size = new Vector3(6, 6, 24);
            box.IsTrigger = true;
            watch = zone.AddComponent<ZoneWatch>();
            watch.Zone = box;
        }, trailer: false);
        rig.Truck.Controls.Throttle = 0.5f;
        // At z = 28 the truck reaches from about 24.9 to 31.7, so it is fully inside and has some
        // 10 m left to stop in.
        rig.Game.StepUntil(() => rig.Truck.Transform.Position.Z > 28f, 50 * 30);
        rig.Truck.Controls.Throttle = 0f;
        rig.Truck.Controls.Brake = 1f;
        rig.Game.StepUntil(() => rig.Truck.Speed < 0.1f, 50 * 20);
        rig.Truck.Controls.Handbrake = 1f;
        // Taken at a standstill, so the ten steps below are measured with the truck at rest in the
        // zone.
        int before = watch!.Inside;
        rig.Game.Step(10);
        Assert.True(watch.Stays > 10);
        // One stay per collider inside: the chassis box and the cab box, every step.
        Assert.Equal(before + 2 * 10, watch.Inside);
    }

    [Fact]
    public void A_trailer_built_below_the_truck_object_still_moves_on_its_own_body()
    {
        VehicleTrailer? trailer = null;
        using var rig = new Rig(s =>
        {
            // The rig is still being constructed here, so the truck has to be found by name among
            // the scene's roots.
            var truck = s.Roots.First(r => r.Name == "Truck").GetComponent<VehicleController>()!;
            trailer = VehicleRigBuilder.BuildTrailer(s, "Trailer", truck);
            // Parented after it was coupled. The trailer must go on following its hitch and not be
            // dragged along rigidly as a child.
            trailer.GameObject.SetParent(truck.GameObject);
        }, trailer: false);
        Assert.Same(rig.Truck.GameObject, trailer!.GameObject.Parent);
        Assert.NotNull(rig.Truck.GameObject.GetComponentInChildren<VehicleTrailer>());
        rig.Truck.Controls.Throttle = 0.6f;
        rig.Truck.Controls.Steer = 0.5f;
        rig.Game.StepSeconds(8f);
        Assert.True(trailer.IsAttached);
        Assert.True(trailer.Hitch!.Separation < 0.1f, $"separation {trailer.Hitch.Separation}");
        // An angle of more than 10 degrees to its parent shows that the trailer turns on its own
        // body.
        Assert.True(MathF.Abs(trailer.Hitch.Articulation) > 10f);
        Assert.True(trailer.Transform.Up.Y > 0.95f);
        Assert.Equal(6.8f, rig.Truck.Footprint.Y, 2); // the truck alone, not the trailer below it

        rig.Truck.Transform.SetPositionAndRotation(new Vector3(-300, 0, 50), Quaternion.Identity);
        // Clears the throttle and steering left over from the drive, so that the brake alone acts
        // after the placing.
        rig.Truck.Controls.Release();
        rig.Truck.Controls.Brake = 1f;
        rig.Game.Step(20);
        Assert.True(trailer.Hitch.Separation < 0.1f, $"separation after placing {trailer.Hitch.Separation}");
        Assert.True(Vector3.Distance(rig.Truck.Transform.Position, trailer.Transform.Position) < 12f);
    }

    /// <summary>
    /// Reads a partial tuning file, compares given and omitted fields, then builds a truck from it
    /// to show that the values reach the body, the wheels and the torque curve.
    /// </summary>
    [Fact]
    public void Tuning_loads_from_content_json_and_keeps_defaults_for_what_is_left_out()
    {
        const string json = """
            { "mass": 12000, "maxSpeed": 80,
              "engine": { "maxTorque": 1800, "torqueCurve": [[600, 0.5], [1200, 1.0], [2200, 0.7]] },
              "gearbox": { "ratios": [9, 6, 4, 2.8, 2, 1.4, 1] },
              "frontWheels": { "radius": 0.55, "springStiffness": 150000 } }
            """;
        var tuning = TuningFile.ReadVehicle(json, "trucks/truck_02.json");
        Assert.Equal(12000f, tuning.Mass);
        // The list of ratios replaces the default one as a whole and is not merged with it.
        Assert.Equal(7, tuning.Gearbox.Ratios.Length);
        Assert.Equal(0.55f, tuning.FrontWheels.Radius);
        // The radius beside it was given and the damper was not, so defaults fill single fields
        // inside a section too.
        Assert.Equal(new WheelTuning().Damper, tuning.FrontWheels.Damper);
        Assert.Equal(new BrakeTuning().BrakeTorque, tuning.Brakes.BrakeTorque);

        using var rig = new Rig(tuning: tuning, trailer: false);
        Assert.Equal(12000f, rig.Truck.Body.Mass);
        Assert.Equal(0.55f, rig.Truck.Wheels[0].Radius);
        Assert.Equal(150000f, rig.Truck.Wheels[0].SpringStiffness);
        // 900 rpm lies halfway between the points at 600 and 1200, so the share is halfway between
        // 0.5 and 1.0.
        Assert.Equal(0.75f, rig.Truck.TorqueShare(900f), 3);
        // Beyond the last point, at 2200 rpm, the curve keeps its final value of 0.7.
        Assert.Equal(0.7f, rig.Truck.TorqueShare(3000f), 3);
    }

    /// <summary>
    /// Lets the rig fall asleep twice and wakes it once with an impulse and once with the throttle,
    /// checking each time that it moves as a supported vehicle.
    /// </summary>
    [Fact]
    public void A_parked_rig_falls_asleep_and_wakes_when_driven()
    {
        using var rig = new Rig();
        rig.Truck.Controls.Handbrake = 1f;
        rig.Game.StepSeconds(4f);
        Assert.True(rig.Truck.Body.IsSleeping, "parked truck sleeps");
        Assert.True(rig.Trailer.Body.IsSleeping, "parked trailer sleeps");
        var at = rig.Truck.Transform.Position;
        rig.Game.StepSeconds(1f);
        // A sleeping body is not moved at all, so the position is compared exactly.
        Assert.Equal(at, rig.Truck.Transform.Position);

        // A knock wakes it; the wheels carry it again instead of letting it drop.
        rig.Truck.Controls.Handbrake = 0f;
        rig.Truck.Body.AddForce(new Vector3(0, 0, 20000f), ForceMode.Impulse);
        rig.Game.StepSeconds(1f);
        // Had the wheels not started to carry again on waking, the truck would sink by more than
        // these 5 cm.
        Assert.InRange(rig.Truck.Transform.Position.Y, at.Y - 0.05f, at.Y + 0.05f);
        Assert.True(rig.Truck.Transform.Position.Z > at.Z + 0.2f);

        rig.Truck.Controls.Handbrake = 1f;
        rig.Game.StepSeconds(3f);
        Assert.True(rig.Truck.Body.IsSleeping, "asleep again");
        rig.Truck.Controls.Handbrake = 0f;
        rig.Truck.Controls.Throttle = 1f;
        rig.Game.StepSeconds(2f);
        Assert.False(rig.Truck.Body.IsSleeping);
        Assert.True(rig.Truck.Transform.Position.Z > at.Z + 1f);
        // The sleeping trailer must wake with the truck; otherwise the hitch would be pulled
        // apart.
        Assert.True(rig.Trailer.Hitch!.Separation < 0.1f);
    }

    /// <summary>
    /// Sends a computer driver round a square with sides of 70 m and records the waypoints in the
    /// order it leaves them.
    /// </summary>
    [Fact]
    public void A_computer_driver_follows_its_waypoint_loop()
    {
        VehicleAIDriver? driver = null;
        using var rig = new Rig(s =>
        {
            var loop = s.CreateRoot("Loop");
            foreach (var p in new[] { new Vector3(0, 0, 70), new Vector3(70, 0, 70), new Vector3(70, 0, 0), new Vector3(0, 0, 0) })
                loop.AddChild("W").At(p);
            // Starts 10 m ahead of the player's truck, clear of it and already facing the first
            // waypoint.
            var ai = VehicleRigBuilder.BuildTruck(s, "AI", new Vector3(0, 0, 10), Quaternion.Identity);
            driver = ai.GameObject.AddComponent<VehicleAIDriver>();
            driver.Waypoints = loop.AddComponent<WaypointContainer>();
            driver.TargetSpeed = 30f;
        }, trailer: false);
        Assert.Same(rig.Truck, rig.Manager.ActivePlayerVehicle);
        var reached = new List<int>();
        // Ends at the fourth waypoint or after 4500 steps, so a driver that is stuck fails the
        // comparison below instead of looping forever.
        for (int i = 0; i < 50 * 90 && reached.Count < 4; i++)
        {
            int before = driver!.CurrentWaypoint;
            rig.Game.Step();
            // CurrentWaypoint is the one being headed for, so a change means that the previous
            // index has just been reached.
            if (driver.CurrentWaypoint != before) reached.Add(before);
        }
        Assert.Equal(new[] { 0, 1, 2, 3 }, reached); // one lap
        Assert.True(driver!.Transform.Up.Y > 0.95f);
    }

    /// <summary>
    /// Presses dashboard buttons from code. The mirror button just raises an event for the game to
    /// handle, while the others act on the truck or camera.
    /// </summary>
    [Fact]
    public void Dashboard_buttons_act_on_the_vehicle_or_call_the_game()
    {
        VehicleDashboardButtons? buttons = null;
        using var rig = new Rig(s => buttons = s.CreateRoot("Buttons").AddComponent<VehicleDashboardButtons>(), trailer: false);
        int mirror = 0;
        buttons!.MirrorPressed += () => mirror++;
        buttons.PressMirror();
        buttons.PressLights();
        buttons.PressEngine();
        buttons.PressIndicator(IndicatorState.All);
        buttons.PressCamera();
        // The light and indicator presses are requests that the vehicle carries out in its next
        // step.
        rig.Game.Step();
        Assert.Equal(1, mirror);
        Assert.True(rig.Truck.Lights.LowBeams);
        Assert.False(rig.Truck.EngineRunning);
        Assert.Equal(IndicatorState.All, rig.Truck.Lights.Indicator);
        Assert.Equal(VehicleCameraView.Top, rig.Camera.CurrentView);
        // The same button stops and starts the engine, so a second press brings it back.
        buttons.PressEngine();
        rig.Game.Step();
        Assert.True(rig.Truck.EngineRunning);
    }

    /// <summary>
    /// Each case pairs one bad field with the text that must name it. Indexes count from 0, so in
    /// the curve 1000, 900 the offending point is torqueCurve[1].
    /// </summary>
    [Theory]
    [InlineData("""{ "mass": -5 }""", "mass: must be positive")]
    [InlineData("""{ "gearbox": { "ratios": [] } }""", "gearbox.ratios: needs at least one gear")]
    [InlineData("""{ "engine": { "torqueCurve": [[1000, 1], [900, 0.8]] } }""", "engine.torqueCurve[1]: rpm must rise")]
    [InlineData("""{ "rearWheels": { "radius": 0 } }""", "rearWheels.radius: must be positive")]
    [InlineData("""{ "mass": "heavy" }""", "$.mass")]
    public void A_broken_tuning_file_names_itself_and_the_field(string json, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => TuningFile.ReadVehicle(json, "trucks/bad.json"));
        // The path comes first in the message, so whoever reads it knows which file to open.
        Assert.StartsWith("trucks/bad.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>A road that runs flat for 30 m, then climbs at 8 % for 100 m, then runs flat again (a triangle mesh).</summary>
    private static void Hill(Scene s)
    {
        // 8 m of height over the 100 m from z 30 to z 130 give the 8 % slope.
        float rise = 8f;
        // Vertices come in pairs, left then right, for the rows at z -40, 30, 130 and 400. The
        // triangle indices below rely on that order.
        var v = new[]
        {
            new Vector3(-10, 0, -40), new Vector3(10, 0, -40), new Vector3(-10, 0, 30), new Vector3(10, 0, 30),
            new Vector3(-10, rise, 130), new Vector3(10, rise, 130), new Vector3(-10, rise, 400), new Vector3(10, rise, 400),
        };
        // Two triangles per stretch, wound to face up.
        var t = new[] { 0, 2, 1, 1, 2, 3, 2, 4, 3, 3, 4, 5, 4, 6, 5, 5, 6, 7 };
        s.CreateRoot("Road").AddComponent<MeshCollider>().Mesh = new Mesh(v, t);
    }

    [Fact]
    public void The_rig_climbs_a_ramp_on_a_mesh_road_and_the_parking_brake_holds_it_on_the_slope()
    {
        // Builds its own game, since the flat ground of Rig would lie under the road.
        using var game = new TestGame();
        VehicleController? truck = null;
        VehicleTrailer? trailer = null;
        game.LoadScene("Hill", s =>
        {
            Hill(s);
            truck = VehicleRigBuilder.BuildTruck(s, "Truck", new Vector3(0, 0, 0), Quaternion.Identity);
            trailer = VehicleRigBuilder.BuildTrailer(s, "Trailer", truck);
        });
        truck!.Controls.Throttle = 0.8f;
        game.StepUntil(() => truck.Transform.Position.Z > 80f, 50 * 60);
        // At z = 80 the truck is 50 m into the climb, so the road is at 50 × 0.08 = 4 m.
        Assert.InRange(truck.Transform.Position.Y, 3.0f, 5.5f); // half way up
        // The slope itself tilts the truck by under 5 degrees, an up.y of about 0.997, so 0.98
        // leaves room for the springs.
        Assert.True(truck.Transform.Up.Y > 0.98f && trailer!.Hitch!.Separation < 0.1f);

        truck.Controls.Throttle = 0f;
        truck.Controls.Brake = 1f;
        truck.Controls.Handbrake = 1f;
        // Waits for a near standstill before the foot brake is released, so the distance below
        // measures creeping and not leftover motion.
        game.StepUntil(() => truck.Speed < 0.2f, 50 * 20);
        truck.Controls.Brake = 0f; // only the parking brake holds now
        var at = truck.Transform.Position;
        game.StepSeconds(5f);
        Assert.True(Vector3.Distance(at, truck.Transform.Position) < 0.2f, $"rolled {Vector3.Distance(at, truck.Transform.Position)} m");
    }
}
