/*
 * The on-screen driving controls are exercised on a full rig by moving a simulated pointer or
 * stick, stepping frames and reading the input that reaches the truck. The stored control kind
 * decides which steering group is shown, while the pedals and top buttons are used alongside it.
 * Input takes frames to travel from widget to truck, so the tests step before reading and again
 * after releasing.
 */
using System.Numerics;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.Truck;

namespace Roadvane.Tests.Truck;

public class DrivingControlsTests
{
    /// <summary>
    /// A null argument writes no preference, so the rig starts with the key absent and shows the
    /// default kind.
    /// </summary>
    private static RigFixture WithControls(int? stored) => new(prefs: h =>
    {
        if (stored is { } s) h.Preferences.SetInt(DrivingControls.m_sKeyControls, s);
    });

    [Theory]
    [InlineData(null, MobileControlMode.SteeringWheel, "Steering Wheel")]
    [InlineData(0, MobileControlMode.TouchButtons, "Buttons")]
    [InlineData(1, MobileControlMode.Tilt, "Gyro")]
    [InlineData(2, MobileControlMode.SteeringWheel, "Steering Wheel")]
    [InlineData(3, MobileControlMode.SteeringWheel, "Steering Wheel")]
    [InlineData(-4, MobileControlMode.SteeringWheel, "Steering Wheel")]
    public void The_stored_control_kind_shows_its_steering(int? stored, MobileControlMode mode, string shown)
    {
        using var f = WithControls(stored);

        // Only 0 and 1 select buttons and tilt; the other cases, including 3, -4 and an absent
        // key, end at the steering wheel.
        Assert.Equal(mode, f.Rig.Mapper.Mode);
        foreach (var group in new[] { "Buttons", "Gyro", "Steering Wheel" })
            Assert.Equal(group == shown, f.Game.Scene.Find("Driving Controls/" + group)!.ActiveSelf);
        Assert.True(f.Game.Ui.IsReachable("Driving Controls/Btn Throttle"));
    }

    [Fact]
    public void Changing_the_kind_during_the_drive_switches_the_controls_at_once()
    {
        using var f = WithControls(2);

        // Mode 0 is the touch buttons, and the change must show without stepping a frame or
        // rebuilding the rig.
        f.Rig.Mapper.SetMode(0);

        Assert.True(f.Game.Scene.Find("Driving Controls/Buttons")!.ActiveSelf);
        Assert.False(f.Game.Scene.Find("Driving Controls/Steering Wheel")!.ActiveSelf);
    }

    /// <summary>Holds the pointer down on a widget for some frames, as a finger on a pedal.</summary>
    private static void Hold(RigFixture f, string path, int frames, Action? whileHeld = null)
    {
        var input = f.Game.Host.Input;
        input.SetPointerPosition(f.Game.Ui.CenterOf(path));
        input.SetPointerButton(0, true);
        // The callback runs after each frame with the pointer still down, the only time a held
        // input can be seen; the two frames after release let the control return to rest before
        // the caller checks it.
        for (int i = 0; i < frames; i++) { f.Game.Step(); whileHeld?.Invoke(); }
        input.SetPointerButton(0, false);
        f.Game.Step(2);
    }

    [Fact]
    public void The_on_screen_pedals_and_arrows_act_while_held()
    {
        using var f = WithControls(0);
        bool throttled = false, steeredLeft = false, steeredRight = false;

        // The flag is combined with |= because the input may arrive a frame or more after the
        // press, so one matching frame is enough.
        Hold(f, "Driving Controls/Btn Throttle", 100, () => throttled |= f.Truck.ThrottleInput == 1f);
        Assert.True(throttled);
        Assert.True(f.Truck.Speed > 5f);
        Assert.Equal(0f, f.Truck.Controls.Throttle);

        Hold(f, "Driving Controls/Buttons/Btn Left", 5, () => steeredLeft |= f.Truck.Controls.Steer == -1f);
        Hold(f, "Driving Controls/Buttons/Btn Right", 5, () => steeredRight |= f.Truck.Controls.Steer == 1f);
        Assert.True(steeredLeft && steeredRight);
        Assert.Equal(0f, f.Truck.Controls.Steer);

        // Speed is taken after the steering holds, since the truck keeps rolling and an earlier
        // reading would blur the brake's effect.
        float before = f.Truck.Speed;
        Hold(f, "Driving Controls/Btn Brake", 25);
        Assert.True(f.Truck.Speed < before - 3f);
    }

