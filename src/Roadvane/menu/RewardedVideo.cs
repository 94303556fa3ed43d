using Roadvane.Ads;
using Roadvane.Platform;
using UtilityScripts;

namespace Roadvane.Menu;

/// <summary>
/// The menu's one way to a rewarded video (the extra spin, the free coins): through the app-wide
/// <see cref="AdHandler"/> when the game runs, which keeps one pending receiver and reloads videos; a page
/// that was handed its own network (tests) asks that network directly.
/// </summary>
public static class RewardedVideo
{
    /// <summary>Runs a video for <paramref name="eventType"/>; <paramref name="onFinished"/> hears once whether the reward was earned.</summary>
    public static void Show(IAdNetwork? pageAds, IAdNetwork platformAds, string eventType, Action<bool> onFinished)
    {
        if (pageAds == null && AdHandler.Instance is { } handler)
        {
            handler.ShowRewardBasedVideo(eventType, onFinished);
            return;
        }
        var ads = pageAds ?? platformAds;
        GameAnalytics.DesignEvent("Rewarded:" + eventType);
        if (ads.IsRewardedVideoReady) VideoSessions.Show(ads, eventType, onFinished);
        else ads.LoadRewardedVideo(loaded =>
        {
            if (loaded) VideoSessions.Show(ads, eventType, onFinished);
            else onFinished(false);
        });
    }
}
