/*
 * Checks ColorChanger on a grey image with a green target, in its instant, tween, timed and
 * picture modes. Make builds the scene for each test and can hold back the first step, so that
 * calls reach the component before it has started. The tests then call the changer, move game time
 * on and read the colour or sprite; they also count tweens to show that repeated requests do not
 * pile up.
 */
using Roadvane.Engine;
using Roadvane.TestKit;

namespace Roadvane.Tests;

public sealed class ColorChangerTests : IDisposable
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f);
    private readonly TestGame _game = new();
    private UiImage _image = null!;

    public void Dispose() => _game.Dispose();

    /// <summary>A changer on an image; with <paramref name="started"/> false it is used in the frame it was created, before its first start.</summary>
    private ColorChanger Make(ColorChanger.Type type, bool started = true, ColorChanger.LoopType loop = ColorChanger.LoopType.once)
    {
        ColorChanger cc = null!;
        _game.AddScene("Menu", s =>
        {
            var canvas = Ui.Canvas(s);
            _image = Ui.Image(canvas, "Box", UiLayout.Center(100, 100), "default_pic", Grey);
            cc = _image.GameObject.AddComponent<ColorChanger>();
            cc.m_type = type;
            cc.m_targetColor = Color.Green;
            cc.m_targetSprite = "target_pic";
            cc.m_defaultSprite = "default_pic";
            cc.m_loopType = loop;
        });
        // The scene builder has to run within this call, because it fills in cc and the image, and
        // no step may follow when started is false.
        _game.Host.Scenes.Load("Menu");
        if (started) _game.Step();
        return cc;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Instant_switches_colours_before_and_after_its_first_start(bool started)
    {
        var cc = Make(ColorChanger.Type.INSTANT, started);
        cc.ToTarget();
        Assert.Equal(Color.Green, _image.Color);
        Assert.False(cc.bDefault);
        // The default must be read from the image before the target colour is applied; read
        // afterwards, it would be green and ToDefault could not bring grey back.
        Assert.Equal(Grey, cc.m_defaultColor);
        cc.ToDefault();
        Assert.Equal(Grey, _image.Color);
        Assert.True(cc.bDefault);
    }

    [Fact]
    public void Run_and_stop_work_before_the_first_start()
    {
        var cc = Make(ColorChanger.Type.TWEEN, started: false);
        cc.Run();
        _game.Step(10);
        Assert.NotEqual(Grey, _image.Color);
        cc.Stop();
        // Stop restores the default colour at once, in the middle of the tween.
        Assert.Equal(Grey, _image.Color);
    }

    [Fact]
    public void Tween_target_asked_every_physics_step_keeps_one_tween()
    {
        var cc = Make(ColorChanger.Type.TWEEN);
        // Counted as a difference, so tweens the host already runs do not matter.
        int before = _game.Host.Tweens.ActiveCount;
        for (int i = 0; i < 200; i++) cc.ToTarget();
        Assert.Equal(before + 1, _game.Host.Tweens.ActiveCount);
        Assert.Equal(1, cc.RunningTweens);
    }

    [Fact]
    public void Tween_target_reaches_the_target_and_default_leaves_it_on_screen()
    {
        var cc = Make(ColorChanger.Type.TWEEN);
        cc.ToTarget();
        _game.StepSeconds(0.6f);
        Assert.Equal(Color.Green, _image.Color);
        cc.ToDefault();
        // In tween mode ToDefault only marks the state and leaves the colour as it is, unlike
        // instant mode, which puts grey back.
        Assert.Equal(Color.Green, _image.Color);
        Assert.True(cc.bDefault);
    }

    [Fact]
    public void Run_replaces_its_looping_tween_and_switch_toggles_it()
    {
        var cc = Make(ColorChanger.Type.TWEEN, loop: ColorChanger.LoopType.pingPong);
        int before = _game.Host.Tweens.ActiveCount;
        cc.Run();
        cc.Run();
        // Two Run calls add one tween, not two: the second replaces the first.
        Assert.Equal(before + 1, _game.Host.Tweens.ActiveCount);
        _game.StepSeconds(2.25f); // pingPong keeps going
        Assert.NotEqual(Grey, _image.Color);
        // Switch on a running changer stops it and restores grey; the next Switch starts one tween
        // again.
        cc.Switch();
        Assert.Equal(Grey, _image.Color);
        Assert.Equal(0, cc.RunningTweens);
        cc.Switch();
        Assert.Equal(1, cc.RunningTweens);
    }

    [Fact]
    public void Stop_of_a_changer_that_never_ran_sets_the_default_colour()
    {
        var cc = Make(ColorChanger.Type.TWEEN);
        // Red is neither the default nor the target, so the grey below can only come from Stop.
        _image.Color = Color.Red;
        int before = _game.Host.Tweens.ActiveCount;
        cc.Stop();
        Assert.Equal(Grey, _image.Color);
        Assert.Equal(before, _game.Host.Tweens.ActiveCount);
    }

    [Fact]
    public void Timed_target_returns_to_default_once_per_request()
    {
        var cc = Make(ColorChanger.Type.TIME);
        cc.ToTarget();
        _game.StepSeconds(0.3f);
        cc.ToTarget();
        _game.StepSeconds(0.22f); // 0.52 s after the first request
        // The second request is just 0.22 s old here, so the grey comes from the first one's
        // return, which the second did not cancel or delay.
        Assert.Equal(Grey, _image.Color);
        // Painted green by hand, because the image is already grey and the second return would
        // otherwise leave no trace.
        _image.Color = Color.Green;
        _game.StepSeconds(0.3f);  // 0.52 s after the second
        Assert.Equal(Grey, _image.Color);
    }

    [Fact]
    public void Image_changer_swaps_pictures_and_never_the_colour()
    {
        var cc = Make(ColorChanger.Type.IMAGE);
        cc.ToTarget();
        Assert.Equal("target_pic", _image.Sprite);
        cc.ToDefault();
        Assert.Equal("default_pic", _image.Sprite);
        // Make sets a green target colour as well, so grey shows that picture mode ignores it.
        Assert.Equal(Grey, _image.Color);
    }

    [Theory]
    [InlineData(ColorChanger.CurveType.linear, Ease.Linear)]
    [InlineData(ColorChanger.CurveType.notUsed, Ease.Linear)]
    [InlineData(ColorChanger.CurveType.easeOutQuad, Ease.OutQuad)]
    [InlineData(ColorChanger.CurveType.easeInOutBack, Ease.InOutBack)]
    [InlineData(ColorChanger.CurveType.easeSpring, Ease.Spring)]
    [InlineData(ColorChanger.CurveType.easeShake, Ease.Shake)]
    public void Curves_map_to_the_easing_of_the_same_name(ColorChanger.CurveType curve, Ease ease)
    {
        // The notUsed curve has no easing of its own and falls back to Linear.
        Assert.Equal(ease, ColorChanger.ToEase(curve));
    }
}
