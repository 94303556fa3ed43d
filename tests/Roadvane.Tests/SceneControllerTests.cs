/*
 * Checks a scene load from request to arrival: the loading overlay, the gate, the splash picture,
 * the hint, the fade and the onSceneLoaded event. The constructor registers two target scenes,
 * builds the controller in Launcher and collects reported scene names in _loaded, which most tests
 * wait on. LoadSceneFadeOut only starts a load, and stepped frames carry it on. The bAllowScene
 * gate can hold a load back, and the last argument chooses whether the overlay leaves with a fade.
 */
using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using Roadvane.Services;
using Roadvane.TestKit;
using UtilityScripts;

namespace Roadvane.Tests;

public sealed class SceneControllerTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly SceneController _sc;
    private readonly List<string> _loaded = new();

    public SceneControllerTests()
    {
        // Set before Localization is built, so the hints resolve to English whatever the machine's
        // language is.
        DeviceLanguage.Source = () => SystemLanguage.English;
        _game.AddScene("Menu", s => s.CreateRoot("Menu Root"));
        _game.AddScene("ShipmentState", s => s.CreateRoot("Mission Root"));
        // A lambda may not assign a readonly field, so the controller passes through a local.
        SceneController sc = null!;
        _game.LoadScene("Launcher", s =>
        {
            // Yields "hint0":"h0" up to "hint6":"h6", so the text shown tells which key was
            // picked.
            var hints = string.Join(",", Enumerable.Range(0, 7).Select(i => $"\"hint{i}\":\"h{i}\""));
            s.CreateRoot("Localization").AddComponent<Localization>().m_languages = new Languages
            {
                m_textFiles = [new() { m_systemLanguage = SystemLanguage.English, m_textAsset = "{" + hints + "}" }],
            };
            sc = ServiceOverlays.CreateSceneController(s);
        });
        _sc = sc;
        _sc.onSceneLoaded += _loaded.Add;
    }

    public void Dispose()
    {
        _game.Dispose();
        // The source is static and outlives the game; left in place, it would force English on
        // later tests.
        DeviceLanguage.Source = DeviceLanguage.FromOperatingSystem;
    }

    private bool LoadingShown => _sc.loading!.ActiveSelf;
    private bool FadeShown => _sc.fade!.GameObject.ActiveSelf;

    [Fact]
    public void Overlay_widgets_are_found_by_path()
    {
        Assert.NotNull(_sc.loading);
        Assert.NotNull(_sc.imgBar);
        Assert.NotNull(_sc.imgSplash);
        Assert.NotNull(_sc.txLoading);
        Assert.NotNull(_sc.txHint);
        Assert.NotNull(_sc.fade);
        // Living in the persistent scene lets the overlay survive the change of scene it covers.
        Assert.Same(_game.Host.Scenes.Persistent, _sc.GameObject.Scene);
    }

    [Fact]
    public void Held_load_stays_on_the_overlay_with_a_full_bar_until_allowed()
    {
        _sc.bAllowScene = false;
        _sc.LoadSceneFadeOut("Menu", -1, true);
        var labels = new HashSet<string>();
        for (int i = 0; i < 60; i++)
        {
            _game.Step();
            labels.Add(_sc.txLoading!.Text);
        }
        Assert.Equal("Launcher", _game.Scene.Name);
        Assert.True(LoadingShown);
        // The bar is full although the scene has not changed: while held, only the switch itself
        // is outstanding.
        Assert.Equal(1f, _sc.imgBar!.FillAmount);
        Assert.Empty(_loaded);
        Assert.True(labels.Count >= 5); // the label keeps animating

        // Opening the gate is enough to finish the held load; no second request is made.
        _sc.bAllowScene = true;
        _game.StepUntil(() => _loaded.Count > 0, 10);
        Assert.Equal(["Menu"], _loaded);
        Assert.True(SceneController.Is("Menu"));
    }

    [Fact]
    public void A_closed_gate_arriving_after_a_load_started_holds_only_the_loads_started_afterwards()
    {
        _sc.LoadSceneFadeOut("Menu", -1, true);
        _game.Step();
        new AppGameShell(_game.Host).SetAllowScene(false); // the remote "AllowLogin" answers late
        _game.StepUntil(() => _loaded.Count > 0, 20);
        Assert.Equal(["Menu"], _loaded);

        // The gate is still closed, and this load starts after it closed, so 30 frames must not
        // bring the scene up. The Menu load had started earlier and went through.
        _sc.LoadSceneFadeOut("ShipmentState", 1, true);
        _game.Step(30);
        Assert.Equal(["Menu"], _loaded);
        Assert.True(SceneController.Is("Menu"));
    }

    [Fact]
    public void Load_with_gate_closed_from_the_start_is_held_too()
    {
        _sc.bAllowScene = false;
        _sc.LoadSceneFadeOut("ShipmentState", 1, false);
        _game.Step(30);
        Assert.False(SceneController.Is("ShipmentState"));
        // A held load keeps its operation, set but not done. A refused one leaves asyncLoad null.
        Assert.NotNull(_sc.asyncLoad);
        Assert.False(_sc.asyncLoad!.IsDone);
    }

    [Fact]
    public void Transition_fades_in_from_black_and_hides_everything_after_a_second()
    {
        _sc.LoadSceneFadeOut("Menu", -1, true);
        _game.StepUntil(() => _loaded.Count > 0, 10);
        Assert.True(FadeShown);
        Assert.False(LoadingShown);
        Assert.InRange(_sc.fade!.Alpha, 0.9f, 1f); // black, one frame into the fade
        _game.StepSeconds(0.5f);
        Assert.InRange(_sc.fade.Alpha, 0.01f, 0.99f);
        // Makes 1.1 seconds in all, just past the one-second fade.
        _game.StepSeconds(0.6f);
        Assert.False(FadeShown);
    }

    [Fact]
    public void Without_transition_the_overlay_stays_until_the_next_load_with_transition()
    {
        _sc.LoadSceneFadeOut("ShipmentState", 2, false);
        _game.StepUntil(() => _loaded.Count > 0, 10);
        // Extra frames show that the overlay really stays, and is not just slow to leave.
        _game.Step(5);
        Assert.True(LoadingShown);
        Assert.False(FadeShown);
        Assert.True(SceneController.Is("ShipmentState"));

        // This load also has to clear the overlay left behind by the one before it.
        _sc.LoadSceneFadeOut("Menu", -1, true);
        _game.StepUntil(() => _loaded.Count > 1, 10);
        _game.StepSeconds(1.1f);
        Assert.False(LoadingShown);
        Assert.False(FadeShown);
        Assert.Equal(["ShipmentState", "Menu"], _loaded);
    }

    [Fact]
    public void Fade_runs_on_real_time_so_a_scene_that_pauses_at_once_is_not_left_black()
    {
        // Pauses the game as soon as the scene is reported. A fade on game time would then stand
        // still near black, and the 1.1 seconds below would not end it.
        _sc.onSceneLoaded += _ => _game.Time.TimeScale = 0;
        _sc.LoadSceneFadeOut("ShipmentState", 1, true);
        _game.StepUntil(() => _loaded.Count > 0, 10);
        _game.StepSeconds(1.1f);
        Assert.False(FadeShown);
    }

    [Fact]
    public void A_failing_scene_loaded_handler_does_not_keep_the_others_from_hearing()
    {
        var late = new List<string>();
        // Subscribed ahead of late.Add, so the list fills only if one handler's exception is
        // caught before the next handler runs.
        _sc.onSceneLoaded += _ => throw new InvalidOperationException("ad layer");
        _sc.onSceneLoaded += late.Add;
        _game.ExpectLogged("A subscriber of onSceneLoaded failed");
        _sc.LoadSceneFadeOut("Menu", -1, true);
        _game.StepUntil(() => late.Count > 0, 10);
        Assert.Equal(["Menu"], late);
        Assert.True(_game.LogLines.Contains("A subscriber of onSceneLoaded failed"));
    }

    [Fact]
    public void Loading_the_active_scene_again_reports_it()
    {
        _sc.LoadSceneFadeOut("Launcher", -1, true);
        _game.StepUntil(() => _loaded.Count > 0, 10);
        // The active scene's name is the same before and after, so only the event shows that the
        // reload finished.
        Assert.Equal(["Launcher"], _loaded);
    }

    [Fact]
    public void Every_load_sets_time_scale_back_to_one()
    {
        _game.Time.TimeScale = 0;
        _sc.LoadSceneFadeOut("Menu", 1, true);
        // No frame has been stepped, so the reset must happen inside the call itself.
        Assert.Equal(1f, _game.Time.TimeScale);
    }

    [Fact]
    public void Unknown_scene_is_logged_and_touches_nothing()
    {
        // Serves as a marker: an accepted load would set the scale to 1, so a scale still at 0
        // shows that the request was dropped before changing anything.
        _game.Time.TimeScale = 0;
        _sc.LoadSceneFadeOut("Garage", 1, true);
        _game.Step(5);
        Assert.True(_game.LogLines.Contains("Garage", LogLevel.Warning));
        Assert.False(LoadingShown);
        Assert.Null(_sc.asyncLoad);
        Assert.Equal(0f, _game.Time.TimeScale);
        Assert.True(SceneController.Is("Launcher"));
    }

    [Theory]
    [InlineData(-1, "start")]
    [InlineData(1, "mission")]
    [InlineData(2, "return")]
    [InlineData(3, "start")]
    [InlineData(-2, "start")]
    public void Splash_picture_follows_the_image_id_and_unknown_ids_keep_it(int imageId, string expected)
    {
        // Ids 1 and 2 have entries and change the picture. The ids -1, 3 and -2 have none, so the
        // preset "start" stays, and a warning is required for the last two.
        _sc.loadingImages = [new() { id = 0, sprite = "start" }, new() { id = 1, sprite = "mission" }, new() { id = 2, sprite = "return" }];
        _sc.imgSplash!.Sprite = "start";
        _sc.LoadSceneFadeOut("Menu", imageId, true);
        Assert.Equal(expected, _sc.imgSplash.Sprite);
        if (imageId is 3 or -2) Assert.True(_game.LogLines.Contains($"no splash picture {imageId}", LogLevel.Warning));
    }

    [Fact]
    public void Hint_is_one_of_the_seven_localised_hints()
    {
        var seen = new HashSet<string>();
        // With even picks among seven hints, the chance of missing one in 200 draws is negligible.
        // Nothing is stepped, so the hint must be set during the call. Set equality also fails on
        // a text outside h0 to h6.
        for (int i = 0; i < 200; i++)
        {
            _sc.LoadSceneFadeOut("Menu", -1, false);
            seen.Add(_sc.txHint!.Text);
        }
        Assert.Equal(Enumerable.Range(0, 7).Select(i => $"h{i}").ToHashSet(), seen);
    }

    [Fact]
    public void Loading_label_cycles_through_zero_to_four_dots()
    {
        var seen = new List<string>();
        for (int i = 0; i < 70; i++)
        {
            _game.Step();
            // Only changes are kept, so a label that lasts several frames appears once. Seven
            // entries cover a full cycle of five and the wrap back to no dots. No load is started,
            // so the label runs without one.
            if (seen.Count == 0 || seen[^1] != _sc.txLoading!.Text) seen.Add(_sc.txLoading!.Text);
        }
        Assert.Equal(["LOADING", "LOADING.", "LOADING..", "LOADING...", "LOADING....", "LOADING", "LOADING."], seen.Take(7));
    }
}
