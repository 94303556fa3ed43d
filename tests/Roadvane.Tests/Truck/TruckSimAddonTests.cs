/*
 * Runs the player's truck in a simulated game and checks what its addon controls: which chassis is
 * built, the cab labels, the interior and mirror, the reverse beeper, the steering wheel and the
 * guidance arrow. Most tests build a RigFixture with a stored chassis index, change input or truck
 * state, step the game and read the result. The step matters, because labels, views and animations
 * are checked only after a frame has run. The label formatting tests call static functions and
 * need no game.
 */
using System.Numerics;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.Truck;

namespace Roadvane.Tests.Truck;

public class TruckSimAddonTests
{
    /// <summary>
    /// The index is stored unchecked, so tests can pass values outside the list. A null content
    /// leaves the choice of content to the fixture.
    /// </summary>
    private static RigFixture WithChassis(int stored, TruckContent? content = null) =>
        new(prefs: h => h.Preferences.SetInt(TruckChassis.m_sKeyChassis, stored), content: content);

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    [InlineData(99, 3)]
    [InlineData(-1, 0)]
    [InlineData(-7, 0)]
    public void The_stored_chassis_is_built_clamped_into_the_list(int stored, int built)
    {
        using var f = WithChassis(stored);
        var addon = f.Rig.Addon;

        Assert.Equal(built, addon.indexChasis);
        Assert.Same(addon.truckChasses[built], addon.GetChassis);
        // All the chassis exist at once, and only the built one may be active.
        for (int i = 0; i < addon.truckChasses.Length; i++)
            Assert.Equal(i == built, addon.truckChasses[i].GameObject.ActiveSelf);
        var design = TruckContent.Shipped.Chassis[built];
        Assert.Equal(design.Tuning.Mass, f.Truck.Body.Mass);
        // Two front wheels plus two per rear axle: one rear axle gives 4 wheels, two give 6.
        Assert.Equal(2 + 2 * design.Body.RearAxles, f.Truck.Wheels.Count);
        Assert.All(f.Truck.Wheels, w => Assert.Same(addon.GetChassis.GameObject, w.Model!.GameObject.Parent));
        // Exactly one collider group may hang on the truck; a second would mean that wheels were
        // built twice.
        Assert.Single(f.Truck.GameObject.Children, c => c.Name == "Wheel Colliders");
        Assert.True(f.Truck.Wheels.All(w => w.IsGrounded), "the rig stands on its wheels");
        Assert.True(f.Rig.Trailer.IsAttached);
    }

    /// <summary>
    /// Counting starts from the clamped index, not the stored one: -2 is built as 0 and leads to 1,
    /// while 40 is built as 3 and wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 0)]
    [InlineData(-2, 1)]
    [InlineData(40, 0)]
    public void Next_truck_stores_the_following_index_and_wraps(int stored, int next)
    {
        using var f = WithChassis(stored);
        int built = f.Rig.Addon.indexChasis;

        f.Rig.Addon.IncrementTruckIndex();

        Assert.Equal(next, f.Game.Host.Preferences.GetInt(TruckChassis.m_sKeyChassis));
        // Only the preference moves on. The truck already standing in the scene stays the same.
        Assert.Equal(built, f.Rig.Addon.indexChasis);
    }

    [Fact]
    public void With_one_chassis_next_truck_stores_zero_again()
    {
        var one = TruckContent.Shipped with { Chassis = TruckContent.Shipped.Chassis.Take(1).ToList() };
        using var f = WithChassis(0, one);

        f.Rig.Addon.IncrementTruckIndex();

        // The -1 fallback tells a stored zero apart from a missing key.
        Assert.Equal(0, f.Game.Host.Preferences.GetInt(TruckChassis.m_sKeyChassis, -1));
    }

