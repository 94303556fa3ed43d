using Roadvane.Engine;
using Roadvane.Platform;

namespace Roadvane.Tests;

/// <summary>
/// An ad network a test drives by hand: loads succeed or fail as <see cref="LoadsSucceed"/> says, on the
/// next frame; a shown rewarded video waits until the test calls <see cref="FinishVideo"/>.
/// </summary>
public sealed class FakeAdNetwork : IAdNetwork
{
    private Action<bool>? _videoReceiver;
    private Action? _interstitialClosed;

    public bool LoadsSucceed { get; set; } = true;

    public BannerPosition? BannerPosition { get; private set; }
    public bool IsBannerShown { get; private set; }
    public System.Numerics.Vector2 BannerSize { get; set; }
    public bool IsInterstitialReady { get; set; }
    public bool IsRewardedVideoReady { get; set; }

    public int BannerRequests { get; private set; }
    public int InterstitialLoads { get; private set; }
    public int InterstitialsShown { get; private set; }
    public int VideoLoads { get; private set; }
    public int VideosShown { get; private set; }

    /// <summary>True while a rewarded video is on screen.</summary>
    public bool IsVideoShowing => _videoReceiver != null;

    public void ShowBanner(BannerPosition position)
    {
        BannerRequests++;
        BannerPosition = position;
        IsBannerShown = true;
    }

    public void HideBanner() => IsBannerShown = false;

    public void LoadInterstitial()
    {
        InterstitialLoads++;
        IsInterstitialReady = false;
        var ok = LoadsSucceed;
        Post(() => IsInterstitialReady = ok);
    }

    public void ShowInterstitial(Action? onClosed = null)
    {
        if (!IsInterstitialReady) return;
        IsInterstitialReady = false;
        InterstitialsShown++;
        _interstitialClosed = onClosed;
    }

    /// <summary>The player closes the interstitial on screen.</summary>
    public void CloseInterstitial()
    {
        var closed = _interstitialClosed;
        _interstitialClosed = null;
        closed?.Invoke();
    }

    public void LoadRewardedVideo(Action<bool>? onLoaded = null)
    {
        VideoLoads++;
        IsRewardedVideoReady = false;
        var ok = LoadsSucceed;
        Post(() =>
        {
            IsRewardedVideoReady = ok;
            onLoaded?.Invoke(ok);
        });
    }

    public void ShowRewardedVideo(Action<bool> onFinished)
    {
        ArgumentNullException.ThrowIfNull(onFinished);
        if (!IsRewardedVideoReady)
        {
            Post(() => onFinished(false));
            return;
        }
        IsRewardedVideoReady = false;
        VideosShown++;
        _videoReceiver = onFinished;
    }

    /// <summary>The video on screen ends: watched to the end (<paramref name="earned"/>) or closed early.</summary>
    public void FinishVideo(bool earned)
    {
        var receiver = _videoReceiver ?? throw new InvalidOperationException("no rewarded video is showing");
        _videoReceiver = null;
        receiver(earned);
    }

    private static void Post(Action answer) =>
        (GameHost.Current ?? throw new InvalidOperationException("the fake ad network answers through a running host")).Queue.Post(answer);
}
