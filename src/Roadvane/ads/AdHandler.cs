using System.Numerics;
using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using Roadvane.Platform;
using Roadvane.Services;

namespace UtilityScripts;

/// <summary>
/// The app-wide owner of the three ad formats: it keeps one banner, one interstitial and one rewarded
/// video loaded, moves the banner between the top and the bottom of the screen by scene, offers an
/// interstitial after scene changes (shown on every <see cref="interstitialShowCount"/>-th offer) and
/// runs rewarded videos, telling each caller once whether the reward was earned.
/// </summary>
public sealed class AdHandler : UniqueSingleton<AdHandler>
{
    private static readonly ILogger s_log = Log.For(typeof(AdHandler));

    /// <summary>The first wait before a failed video load is tried again; each further failure doubles it.</summary>
    public const float FirstRetryDelay = 2f;
    /// <summary>The longest wait between two failed video loads.</summary>
    public const float LongestRetryDelay = 64f;

    // The ad network's own ids; the game's house network ignores them, a real one would be given them.
    public string idsApp = "roadvane";
    public string idsBanner = "roadvane-banner";
    public string idsInterstitial = "roadvane-interstitial";
    public string idsRewarded = "roadvane-rewarded";
    public bool testMode;

    /// <summary>Interstitial offers since the last one shown.</summary>
    public int interstitialCounter;
    /// <summary>Every how many offers an interstitial is shown (0 or 1: at every offer that finds one loaded).</summary>
    public int interstitialShowCount = 3;
    /// <summary>Where the current banner was requested.</summary>
    public BannerPosition bannerPosition = BannerPosition.Top;
    /// <summary>The one pending rewarded-video result receiver.</summary>
    public Action<bool>? onRewardedCallback;

    /// <summary>Set by the scene builder; the ad network is the services' platform's.</summary>
    public GameServices? services;
    /// <summary>Set by a test to use another network than the services have.</summary>
    public IAdNetwork? network;

    private bool _hasBanner;
    private bool _bannerHidden;
    private bool _hasInterstitial;
    private int _videoLoad;
    private bool _showWhenLoaded;
    private string _videoPlacement = "";
    private float _retryDelay = FirstRetryDelay;
    private double? _retryAt;
    private SceneController? _scenes;

    private IAdNetwork Network => network ??= services?.Platform.Ads ?? UnavailableAdNetwork.Instance;

    /// <summary>True when the ad network has a banner (it may still be loading or hidden).</summary>
    public bool HasBanner => _hasBanner;

    /// <summary>The banner's size on screen in canvas units; zero while none is shown.</summary>
    public Vector2 BannerSize => Network.IsBannerShown ? Network.BannerSize : Vector2.Zero;

    /// <summary>True while a failed video load waits to be tried again.</summary>
    public bool IsVideoRetryPending => _retryAt != null;

    /// <summary>The wait before the next video load is tried again after a failure.</summary>
    public float RetryDelay => _retryDelay;

    protected override void Awake()
    {
        base.Awake();
        if (destroy) return;
        if (testMode)
        {
            idsBanner = "test-banner";
            idsInterstitial = "test-interstitial";
            idsRewarded = "test-rewarded";
        }
        RequestRewardBasedVideo();
        RequestBanner(BannerPosition.Top);
        RequestInterstitialAd();
    }

    protected override void Start()
    {
        _scenes = SceneController.Instance;
        if (_scenes != null) _scenes.onSceneLoaded += OnSceneLoaded;
        // The first scene, and any loaded without the scene controller, still gets the banner where it belongs.
        Host.Scenes.SceneActivated += OnSceneActivated;
        OnSceneActivated(Host.Scenes.Active);
    }

    protected override void OnDestroy()
    {
        if (_scenes != null) _scenes.onSceneLoaded -= OnSceneLoaded;
        _scenes = null;
        if (!destroy) Host.Scenes.SceneActivated -= OnSceneActivated;
    }

    private void OnSceneActivated(Scene scene) => PlaceBanner(scene.Name);

    protected override void Update()
    {
        // Unscaled time: a paused mission is exactly when the player may want a video.
        if (_retryAt is { } at && Time.UnscaledTime >= at)
        {
            _retryAt = null;
            RequestRewardBasedVideo();
        }
    }

    /// <summary>
    /// Runs a rewarded video for <paramref name="eventType"/>. <paramref name="onRewardedCallback"/> becomes the
    /// one pending receiver (replacing an earlier one) and is called at most once: true when the reward was
    /// earned, false when the video was closed early or none could be loaded. Returns true when a loaded video
    /// is shown now; otherwise a fresh one is loaded and shown once it is ready.
    /// </summary>
    public bool ShowRewardBasedVideo(string eventType, Action<bool> onRewardedCallback)
    {
        ArgumentNullException.ThrowIfNull(onRewardedCallback);
        GameAnalytics.DesignEvent("Rewarded:" + eventType);
        this.onRewardedCallback = onRewardedCallback;
        _videoPlacement = eventType;
        if (Network.IsRewardedVideoReady)
        {
            _showWhenLoaded = false;
            ShowLoadedVideo();
            return true;
        }
        // The player asked: load now, even while a failed load waits for its retry.
        RequestRewardBasedVideo();
        _showWhenLoaded = true;
        return false;
    }