    [Fact]
    public void Selecting_a_chassis_past_the_end_is_refused_and_logged()
    {
        using var f = WithChassis(1);
        var addon = f.Rig.Addon;

        addon.SelectTruckChassis(2);
        Assert.Equal(2, addon.indexChasis);
        Assert.True(addon.truckChasses[2].GameObject.ActiveSelf);
        Assert.False(addon.truckChasses[1].GameObject.ActiveSelf);

        // The expected log line is announced before the call that causes it. With four chassis, 4
        // is the first index past the end, and the earlier selection of 2 must survive the
        // refusal.
        f.Game.ExpectLogged("Fatal Error : given index is wrong. 4");
        addon.SelectTruckChassis(4);
        Assert.True(f.Game.LogLines.Contains("Fatal Error : given index is wrong. 4"));
        Assert.Equal(2, addon.indexChasis);
        Assert.True(addon.truckChasses[2].GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, "0\nKMH")]
    [InlineData(49.6f, "50\nKMH")]
    [InlineData(88.2f, "88\nKMH")]
    public void Speed_label_has_no_decimals_and_a_line_break(float kmh, string text) =>
        Assert.Equal(text, TruckCabLabels.SpeedText(kmh));

    /// <summary>
    /// Truncation drops the fraction, so 57.9 gives %57 and 0.5 gives %0. Exact percentages must
    /// still come out whole: a calculation whose rounding error left 57 at 56.999 would show %56
    /// and fail.
    /// </summary>
    [Theory]
    [InlineData(57f, 100f, "%57")]
    [InlineData(53f, 100f, "%53")]
    [InlineData(29f, 100f, "%29")]
    [InlineData(57.9f, 100f, "%57")]
    [InlineData(0.5f, 100f, "%0")]
    [InlineData(100f, 100f, "%100")]
    public void Health_label_puts_the_percent_sign_first_and_truncates(float health, float max, string text) =>
        Assert.Equal(text, TruckCabLabels.HealthText(health, max));

    /// <summary>
    /// 5.25 of 50 is 10.5 percent, which shows as %11 and leaves the lamp white; rounding halves to
    /// even would give %10. 4.8 of 50 is 9.6 percent, which also reads %10 but is red.
    /// </summary>
    [Theory]
    [InlineData(5.0f, 50f, true, "%10")]
    [InlineData(5.25f, 50f, false, "%11")]
    [InlineData(6.2f, 62f, true, "%10")]
    [InlineData(4.8f, 50f, true, "%10")]
    [InlineData(0f, 50f, true, "%0")]
    public void Fuel_lamp_is_red_at_ten_percent_and_below_and_the_label_rounds(float tank, float capacity, bool red, string text)
    {
        var p = TruckCabLabels.FuelPercent(tank, capacity);
        Assert.Equal(red ? Color.Red : Color.White, TruckCabLabels.FuelLampColor(p));
        Assert.Equal(text, TruckCabLabels.FuelText(p));
    }

    [Fact]
    public void In_the_cab_the_labels_follow_the_truck_and_outside_they_keep_their_last_text()
    {
        using var f = WithChassis(0);
        var addon = f.Rig.Addon;
        f.Rig.Camera.SwitchView(); // the driver's seat
        Assert.Equal(TruckSimAddon.View.Indoor, StepAndRead(f).view);

        f.Truck.UseFuel = false; // the engine idles; the tank must hold exactly what the test sets
        f.Truck.Health = 57f;
        // 10.5 percent lies just above the lamp's limit, so the label rounds up to %11 while the
        // lamp stays white.
        f.Truck.FuelTank = f.Truck.FuelTankCapacity * 0.105f;
        f.Game.Step();
        Assert.Equal("%57", addon.Labels.txHPLabel!.Text);
        Assert.Equal("%11", addon.Labels.txFuelLabel!.Text);
        Assert.Equal(Color.White, addon.Labels.fuelIndicator!.Color);
        Assert.Equal("0\nKMH", addon.Labels.txKMLabel!.Text);

        f.Truck.FuelTank = f.Truck.FuelTankCapacity * 0.10f;
        f.Game.Step();
        Assert.Equal(Color.Red, addon.Labels.fuelIndicator.Color);
        Assert.Equal("%10", addon.Labels.txFuelLabel.Text);

        f.Rig.Camera.SwitchView(); // bumper view: the cab and its steering wheel hide
        // Health changes while the view is outdoors, so a label still reading %57 proves that it
        // was not refreshed.
        f.Truck.Health = 20f;
        f.Game.Step();
        Assert.Equal(TruckSimAddon.View.Outdoor, addon.view);
        Assert.Equal("%57", addon.Labels.txHPLabel.Text);
    }

