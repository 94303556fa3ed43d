/*
 * Runs the house ad network inside a test game and checks both what the player sees and what the
 * code asking for an ad is told. Start has to run first in a test: it builds the network in the
 * persistent scene, hands it to AdHandler and lets the load time pass. The test then asks
 * AdHandler for an ad, moves the game on, clicks the ad's buttons by path and compares the answers
 * gathered in a list.
 */
using Roadvane.Ads;
using Roadvane.Engine;
using Roadvane.Platform;
using Roadvane.Services;
using Roadvane.TestKit;
using UtilityScripts;

namespace Roadvane.Tests.Ads;

public sealed class HouseAdNetworkTests : IDisposable
{
    private readonly TestGame _game = new();
    private HouseAdNetwork _network = null!;
    private AdHandler _ads = null!;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Steps 0.1 s past LoadSeconds, so the first loads have ended, filled or not, when it returns.
    /// With LoadSeconds at 0.5 that is 0.6 s.
    /// </summary>
    private void Start(HouseAdSettings settings)
    {
        _game.LoadScene("Launcher", s =>
        {
            AppServices.CreateAll(s);
            _network = HouseAdNetwork.Create(_game.Host.Scenes.Persistent, settings,
                new HouseAdCreatives([Color.FromHex("#C0392B")], ["Berlin", "Paris"]));
            _ads = AdHandler.Create(s, null, _network);
        });
        _game.StepSeconds(settings.LoadSeconds + 0.1f);
    }

    private string Text(string path) => _game.Ui.Get<UiText>("House Ads/" + path).Text;

    [Fact]
    public void Rewarded_video_counts_down_then_earns_the_reward_when_closed()
    {
        Start(new HouseAdSettings { VideoSeconds = 3 });
        var heard = new List<bool>();
        Assert.True(_ads.ShowRewardBasedVideo("FreeCoin", heard.Add));
        _game.Step();
        Assert.True(_network.IsShowingFullScreen);
        Assert.Equal("Reward in 3 s", Text("Video/Card/Tx Countdown"));
        Assert.Equal("Close without reward", Text("Video/Card/Btn Close/Text"));
        // Berlin may have gone to the video or to the banner, so both slogans are joined before
        // the search.
        Assert.Contains("Berlin", Text("Video/Card/Tx Slogan") + Text("Banner/Tx Slogan"));

        _game.Time.TimeScale = 0; // the mission pauses the game while the video runs
        // With the time scale at 0, the 3 s countdown can only end if it runs on unscaled time.
        _game.StepSeconds(3.1f);
        Assert.Equal("Reward earned!", Text("Video/Card/Tx Countdown"));
        // The end of the countdown earns the reward but reports nothing yet; the caller hears true
        // after the close click and one more step.
        Assert.Empty(heard);
        Assert.True(_game.Ui.Click("House Ads/" + HouseAdNetwork.VideoClosePath));
        _game.Step();
        Assert.Equal([true], heard);
        Assert.False(_network.IsShowingFullScreen);
    }

    [Fact]
    public void Closing_the_video_early_forfeits_the_reward()
    {
        Start(new HouseAdSettings { VideoSeconds = 5 });
        var heard = new List<bool>();
        _ads.ShowRewardBasedVideo("2xPayment", heard.Add);
        // Only 2 of the 5 seconds have run, so the click below counts as closing early.
        _game.StepSeconds(2);
        Assert.True(_game.Ui.Click("House Ads/" + HouseAdNetwork.VideoClosePath));
        _game.Step();
        Assert.Equal([false], heard);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void With_no_fill_or_failing_loads_the_caller_hears_false_within_the_load_time(float fillRate, bool failLoads)
    {
        Start(new HouseAdSettings { FillRate = fillRate, FailLoads = failLoads, LoadSeconds = 0.5f });
        var heard = new List<bool>();
        Assert.False(_ads.ShowRewardBasedVideo("Health", heard.Add));
        _game.StepSeconds(0.6f);
        Assert.Equal([false], heard);
        Assert.False(_network.IsShowingFullScreen);
        // The caller has had its final false, yet a retry stays pending.
        Assert.True(_ads.IsVideoRetryPending);
    }

    [Fact]
    public void Banner_strip_sits_at_the_top_or_bottom_with_a_measurable_height()
    {
        Start(new HouseAdSettings());
        Assert.True(_network.IsBannerShown);
        Assert.Equal(HouseAdNetwork.BannerHeight, _ads.BannerSize.Y);
        Assert.True(_ads.BannerSize.X > 0);
        var top = _game.Ui.CenterOf("House Ads/Banner").Y;
        _ads.RequestBanner(BannerPosition.Bottom);
        Assert.False(_network.IsBannerShown); // the new banner is loading
        _game.StepSeconds(0.6f);
        // Y grows downwards, so the bottom strip has the larger value.
        Assert.True(_game.Ui.CenterOf("House Ads/Banner").Y > top + 300);
        _ads.HideBanner();
        Assert.Equal(0, _ads.BannerSize.Y);
    }

    [Fact]
    public void Interstitial_card_closes_with_its_button_and_the_next_one_loads()
    {
        Start(new HouseAdSettings());
        _ads.interstitialShowCount = 1;
        _ads.ShowInterstitial();
        _game.Step();
        Assert.True(_network.IsShowingFullScreen);
        Assert.Equal("Close", Text("Interstitial/Card/Btn Close/Text"));
        Assert.True(_game.Ui.Click("House Ads/" + HouseAdNetwork.InterstitialClosePath));
        // Checked without a step in between: the click itself takes the card down.
        Assert.False(_network.IsShowingFullScreen);
        _game.StepSeconds(0.6f);
        Assert.True(_network.IsInterstitialReady);
    }
}
