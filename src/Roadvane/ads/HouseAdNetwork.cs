/*
 * Simulates an ad network on one canvas holding a banner strip, an interstitial card and a video
 * card, which are built once and then only switched on and off. Each kind of ad has its own Load
 * record: Start sets its due time, Update passes it to Due, and Due decides whether an ad was
 * found, sets Ready and calls the stored answer. The two full-screen kinds can be shown only while
 * Ready is set, and showing one uses it up, so each showing needs a new load. The banner has no
 * separate show step: Update displays it as soon as its load succeeds. Close ends whichever
 * full-screen ad is up and reports to the callback given when it was shown.
 */
using System.Numerics;
using Roadvane.Engine;
using Roadvane.Platform;
using UtilityScripts;

namespace Roadvane.Ads;

/// <summary>
/// The game's own ad network, drawn by the game in the window: a banner strip at the top or the bottom of
/// the screen, an interstitial card with a close button, and a rewarded video that counts down a few seconds
/// before its reward is earned (closing it earlier forfeits the reward). Loads take
/// <see cref="HouseAdSettings.LoadSeconds"/> and find an ad at the settings' fill rate; all timing is real
/// time, so ads run while the game is paused. Every answer comes from this component's frame update.
/// </summary>
public sealed class HouseAdNetwork : Component, IAdNetwork
{
    public const int SortOrder = 1050;
    public const float BannerHeight = 64f;
    public const string BannerPath = "Banner";
    public const string InterstitialPath = "Interstitial";
    /// <summary>
    /// The paths below repeat the object names used in Build and FullScreen, so a rename there has
    /// to be made here too.
    /// </summary>
    public const string InterstitialClosePath = "Interstitial/Card/Btn Close";
    public const string VideoPath = "Video";
    public const string VideoCountdownPath = "Video/Card/Tx Countdown";
    public const string VideoClosePath = "Video/Card/Btn Close";

    private HouseAdSettings _settings = new();
    private HouseAdCreatives _creatives = new([], []);
    private Random _fill = new(1);

    private UiImage _banner = null!;
    private GameObject _interstitial = null!, _video = null!;
    private AdCard _interstitialCard, _videoCard;
    private UiText _countdown = null!, _videoClose = null!;

    private Load _bannerLoad, _interstitialLoad, _videoLoad;
    private bool _bannerWanted;
    private Action? _interstitialClosed;
    private Action<bool>? _videoFinished;
    /// <summary>
    /// On the Time.UnscaledTime clock, like the due times of the loads.
    /// </summary>
    private double _videoEndsAt;
    private bool _rewardEarned;

    private struct Load
    {
        public double DueAt;     // real time of the answer; NaN when no load runs
        public bool Ready;
        public Action<bool>? Answer;
    }

    /// <summary>
    /// The two parts of a full-screen card that change with each creative; Fill writes them.
    /// </summary>
    private readonly record struct AdCard(UiImage Truck, UiText Slogan);

    /// <summary>Creates the network on a root canvas of <paramref name="scene"/> (the persistent scene).</summary>
    public static HouseAdNetwork Create(Scene scene, HouseAdSettings settings, HouseAdCreatives creatives)
    {
        var canvas = Ui.Canvas(scene, "House Ads", SortOrder);
        // Checked raises a video length of 0 to 0.1 seconds, so a video always opens with its
        // reward still unearned. Build runs before the component is added, because Update and the
        // properties use the objects it creates.
        var network = new HouseAdNetwork { _settings = settings.Checked(), _creatives = creatives, _fill = new Random(settings.Seed) };
        network.Build(canvas);
        return canvas.GameObject.AddComponent(network);
    }

    public HouseAdSettings Settings => _settings;

    public bool IsBannerShown => _banner.GameObject.ActiveSelf;
    /// <summary>
    /// The height is the constant even while the strip is hidden; IsBannerShown tells whether it is
    /// on screen.
    /// </summary>
    public Vector2 BannerSize => new(_banner.GetComponent<UiRect>()!.CanvasRect.Width, BannerHeight);
    public bool IsInterstitialReady => _interstitialLoad.Ready;
    public bool IsRewardedVideoReady => _videoLoad.Ready;
    /// <summary>True while the interstitial card or the video is on screen.</summary>
    public bool IsShowingFullScreen => _interstitial.ActiveSelf || _video.ActiveSelf;
    /// <summary>Seconds of the video left until its reward is earned; 0 once earned or when none shows.</summary>
    public float VideoSecondsLeft => _video.ActiveSelf ? (float)Math.Max(0, _videoEndsAt - Time.UnscaledTime) : 0f;

