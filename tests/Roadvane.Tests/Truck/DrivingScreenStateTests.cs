using Roadvane.Engine;
using Roadvane.Truck;

namespace Roadvane.Tests.Truck;

/// <summary>
/// The driving screen shows what the truck does, whatever input does it: the wheel turns and the pedals
/// darken with keys as with the screen, the lights and mirror buttons show whether they are on, and a
/// knock flashes the edges red as strongly as it hit.
/// </summary>
public sealed class DrivingScreenStateTests
{
    private static Color Shown(RigFixture f, string path) => f.Game.Ui.Get<UiButton>(path).TargetGraphic!.Color;

    [Fact]
    public void Keys_turn_the_drawn_wheel_and_darken_the_pedal_they_press()
    {
        using var f = new RigFixture();
        var input = f.Game.Host.Input;
        var wheel = f.Game.Scene.Find("Driving Controls/Steering Wheel/Img Wheel")!.GetComponent<UiRect>()!;
        var throttleIdle = Shown(f, "Driving Controls/Btn Throttle");
        var brakeIdle = Shown(f, "Driving Controls/Btn Brake");

        input.SetKey(Key.D, true);
        input.SetKey(Key.W, true);
        f.Game.Step(30);
        // Steering right turns the wheel clockwise, which on the screen is a negative (anticlockwise-positive) turn.
        float turned = MathUtil.DeltaAngle(0, wheel.ScreenRotation);
        Assert.True(turned < -20f, $"the wheel is drawn at {turned}°");
        Assert.True(Shown(f, "Driving Controls/Btn Throttle").G < throttleIdle.G * 0.7f);
        Assert.Equal(brakeIdle, Shown(f, "Driving Controls/Btn Brake"));

        input.SetKey(Key.D, false);
        input.SetKey(Key.W, false);
        input.SetKey(Key.S, true);
        f.Game.Step(30);
        Assert.Equal(0f, MathUtil.DeltaAngle(0, wheel.ScreenRotation), 1);
        Assert.Equal(throttleIdle, Shown(f, "Driving Controls/Btn Throttle"));
        Assert.True(Shown(f, "Driving Controls/Btn Brake").R < brakeIdle.R * 0.7f);
    }

    [Fact]
    public void The_lights_and_mirror_buttons_light_up_while_on()
    {
        using var f = new RigFixture();
        var input = f.Game.Host.Input;
        f.Rig.Addon.SetMirror(false);
        f.Game.Step(2);
        Assert.NotEqual(DrivingControls.OnColor, Shown(f, "Driving Controls/Top Buttons/Btn Lights"));
        Assert.NotEqual(DrivingControls.OnColor, Shown(f, "Driving Controls/Top Buttons/Btn Mirror"));
        Assert.False(f.Game.Scene.Find("Driving Controls/Top Buttons/Img Mirror")!.ActiveSelf);

        input.SetKey(Key.L, true);
        f.Game.Step(2);
        input.SetKey(Key.L, false);
        Assert.True(f.Game.Ui.Click("Driving Controls/Top Buttons/Btn Mirror"));
        f.Game.Step(2);
        Assert.True(f.Truck.Lights.LowBeams);
        Assert.Equal(DrivingControls.OnColor, Shown(f, "Driving Controls/Top Buttons/Btn Lights"));
        Assert.Equal(DrivingControls.OnColor, Shown(f, "Driving Controls/Top Buttons/Btn Mirror"));
        // The mirror's picture shows, drawn by the chosen chassis's mirror camera.
        Assert.True(f.Game.Scene.Find("Driving Controls/Top Buttons/Img Mirror")!.ActiveInHierarchy);
        var camera = f.Rig.Addon.GetChassis.mirror!.GetComponentInChildren<Camera>()!;
        Assert.True(camera.IsActiveAndEnabled);
        Assert.Equal(RearViewMirror.PictureId, camera.TargetTexture);
        Assert.NotSame(camera, Camera.Main(f.Game.Host));
    }

    /// <summary>Impulse (N·s) → flash strength as a share of the full flash: a rail brushed, a car, a wall at speed.</summary>
    public static TheoryData<float, float> Knocks() => new() { { 2_000f, 0.025f }, { 20_000f, 0.25f }, { 60_000f, 0.75f }, { 200_000f, 1f } };

    [Theory]
    [MemberData(nameof(Knocks))]
    public void A_knock_flashes_the_edges_red_by_its_impulse_and_the_flash_fades(float impulse, float share)
    {
        using var f = new RigFixture();
        var flash = f.Game.Scene.Find("Driving Controls/Impact Flash")!.GetComponent<ImpactFlash>()!;
        var top = f.Game.Scene.Find("Driving Controls/Impact Flash/Top")!;
        Assert.False(top.ActiveSelf);

        f.Truck.Damage.ApplyCollisionImpulse(impulse);
        Assert.Equal(share * ImpactFlash.MaxAlpha, flash.Strength, 3);
        Assert.True(top.ActiveSelf);
        Assert.Equal(flash.Strength, top.GetComponent<UiImage>()!.Color.A, 3);
        Assert.True(top.GetComponent<UiImage>()!.Color.R > 0.8f);

        f.Game.StepSeconds(ImpactFlash.Seconds + 0.1f);
        Assert.Equal(0f, flash.Strength);
        Assert.False(top.ActiveSelf);
    }
}
