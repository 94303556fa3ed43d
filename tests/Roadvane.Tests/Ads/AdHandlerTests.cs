/*
 * Checks how AdHandler loads, shows and retries rewarded videos, interstitials and banners against
 * a FakeAdNetwork, without real ads. The constructor builds a fresh headless game whose Launcher
 * scene creates the scene controller and the handler, then steps until the first loads have
 * answered, so each test starts with ads ready. Tests then change the fake's flags, call the
 * handler or load a scene, step frames and compare the fake's counters. Answers arrive only while
 * frames are stepped, so an assertion placed before the step sees the state before the answer.
 */
using Roadvane.Platform;
using Roadvane.Services;
using Roadvane.TestKit;
using UtilityScripts;

namespace Roadvane.Tests.Ads;

public sealed class AdHandlerTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly FakeAdNetwork _network = new();
    private readonly SceneController _scenes;
    private readonly AdHandler _ads;

    public AdHandlerTests()
    {
        _game.AddScene("Menu", s => s.CreateRoot("Menu Root"));
        _game.AddScene("ShipmentState", s => s.CreateRoot("Mission Root"));
        // The scene builder is a lambda, and C# forbids assigning readonly fields inside one, so
        // locals carry the two objects out to the fields.
        SceneController sc = null!;
        AdHandler ads = null!;
        _game.LoadScene("Launcher", s =>
        {
            sc = ServiceOverlays.CreateSceneController(s);
            ads = AdHandler.Create(s, null, _network);
        });
        _scenes = sc;
        _ads = ads;
        _game.Step(2); // the first loads answer
    }

    /// <summary>
    /// Disposing the game also checks its log, so an error line that a test did not declare fails
    /// that test.
    /// </summary>
    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Changes scene through the scene controller and returns once it is active and one further
    /// frame has run. A change that takes more than 10 frames ends in a TimeoutException.
    /// </summary>
    private void Load(string scene)
    {
        _scenes.LoadSceneFadeOut(scene, -1, false);
        _game.StepUntil(() => SceneController.Is(scene), 10);
        _game.Step();
    }

    [Fact]
    public void Creation_loads_a_video_a_top_banner_and_an_interstitial_once()
    {
        Assert.Equal(1, _network.VideoLoads);
        Assert.Equal(1, _network.InterstitialLoads);
        Assert.Equal(BannerPosition.Top, _network.BannerPosition);
        Assert.True(_network.IsRewardedVideoReady);
        // Instance is static while every test builds its own handler, so it must point to the
        // newest one. The handler sits in the persistent scene although the Launcher builder made
        // it, which lets it outlive the scene changes below.
        Assert.Same(_ads, AdHandler.Instance);
        Assert.Same(_game.Host.Scenes.Persistent, _ads.GameObject.Scene);
    }

    [Fact]
    public void Earned_reward_is_reported_once_and_a_new_video_loads()
    {
        var heard = new List<bool>();
        Assert.True(_ads.ShowRewardBasedVideo("FreeCoin", heard.Add));
        _network.FinishVideo(earned: true);
        _game.Step(2);
        Assert.Equal([true], heard);
        Assert.Null(_ads.onRewardedCallback);
        // One load at creation plus one after the finished video makes 2.
        Assert.Equal(2, _network.VideoLoads);
        Assert.True(_network.IsRewardedVideoReady);
    }

    [Fact]
    public void Video_closed_early_reports_false()
    {
        var heard = new List<bool>();
        _ads.ShowRewardBasedVideo("2xPayment", heard.Add);
        _network.FinishVideo(earned: false);
        _game.Step(2);   // the video's session is closed on the backend first
        Assert.Equal([false], heard);
    }

    [Fact]
    public void A_replaced_receiver_is_never_called()
    {
        var first = new List<bool>();
        var second = new List<bool>();
        _ads.ShowRewardBasedVideo("FreeSpin", first.Add);
        _ads.ShowRewardBasedVideo("Avatar", second.Add); // no video ready any more: a fresh load, shown once ready
        _game.Step(2);
        _network.FinishVideo(earned: true);
        Assert.Empty(first);
        Assert.Equal([true], second);
    }

    [Fact]
    public void Without_a_video_the_caller_hears_false_on_the_failed_load_and_loads_retry_with_a_growing_wait()
    {
        // The constructor has already loaded a video, so it is taken away here as well as making
        // later loads fail.
        _network.LoadsSucceed = false;
        _network.IsRewardedVideoReady = false;
        var heard = new List<bool>();
        Assert.False(_ads.ShowRewardBasedVideo("Fuel Out", heard.Add));
        _game.Step(2);
        Assert.Equal([false], heard);
        Assert.True(_ads.IsVideoRetryPending);

        var loads = _network.VideoLoads;
        _game.Step(30); // half a second: no new load yet
        Assert.Equal(loads, _network.VideoLoads);
        // With D for FirstRetryDelay, the 30 frames (0.6 s) and this step pass the first wait and
        // go about 0.7 s into the second, which lasts 2D. The next step reaches about D + 0.8 s,
        // still short of 2D, and the last about 2D + 0.9 s, which brings the second retry. The
        // middle check therefore needs a D clearly above 0.8 s.
        _game.StepSeconds(AdHandler.FirstRetryDelay + 0.1f);
        Assert.Equal(loads + 1, _network.VideoLoads);
        _game.StepSeconds(AdHandler.FirstRetryDelay + 0.1f); // the second wait is twice as long
        Assert.Equal(loads + 1, _network.VideoLoads);
        _game.StepSeconds(AdHandler.FirstRetryDelay + 0.1f);
        Assert.Equal(loads + 2, _network.VideoLoads);
        // The retries fail too, but the caller is not told a second time.
        Assert.Equal([false], heard);
    }

    [Fact]
    public void A_video_loaded_after_the_request_is_shown_and_a_successful_load_resets_the_wait()
    {
        _network.IsRewardedVideoReady = false;
        var heard = new List<bool>();
        // False here means only that nothing could be shown at once. The receiver stays silent
        // until the load answers, and the video then starts without a second call.
        Assert.False(_ads.ShowRewardBasedVideo("TimeOut", heard.Add));
        Assert.Empty(heard);
        _game.Step(2);
        Assert.True(_network.IsVideoShowing);
        _network.FinishVideo(earned: true);
        Assert.Equal([true], heard);
        Assert.Equal(AdHandler.FirstRetryDelay, _ads.RetryDelay);
    }

    /// <summary>
    /// With a count of 3, offers 1 and 2 only raise the counter and offer 3 shows the ad. Counts of
    /// 1 and 0 both show on every offer.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 3, 6, 9 })]
    [InlineData(1, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(0, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    public void Interstitial_shows_on_every_nth_offer(int showCount, int[] shownAt)
    {
        _ads.interstitialShowCount = showCount;
        var shown = new List<int>();
        for (int offer = 1; offer <= 9; offer++)
        {
            // The ad is made ready before each offer and closed after it, so the count alone
            // decides whether one shows.
            _network.IsInterstitialReady = true;
            var before = _network.InterstitialsShown;
            _ads.ShowInterstitial();
            if (_network.InterstitialsShown > before) shown.Add(offer);
            _network.CloseInterstitial();
        }
        Assert.Equal(shownAt, shown);
    }

    [Fact]
    public void An_offer_without_a_loaded_interstitial_reloads_it_and_still_counts()
    {
        _network.IsInterstitialReady = false;
        var loads = _network.InterstitialLoads;
        _ads.ShowInterstitial();
        _ads.ShowInterstitial();
        // Both offers count although neither could show, so the third one, with the reload
        // answered, shows at once and sets the counter back to 0. The test keeps the handler's
        // default show count, which must not exceed 3.
        Assert.Equal(2, _ads.interstitialCounter);
        Assert.Equal(loads + 2, _network.InterstitialLoads);
        _game.Step(2);
        _ads.ShowInterstitial();
        Assert.Equal(1, _network.InterstitialsShown);
        Assert.Equal(0, _ads.interstitialCounter);
    }

    [Fact]
    public void Banner_follows_the_scene_and_is_not_reloaded_when_already_there()
    {
        // The banner starts at the top. Menu moves it to the bottom (+1) and the loading screen
        // back to the top (+2); ShipmentState and Launcher then cause no further request.
        var requests = _network.BannerRequests;
        Load("Menu");
        Assert.Equal(BannerPosition.Bottom, _network.BannerPosition);
        Assert.Equal(requests + 1, _network.BannerRequests);

        _scenes.LoadSceneFadeOut("ShipmentState", 1, true);
        Assert.Equal(BannerPosition.Top, _network.BannerPosition); // the loading screen's banner
        _game.StepUntil(() => SceneController.Is("ShipmentState"), 10);
        _game.Step();
        Assert.Equal(requests + 2, _network.BannerRequests);
        Load("Launcher");
        Assert.Equal(requests + 2, _network.BannerRequests);
    }

    [Fact]
    public void A_scene_loaded_without_the_scene_controller_gets_its_banner_but_offers_no_interstitial()
    {
        // Loading through the host bypasses the scene controller, so the banner must follow the
        // active scene itself, while the interstitial offer depends on the controller.
        _game.Host.Scenes.Load("Menu");
        _game.Step();
        Assert.Equal(BannerPosition.Bottom, _network.BannerPosition);
        Assert.Equal(0, _ads.interstitialCounter);
    }

    [Fact]
    public void Launcher_neither_shows_nor_counts_an_interstitial_and_the_other_scenes_offer_one()
    {
        Load("Launcher");
        Assert.Equal(0, _ads.interstitialCounter);
        Load("Menu");
        Load("ShipmentState");
        // Menu and ShipmentState add one offer each. This needs a default show count above 2,
        // otherwise the second offer would show the ad and reset the counter.
        Assert.Equal(2, _ads.interstitialCounter);
    }

    [Fact]
    public void Hide_and_show_banner_act_only_on_change()
    {
        _ads.HideBanner();
        Assert.False(_network.IsBannerShown);
        // Counted after hiding, so the single extra request belongs to the first ShowBanner; the
        // second finds the banner already shown.
        var requests = _network.BannerRequests;
        _ads.ShowBanner();
        _ads.ShowBanner();
        Assert.True(_network.IsBannerShown);
        Assert.Equal(requests + 1, _network.BannerRequests);
    }
}