    /// <summary>
    /// Only places the strip and starts a load; the strip appears from a later Update. If that load
    /// finds no ad, the strip stays hidden until this is called again.
    /// </summary>
    public void ShowBanner(BannerPosition position)
    {
        _banner.GameObject.SetActive(false);
        var r = _banner.GetComponent<UiRect>()!;
        (position == BannerPosition.Top ? UiLayout.TopStrip(BannerHeight) : UiLayout.BottomStrip(BannerHeight)).ApplyTo(r);
        _bannerWanted = true;
        Start(ref _bannerLoad, null);
    }

    public void HideBanner()
    {
        _bannerWanted = false;
        // Dropping the due time cancels a load still running, so a late answer cannot bring the
        // strip back.
        _bannerLoad.DueAt = double.NaN;
        _banner.GameObject.SetActive(false);
    }

    public void LoadInterstitial() => Start(ref _interstitialLoad, null);

    /// <summary>
    /// When no ad is ready or a full-screen ad is already up, nothing happens and onClosed is not
    /// called.
    /// </summary>
    public void ShowInterstitial(Action? onClosed = null)
    {
        if (!_interstitialLoad.Ready || IsShowingFullScreen) return;
        _interstitialLoad.Ready = false;
        Fill(_interstitialCard);
        _interstitialClosed = onClosed;
        _interstitial.SetActive(true);
    }

    public void LoadRewardedVideo(Action<bool>? onLoaded = null) => Start(ref _videoLoad, onLoaded);

    public void ShowRewardedVideo(Action<bool> onFinished)
    {
        ArgumentNullException.ThrowIfNull(onFinished);
        if (!_videoLoad.Ready || IsShowingFullScreen)
        {
            // A refused video still answers its caller, with false, but through the host's queue
            // instead of directly from this call.
            Host.Queue.Post(() => onFinished(false));
            return;
        }
        _videoLoad.Ready = false;
        Fill(_videoCard);
        _videoFinished = onFinished;
        _rewardEarned = false;
        _videoEndsAt = Time.UnscaledTime + _settings.VideoSeconds;
        _video.SetActive(true);
        // Writes the countdown and the close label at once, so the card does not open with the
        // texts of the previous video.
        UpdateCountdown();
    }

    /// <summary>The player presses the close button of the interstitial or the video on screen.</summary>
    public void Close()
    {
        if (_interstitial.ActiveSelf)
        {
            _interstitial.SetActive(false);
            var closed = _interstitialClosed;
            _interstitialClosed = null;
            closed?.Invoke();
        }
        if (_video.ActiveSelf)
        {
            _video.SetActive(false);
            var finished = _videoFinished;
            // Cleared before the call, so a callback that shows another video does not have its
            // newly stored callback wiped.
            _videoFinished = null;
            finished?.Invoke(_rewardEarned);
        }
    }

    protected override void Update()
    {
        var now = Time.UnscaledTime;
        // Null (nothing due) and false (no ad found) both leave the strip as it is.
        if (Due(ref _bannerLoad, now) is { } bannerOk && bannerOk && _bannerWanted)
        {
            _bannerLoad.Ready = false;
            var (paint, slogan) = _creatives.Next();
            _banner.GameObject.FindRequired("Prnt Truck/Img Truck").GetComponent<UiImage>()!.Color = paint;
            _banner.GameObject.FindRequired("Tx Slogan").GetComponent<UiText>()!.Text = slogan;
            _banner.GameObject.SetActive(true);
        }
        // The results can be ignored, as Due has already stored Ready and called the answer. The
        // loads share one random sequence, so the order of these calls decides which load gets
        // which draw when several fall due in the same frame.
        Due(ref _interstitialLoad, now);
        Due(ref _videoLoad, now);
        if (_video.ActiveSelf) UpdateCountdown();
    }

    /// <summary>
    /// A new request replaces the one before it: an ad already loaded is dropped, the wait starts
    /// over, and an answer still pending is never called.
    /// </summary>
    private void Start(ref Load load, Action<bool>? answer)
    {
        load.Ready = false;
        load.Answer = answer;
        load.DueAt = Time.UnscaledTime + _settings.LoadSeconds;
    }

    /// <summary>Answers a load whose time has come: null while none is due, else whether it found an ad.</summary>
    private bool? Due(ref Load load, double now)
    {
        if (double.IsNaN(load.DueAt) || now < load.DueAt) return null;
        load.DueAt = double.NaN;
        // NextSingle gives 0 up to but not including 1, so a rate of 1 always succeeds and 0 never
        // does; at 0.25 a draw of 0.2 finds an ad and 0.25 does not. With FailLoads set, no number
        // is drawn.
        bool ok = !_settings.FailLoads && _fill.NextSingle() < _settings.FillRate;
        load.Ready = ok;
        var answer = load.Answer;
        // The due time and the answer are cleared before the call, so an answer that requests the
        // next load keeps the one it has just started.
        load.Answer = null;
        answer?.Invoke(ok);
        return ok;
    }

