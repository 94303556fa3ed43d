using System.Numerics;

namespace Roadvane.Platform;

/// <summary>
/// The ad network: one banner, one interstitial and one rewarded video at a time. Loading is asked
/// for explicitly, so the ad handler decides when a new ad is fetched; every answer arrives on the
/// main thread.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Whether a banner is on screen now.</summary>
    bool IsBannerShown { get; }

    /// <summary>Replaces the banner by a new one of the standard size at <paramref name="position"/> and shows it once loaded.</summary>
    void ShowBanner(BannerPosition position);

    /// <summary>The banner's width and height in canvas units while it is shown; zero for a network that does not say.</summary>
    Vector2 BannerSize => Vector2.Zero;

    /// <summary>Takes the banner off the screen; <see cref="ShowBanner"/> brings a banner back.</summary>
    void HideBanner();

    /// <summary>Whether an interstitial is loaded and can be shown at once.</summary>
    bool IsInterstitialReady { get; }

    /// <summary>Fetches a new interstitial, dropping the one held.</summary>
    void LoadInterstitial();

    /// <summary>Shows the loaded interstitial; <paramref name="onClosed"/> runs when the player closes it. Does nothing when none is ready.</summary>
    void ShowInterstitial(Action? onClosed = null);

    /// <summary>Whether a rewarded video is loaded and can be shown at once.</summary>
    bool IsRewardedVideoReady { get; }

    /// <summary>Fetches a new rewarded video; <paramref name="onLoaded"/> hears true once it is ready, false when the load failed.</summary>
    void LoadRewardedVideo(Action<bool>? onLoaded = null);

    /// <summary>
    /// Shows the loaded rewarded video. <paramref name="onFinished"/> runs exactly once: true when the
    /// player watched it to the end and earned the reward, false when it was closed early, failed, or
    /// none was ready.
    /// </summary>
    void ShowRewardedVideo(Action<bool> onFinished);
}
