using Roadvane.Platform;

namespace Roadvane.Menu;

/// <summary>
/// The menu's one way to a rewarded video (the extra spin, the free coins). It asks the ad network
/// directly: shows a loaded video, or loads one and shows it once ready. The app-wide ad handler takes
/// this over when it comes; only this method changes then.
/// </summary>
public static class RewardedVideo
{
    /// <summary>Runs a video for <paramref name="eventType"/>; <paramref name="onFinished"/> hears once whether the reward was earned.</summary>
    public static void Show(IAdNetwork ads, string eventType, Action<bool> onFinished)
    {
        GameAnalytics.DesignEvent("Rewarded:" + eventType);
        if (ads.IsRewardedVideoReady) ads.ShowRewardedVideo(onFinished);
        else ads.LoadRewardedVideo(loaded =>
        {
            if (loaded) ads.ShowRewardedVideo(onFinished);
            else onFinished(false);
        });
    }
}