    /// <summary>
    /// Steps first because the addon's view is only expected to follow the camera switch after a
    /// frame.
    /// </summary>
    private static TruckSimAddon StepAndRead(RigFixture f)
    {
        f.Game.Step();
        return f.Rig.Addon;
    }

    [Fact]
    public void The_cab_view_shows_the_interior_and_the_mirror_and_leaving_it_keeps_the_mirror()
    {
        using var f = WithChassis(2);
        var addon = f.Rig.Addon;
        var interior = addon.GetChassis.GameObject.Find("Interior")!;
        var shell = addon.GetChassis.GameObject.Find("Cab Shell")!;
        // The mirror is switched off first, so finding it active later shows that entering the cab
        // turned it on.
        addon.SetMirror(false);

        // The key is held for one frame and released in the next, and this must count as a single
        // camera switch.
        f.Game.Host.Input.SetKey(Key.C, true);
        f.Game.Step();
        f.Game.Host.Input.SetKey(Key.C, false);
        f.Game.Step();
        Assert.Equal(1, f.Rig.Camera.CameraSwitchCount);
        Assert.True(interior.ActiveSelf);
        Assert.False(shell.ActiveSelf);
        Assert.True(addon.IsMirrorActive);
        Assert.Same(addon.GetChassis.mirror, addon.Cab.goMirror);

        f.Rig.Camera.SwitchView();
        f.Game.Step();
        Assert.False(interior.ActiveSelf);
        Assert.True(shell.ActiveSelf);
        Assert.True(addon.IsMirrorActive);
        Assert.Equal(TruckSimAddon.View.Outdoor, addon.view);
    }

    [Fact]
    public void An_AI_vehicle_spawning_does_not_change_the_cab_view_but_a_player_vehicle_does()
    {
        using var f = WithChassis(0);
        var addon = f.Rig.Addon;
        var interior = addon.GetChassis.GameObject.Find("Interior")!;
        // Opens the interior by hand while the camera is still in the chase view. Any
        // re-evaluation of the view would close it again, which makes the interior a detector for
        // whether a spawn triggered one.
        addon.SetInterior(true);

        var ai = VehicleRigBuilder.BuildTruck(f.Game.Scene, "AI Truck", new Vector3(30, 0, 0), Quaternion.Identity);
        // The AI driver is attached before the next step, so the vehicle already counts as AI when
        // that frame runs.
        ai.GameObject.AddComponent<VehicleAIDriver>();
        f.Game.Step(2);
        Assert.True(interior.ActiveSelf);

        VehicleRigBuilder.BuildTruck(f.Game.Scene, "Other Player Truck", new Vector3(-30, 0, 0), Quaternion.Identity);
        f.Game.Step(2);
        Assert.False(interior.ActiveSelf); // the camera is in the chase view
    }

    [Fact]
    public void In_the_menu_the_truck_is_silent_and_shows_no_arrow()
    {
        using var menu = new RigFixture(sceneName: "Menu");
        Assert.False(menu.Rig.Addon.DirectionArrow.goArrow!.ActiveSelf);
        Assert.False(menu.Rig.Addon.arrow!.GameObject.ActiveSelf);
        Assert.All(menu.Truck.GameObject.GetComponentsInChildren<AudioSource>(true), s => Assert.True(s.Mute));
        // Ends the menu game before the mission game is built. The using declaration disposes it
        // once more at the end of the method, so Dispose has to tolerate a second call.
        menu.Dispose();

        using var mission = new RigFixture();
        Assert.True(mission.Rig.Addon.DirectionArrow.goArrow!.ActiveInHierarchy);
        Assert.All(mission.Truck.GameObject.GetComponentsInChildren<AudioSource>(true), s => Assert.False(s.Mute));
    }