    /// <summary>
    /// The reward is latched the first time the time left reaches 0, and the close label changes
    /// with it. Seconds are rounded up: a 5-second video starts at 5, and 0.4 seconds left still
    /// reads 1.
    /// </summary>
    private void UpdateCountdown()
    {
        var left = _videoEndsAt - Time.UnscaledTime;
        if (left <= 0 && !_rewardEarned)
        {
            _rewardEarned = true;
            _videoClose.Text = Localization.GetText("ad_close");
        }
        _countdown.Text = _rewardEarned
            ? Localization.GetText("ad_reward_earned")
            : string.Format(Localization.GetText("ad_reward_in"), (int)Math.Ceiling(left));
        if (!_rewardEarned) _videoClose.Text = Localization.GetText("ad_close_no_reward");
    }

    /// <summary>
    /// Takes the next creative from the sequence the banner also uses, so it is called only when a
    /// card is really shown.
    /// </summary>
    private void Fill(AdCard card)
    {
        var (paint, slogan) = _creatives.Next();
        card.Truck.Color = paint;
        card.Slogan.Text = slogan;
    }

    private void Build(Canvas canvas)
    {
        // A new Load has a due time of 0, which the first Update would treat as due; NaN marks it
        // as idle.
        _bannerLoad.DueAt = _interstitialLoad.DueAt = _videoLoad.DueAt = double.NaN;
        _banner = Ui.Image(canvas, BannerPath, UiLayout.TopStrip(BannerHeight), null, Color.FromHex("#10161F"));
        // The strip and its text take no raycasts, so they do not count as hits when
        // HideShowBanner probes the corners of the banner's area.
        _banner.RaycastTarget = false;
        HouseAdTruck.Build(_banner, UiLayout.At(UiAnchor.Left, 16, 0, 96, 40), 96, 40);
        var bannerText = Ui.Text(_banner, "Tx Slogan", "", UiLayout.Stretch(128, 16, 4, 4), 26, TextAlign.MiddleLeft, Color.White);
        bannerText.RaycastTarget = false;
        _banner.GameObject.SetActive(false);

        (_interstitial, _interstitialCard, var interstitialClose) = FullScreen(canvas, InterstitialPath);
        // This label never changes its key, so it is bound once; the video's label is kept in a
        // field because UpdateCountdown rewrites it.
        LocText.Attach(interstitialClose, "ad_close");
        (_video, _videoCard, _videoClose) = FullScreen(canvas, VideoPath);
        _countdown = Ui.Text(_video.FindRequired("Card"), "Tx Countdown", "", UiLayout.At(UiAnchor.Bottom, 0, 150, 700, 48), 30,
            TextAlign.MiddleCenter, Color.White);
    }

    /// <summary>
    /// Builds the layout both full-screen ads share and returns it hidden, with the parts that are
    /// written later. Both close buttons call the same Close, which tells the ads apart by which
    /// root is active.
    /// </summary>
    private (GameObject Root, AdCard Card, UiText CloseLabel) FullScreen(Canvas canvas, string name)
    {
        var root = Ui.Panel(canvas, name, UiLayout.Fill, new Color(0, 0, 0, 0.85f));
        var card = Ui.Image(root, "Card", UiLayout.Center(900, 560), null, Color.FromHex("#1B2430"));
        var sponsored = Ui.Text(card, "Tx Title", "", UiLayout.At(UiAnchor.Top, 0, -40, 800, 44), 28, TextAlign.MiddleCenter,
            new Color(1, 1, 1, 0.7f));
        LocText.Attach(sponsored, "ad_sponsored");
        var truck = HouseAdTruck.Build(card, UiLayout.Center(360, 150, 0, 70), 360, 150);
        var slogan = Ui.Text(card, "Tx Slogan", "", UiLayout.Center(820, 90, 0, -60), 34, TextAlign.MiddleCenter, Color.White);
        slogan.Bold = true;
        var close = PlaySFX.Click(Ui.Button(card, "Btn Close", "", UiLayout.At(UiAnchor.Bottom, 0, 50, 420, 72), Close, Color.FromHex("#F2A541"), 28));
        var label = close.GameObject.FindRequired("Text").GetComponent<UiText>()!;
        root.GameObject.SetActive(false);
        return (root.GameObject, new AdCard(truck, slogan), label);
    }
}