    /// <summary>One interstitial offer: shown on every <see cref="interstitialShowCount"/>-th offer that finds one loaded.</summary>
    public void ShowInterstitial()
    {
        interstitialCounter++;
        if (!Network.IsInterstitialReady)
        {
            RequestInterstitialAd();
            return;
        }
        if (interstitialCounter < interstitialShowCount) return;
        interstitialCounter = 0;
        Network.ShowInterstitial(RequestInterstitialAd);
    }

    /// <summary>Replaces the banner by a new one at <paramref name="position"/>.</summary>
    public void RequestBanner(BannerPosition position)
    {
        Network.ShowBanner(position);
        _hasBanner = true;
        _bannerHidden = false;
        bannerPosition = position;
    }

    /// <summary>Requests a banner at <paramref name="position"/> unless the banner is already there.</summary>
    public void SetBannerPosition(BannerPosition position)
    {
        if (_hasBanner && bannerPosition == position) return;
        RequestBanner(position);
    }

    public void HideBanner()
    {
        if (!_hasBanner || _bannerHidden) return;
        _bannerHidden = true;
        Network.HideBanner();
    }

    public void ShowBanner()
    {
        if (!_hasBanner || !_bannerHidden) return;
        _bannerHidden = false;
        Network.ShowBanner(bannerPosition);
    }

    /// <summary>Loads a new interstitial in place of the one held.</summary>
    public void RequestInterstitialAd()
    {
        Network.LoadInterstitial();
        _hasInterstitial = true;
    }

    /// <summary>Loads a new rewarded video in place of the one held; a failure reports false to the pending receiver and is retried later.</summary>
    public void RequestRewardBasedVideo()
    {
        _retryAt = null;
        var load = ++_videoLoad;
        Network.LoadRewardedVideo(ok =>
        {
            if (load != _videoLoad) return; // a newer load replaced this one
            if (ok) OnRewardedAdLoaded();
            else OnRewardedAdFailedToLoad();
        });
    }

    private void OnRewardedAdLoaded()
    {
        _retryDelay = FirstRetryDelay;
        if (!_showWhenLoaded) return;
        _showWhenLoaded = false;
        if (onRewardedCallback != null) ShowLoadedVideo();
    }

    // Inside a session on the backend, so the reward the caller claims names a video the server timed.
    private void ShowLoadedVideo() =>
        Roadvane.Ads.VideoSessions.Show(Network, _videoPlacement, earned =>
        {
            if (earned) OnRewardEarned();
            OnRewardedAdClosed();
        });

    private void OnRewardEarned() => onRewardedCallback.SafeInvokeDeleteNew(this, true);

    private void OnRewardedAdClosed()
    {
        onRewardedCallback.SafeInvokeDeleteNew(this, false);
        RequestRewardBasedVideo();
    }

    private void OnRewardedAdFailedToLoad()
    {
        _showWhenLoaded = false;
        onRewardedCallback.SafeInvokeDeleteNew(this, false);
        // Waiting longer after each failure keeps a network with no fill from being asked every frame.
        s_log.LogInformation("AdHandler : no rewarded video; trying again in {RetryDelay:0} s", _retryDelay);
        _retryAt = Time.UnscaledTime + _retryDelay;
        _retryDelay = Math.Min(_retryDelay * 2, LongestRetryDelay);
    }

    private void OnSceneLoaded(string scene)
    {
        PlaceBanner(scene);
        if (scene != "Launcher" && _hasInterstitial) ShowInterstitial();
    }

    /// <summary>Top in the launcher and the mission, bottom in the menu; a banner already there is kept.</summary>
    private void PlaceBanner(string scene)
    {
        switch (scene)
        {
            case "Launcher":
            case "ShipmentState":
                if (bannerPosition != BannerPosition.Top) RequestBanner(BannerPosition.Top);
                break;
            case "Menu":
                if (bannerPosition != BannerPosition.Bottom) RequestBanner(BannerPosition.Bottom);
                break;
        }
    }

    /// <summary>Creates the ad handler for the run in <paramref name="scene"/> (the persistent scene), over the services' ad network.</summary>
    public static AdHandler Create(Scene scene, GameServices? services, IAdNetwork? network = null) =>
        scene.CreateRoot(nameof(AdHandler)).AddComponent(new AdHandler { services = services, network = network });
}
