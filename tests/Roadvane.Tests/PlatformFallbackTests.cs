/*
 * Checks the implementations used where the platform offers no ads or notifications: calls are
 * accepted and answered with a refusal.
 */
using Roadvane.Platform;
using Roadvane.TestKit;

namespace Roadvane.Tests;

public class PlatformFallbackTests
{
    [Fact]
    public void Without_an_ad_network_nothing_is_ready_and_a_video_is_forfeited_on_the_next_frame()
    {
        using var game = new TestGame();
        var ads = UnavailableAdNetwork.Instance;
        bool? earned = null, loaded = null;

        ads.ShowRewardedVideo(e => earned = e);
        ads.LoadRewardedVideo(l => loaded = l);
        ads.ShowBanner(BannerPosition.Bottom);
        // Null means not answered yet, false means not earned. The callback must wait for the next
        // frame instead of running inside ShowRewardedVideo.
        Assert.Null(earned);
        game.Step();

        Assert.False(earned);
        Assert.False(loaded);
        Assert.False(ads.IsRewardedVideoReady || ads.IsInterstitialReady || ads.IsBannerShown);
    }

    [Fact]
    public void Without_notifications_nothing_is_scheduled()
    {
        Assert.Equal(ILocalNotifications.NoId, UnavailableLocalNotifications.Instance.Schedule(TimeSpan.FromHours(24), "Roadvane", "Come back"));
        // Passes as long as cancelling NoId does not throw.
        UnavailableLocalNotifications.Instance.Cancel(ILocalNotifications.NoId);
    }
}
