using Roadvane.Engine;

namespace Roadvane.Platform;

/// <summary>
/// The ad network of a build without one (desktop, tools, tests): no ad is ever ready, loads fail and
/// a rewarded video is forfeited, each answered on the next frame so callers see the network's timing.
/// </summary>
public sealed class UnavailableAdNetwork : IAdNetwork
{
    public static readonly UnavailableAdNetwork Instance = new();

    private UnavailableAdNetwork() { }

    public bool IsBannerShown => false;
    public bool IsInterstitialReady => false;
    public bool IsRewardedVideoReady => false;

    public void ShowBanner(BannerPosition position) { }
    public void HideBanner() { }
    public void LoadInterstitial() { }
    public void ShowInterstitial(Action? onClosed = null) { }

    public void LoadRewardedVideo(Action<bool>? onLoaded = null)
    {
        if (onLoaded != null) Answer(() => onLoaded(false));
    }

    public void ShowRewardedVideo(Action<bool> onFinished)
    {
        ArgumentNullException.ThrowIfNull(onFinished);
        Answer(() => onFinished(false));
    }

    private static void Answer(Action answer)
    {
        if (GameHost.Current is { } host) host.Queue.Post(answer);
        else answer();
    }
}