    [Fact]
    public void The_reverse_beeper_loops_while_reversing_and_stops_going_forward()
    {
        using var f = WithChassis(0);
        var beeper = f.Rig.Addon.ReverseBeeper.reverseSound!;
        var played = new List<string>();
        // Records the requested clips, which lets the test tell one looping start from a clip
        // requested again and again.
        f.Game.Host.Audio.ClipRequested += played.Add;

        f.Game.Host.Input.SetKey(Key.S, true);
        f.Game.StepUntil(() => f.Truck.Direction == -1, maxFrames: 200);
        // One more frame after the direction changes gives the beeper time to react.
        f.Game.Step();
        Assert.True(beeper.IsPlaying);
        Assert.True(beeper.Loop);
        Assert.Equal(new[] { PlayerRigBuilder.ReverseClip }, played);
        f.Game.StepSeconds(1f);
        Assert.True(f.Truck.ForwardSpeed < -0.3f, "the truck backs up");
        // After a further second of reversing there is still just one request, so the sound
        // continues by looping.
        Assert.Single(played);

        f.Game.Host.Input.SetKey(Key.S, false);
        f.Game.Host.Input.SetKey(Key.W, true);
        f.Game.StepUntil(() => f.Truck.Direction == 1, maxFrames: 400);
        f.Game.Step();
        Assert.False(beeper.IsPlaying);
    }

    [Fact]
    public void The_steering_wheel_follows_the_steering_and_goes_back_to_idle_only_at_zero()
    {
        using var f = WithChassis(1);
        var addon = f.Rig.Addon;
        // The interior is opened directly, without switching the camera.
        addon.SetInterior(true);
        var wheel = addon.SteeringWheel.wheelAnimator!;

        f.Game.Host.Input.SetKey(Key.D, true);
        f.Game.StepSeconds(0.2f);
        Assert.Equal(addon.SteeringWheel.rightHash, wheel.CurrentStateHash);
        Assert.InRange(wheel.NormalizedTime, 0.3f, 0.5f); // 2 per second for 0.2 s
        f.Game.StepSeconds(1f);
        // At 2 per second, 1.2 seconds would reach 2.4, so the rotation is capped at 1.
        Assert.Equal(1f, addon.SteeringWheel.wheelRotation);

        f.Game.Host.Input.SetKey(Key.D, false);
        // Released from 1, the wheel has come back by about 0.4 to 0.6. It must still play the
        // right-hand state, because idle starts only at zero.
        f.Game.StepSeconds(0.2f);
        Assert.Equal(addon.SteeringWheel.rightHash, wheel.CurrentStateHash);
        Assert.InRange(wheel.NormalizedTime, 0.5f, 0.7f);
        // The remaining 0.6 needs 0.3 seconds, so half a second is enough to reach zero, where the
        // value must stop without overshooting.
        f.Game.StepSeconds(0.5f);
        Assert.Equal(0f, addon.SteeringWheel.wheelRotation);
        Assert.Equal(addon.SteeringWheel.idleHash, wheel.CurrentStateHash);
        int plays = wheel.PlayCount;
        f.Game.Step(10);
        Assert.Equal(plays, wheel.PlayCount); // "Idle" is not started again every frame

        f.Game.Host.Input.SetKey(Key.A, true);
        f.Game.StepSeconds(0.3f);
        Assert.Equal(addon.SteeringWheel.leftHash, wheel.CurrentStateHash);
        Assert.InRange(wheel.NormalizedTime, 0.4f, 0.7f);
    }

    [Fact]
    public void The_arrow_turns_towards_the_guidance_point_at_thirty_degrees_a_second_and_stays_level()
    {
        using var f = WithChassis(0);
        var arrow = f.Rig.Addon.arrow!;
        GamePlayController.closestPoint = f.Truck.Transform.Position + new Vector3(100, -40, 0); // off to the side and below
        // Uses only the X and Z parts of the forward vector, so any tilt of the arrow does not
        // affect the measured heading.
        float Heading() => MathF.Atan2(arrow.Forward.X, arrow.Forward.Z) * MathUtil.Rad2Deg;
        float before = Heading();

        f.Game.StepSeconds(1f);
        // DeltaAngle takes the shorter way round, so a heading that crosses the 180 degree seam is
        // still measured correctly.
        float turned = MathF.Abs(MathUtil.DeltaAngle(before, Heading()));
        Assert.InRange(turned, 25f, 31f);
        // The heights must agree although the point was placed 40 units below the truck.
        Assert.Equal(arrow.Position.Y, GamePlayController.closestPoint.Y, 3);

        // Five seconds at 30 degrees each allow 150 degrees, more than a quarter turn needs, so
        // the arrow must stop on its target instead of turning past it.
        f.Game.StepSeconds(4f);
        Assert.Equal(90f, Heading(), 1);
        Assert.True(MathF.Abs(arrow.Forward.Y) < 0.01f);
    }
}