    [Fact]
    public void Dragging_the_wheel_clockwise_steers_right_and_letting_go_brings_it_back()
    {
        using var f = WithControls(2);
        var input = f.Game.Host.Input;
        var centre = f.Game.Ui.CenterOf("Driving Controls/Steering Wheel/Img Wheel");
        const float r = 80f;

        input.SetPointerPosition(centre + new Vector2(0, -r)); // top of the wheel (window y is down)
        input.SetPointerButton(0, true);
        f.Game.Step();
        for (int deg = 10; deg <= 90; deg += 10)
        {
            // The pointer follows a circle around the hub, measured from the top. Window y grows
            // downwards, so the cosine is negated; at 90 degrees the offset is (80, 0), directly
            // right of the centre, which makes the motion clockwise.
            float a = deg * MathUtil.Deg2Rad;
            input.SetPointerPosition(centre + new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r));
            f.Game.Step();
        }
        f.Game.Step(); // the kit reads the on-screen controls a frame later
        // Full steering corresponds to 135 degrees of wheel, so a quarter turn gives 90 / 135,
        // about 0.67.
        Assert.Equal(90f / 135f, f.Truck.Controls.Steer, 2);
        Assert.True(f.Rig.Controls.WheelAngle > 85f);

        input.SetPointerButton(0, false);
        // The wheel returns over time after release, so half a second is allowed before exact zero
        // is expected.
        f.Game.StepSeconds(0.5f);
        Assert.Equal(0f, f.Truck.Controls.Steer);
    }

    [Fact]
    public void Tilt_follows_the_pointer_across_the_window_or_the_right_stick()
    {
        using var f = WithControls(1);
        var input = f.Game.Host.Input;
        int w = f.Game.Host.ScreenWidth, h = f.Game.Host.ScreenHeight;

        // Steering is the pointer's distance from mid-window as a share of half the width: at
        // three quarters across, (0.75 - 0.5) / 0.5 = 0.5.
        input.SetPointerPosition(new Vector2(w * 0.75f, h * 0.4f));
        f.Game.Step(2);
        Assert.Equal(0.5f, f.Truck.Controls.Steer, 2);

        input.SetPointerPosition(new Vector2(w * 0.5f, h * 0.4f));
        f.Game.Step(2);
        Assert.Equal(0f, f.Truck.Controls.Steer);

        // The pointer stays at mid-window, where it gives 0, so the -0.8 can come only from the
        // stick.
        input.SetGamepadAxis(GamepadAxis.RightX, -0.8f);
        f.Game.Step(2);
        Assert.Equal(-0.8f, f.Truck.Controls.Steer, 2);
    }

    [Fact]
    public void The_camera_button_switches_the_view_and_the_mirror_button_works_only_outside()
    {
        using var f = WithControls(2);
        var addon = f.Rig.Addon;
        // The starting state is recorded rather than assumed, because the first click is expected
        // to flip it whichever way it was.
        bool mirror = addon.IsMirrorActive;

        Assert.True(f.Game.Ui.Click("Driving Controls/Top Buttons/Btn Mirror"));
        Assert.Equal(!mirror, addon.IsMirrorActive);

        Assert.True(f.Game.Ui.Click("Driving Controls/Top Buttons/Btn Camera"));
        f.Game.Step();
        Assert.Equal(TruckSimAddon.View.Indoor, addon.view);
        // Going inside turns the mirror on whatever it was outside. The next click still lands on
        // the button, as Click returning true shows, but leaves the mirror on.
        Assert.True(addon.IsMirrorActive);

        Assert.True(f.Game.Ui.Click("Driving Controls/Top Buttons/Btn Mirror"));
        Assert.True(addon.IsMirrorActive);
    }
}
