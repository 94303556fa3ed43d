using System.Collections;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Roadvane.Ads;
using Roadvane.Engine;
using Roadvane.Menu;
using Roadvane.Platform;
using UtilityScripts;

/// <summary>
/// The prize wheel: one free spin every <see cref="m_hour"/> hours, and another for a rewarded video.
/// The server draws one of eight equal sectors (it alone decides, once a day and once per watched video);
/// the wheel turns clockwise <see cref="m_spinCount"/> full turns plus that sector's angle with an easing
/// that slows to a stop, so the sector ends under the pointer at the top, and then claims its amount (booked as income). While the wait runs the spin button
/// counts it down and the video button offers the extra spin.
/// </summary>
public sealed class Spinpage : PageImpl
{
    private static readonly ILogger s_log = Log.For(typeof(Spinpage));

    public const string m_sKeySpin = UtilityScript.Storage.Keys.SpinTime;
    public const float WheelSize = 440;

    public int m_spinCount = 5;
    public double m_hour = 24.0;
    public float m_spinDuration = 3;
    /// <summary>The wall clock; tests turn it.</summary>
    public TimeProvider clock = TimeProvider.System;
    /// <summary>The ad network for the video spin; the platform's unless a test sets one.</summary>
    public IAdNetwork? ads;

    /// <summary>The eight sectors in wheel order, counter-clockwise from the top.</summary>
    public static readonly IReadOnlyList<PrizeMember> Prizes =
        new[] { 100, 2500, 1000, 500, 250, 5000, 2000, 3000 }.Select((amount, i) => new PrizeMember(22.5f + 45 * i, amount)).ToArray();

    private static readonly Color[] s_sectorColours =
    [
        Color.FromHex("#E85D75"), Color.FromHex("#F2A541"), Color.FromHex("#4CC38A"), Color.FromHex("#4EA8F2"),
        Color.FromHex("#9B6BE8"), Color.FromHex("#F4D03F"), Color.FromHex("#2EC4B6"), Color.FromHex("#F07B3F"),
    ];

    public UiText m_txBtnSpin = null!;
    public UiRect m_prntPrizeWheel = null!;
    public UiButton m_btnSpin = null!;
    public UiButton m_btnFreeSpin = null!;
    public List<PrizeMember> m_prizeMembers = [];
    public MenuConfetti confettiParticle = null!;
    private readonly List<UiText> _labels = [];
    private RewardCountdown _countdown = null!;
    private bool _spinning, _videoRunning;

    /// <summary>The wheel's turn from its rest position in degrees, counter-clockwise (a spin ends negative: clockwise).</summary>
    public float WheelAngle { get; private set; }

    /// <summary>The sector of the last spin; -1 before the first.</summary>
    public int LastSector { get; private set; } = -1;

    private RewardTimer Wait => new(services.Settings.SpinTime, services.Settings.SpinClaimed, m_hour, clock);

    /// <summary>The wheel's angle at the end of a spin onto <paramref name="sector"/>: that many full turns clockwise plus the sector's angle.</summary>
    public static float StopAngle(int sector, int turns) => -(Prizes[sector].degree + turns * 360);

    protected override void Build(UiParent root)
    {
        MenuPageFrame.Build(root, "title_spin");
        var content = Ui.Rect(root, "Prnt Content", UiLayout.Stretch(MenuTheme.Margin, MenuTheme.Margin, MenuPageFrame.HeaderHeight + 4, MenuTheme.Margin * 0.6f));
        BuildWheel(content);

        var card = MenuTheme.Card(content, "Img Card", UiLayout.At(UiAnchor.Right, -40, 0, 470, 360));
        MenuTheme.Label(card, "Tx Info", "spin_info", UiLayout.TopStrip(40, 32, 30, 30), MenuTheme.HeadingSize, TextAlign.MiddleCenter, bold: true);
        var state = MenuTheme.Plain(card, "Tx State", UiLayout.TopStrip(30, 80, 30, 30), MenuTheme.BodySize, TextAlign.MiddleCenter, MenuTheme.TextMuted);
        var video = MenuTheme.Label(card, "Tx Video", "spin_video_info", UiLayout.BottomStrip(54, 96, 30, 30), MenuTheme.SmallSize, TextAlign.MiddleCenter,
            MenuTheme.TextMuted);
        video.WordWrap = true;

        // Paths "Prnt Content/Btn Spin" and "Prnt Content/Btn FreeSpin": the buttons lie over the card.
        float cardX = -40 - 470 / 2f;
        m_btnSpin = MenuTheme.Button(content, "Btn Spin", "spin", UiLayout.At(UiAnchor.Right, cardX + 170, 34, 340, 68), OnPressedSpin, primary: true,
            fontSize: MenuTheme.HeadingSize);
        m_txBtnSpin = m_btnSpin.GameObject.Find("Text")!.GetComponent<UiText>()!;
        m_txBtnSpin.GameObject.Name = "Tx Spin";
        m_btnFreeSpin = MenuTheme.Button(content, "Btn FreeSpin", "spin_again", UiLayout.At(UiAnchor.Right, cardX + 150, -130, 300, 52), OnPressedSpinAgain);
        m_btnSpin.Interactable = false;
        m_btnFreeSpin.Interactable = false;
        _countdown = new RewardCountdown(this, services.Shell, m_btnSpin, m_txBtnSpin, state, "spin_ready", "spin_wait")
        {
            whileWaiting = () => m_btnFreeSpin.Interactable = !_spinning && !_videoRunning,
            onReady = () => m_btnFreeSpin.Interactable = false,
        };
        confettiParticle = MenuConfetti.Attach(root);
    }

    private void BuildWheel(UiRect content)
    {
        var stand = Ui.Rect(content, "Prnt Wheel", UiLayout.At(UiAnchor.Left, 90, -6, WheelSize + 40, WheelSize + 40));
        var rim = Ui.Image(stand, "Img Rim", UiLayout.Center(WheelSize + 28, WheelSize + 28), color: MenuTheme.SurfaceRaised);
        rim.CornerRadius = (WheelSize + 28) / 2;
        var edge = Ui.Image(stand, "Img Edge", UiLayout.Center(WheelSize + 8, WheelSize + 8), color: MenuTheme.Text);
        edge.CornerRadius = (WheelSize + 8) / 2;

        // "Prnt Content/Img Content": the wheel itself, turned as a whole.
        m_prntPrizeWheel = Ui.Rect(content, "Img Content", UiLayout.At(UiAnchor.Left, 110, -6, WheelSize, WheelSize));
        SetWheelAngle(0);
        float w = m_prntPrizeWheel.Rect.Width;
        m_prizeMembers = [.. Prizes];
        for (int i = 0; i < m_prizeMembers.Count; i++)
        {
            // Sector i spans 45 degrees counter-clockwise from 45 i degrees left of the top.
            var sector = Ui.Image(m_prntPrizeWheel, "Img Sector " + i, UiLayout.Fill, color: s_sectorColours[i]);
            sector.FillMethod = FillMethod.Radial;
            sector.FillReversed = true;
            sector.FillAmount = 1 / 8f;
            sector.CornerRadius = w / 2;
            sector.RaycastTarget = false;
            sector.Transform.LocalRotation = RotationZ(45 * i);
        }
        for (int i = 0; i < m_prizeMembers.Count; i++)
        {
            var prize = m_prizeMembers[i];
            var label = MenuTheme.Plain(m_prntPrizeWheel, "Tx Prize " + i, UiLayout.Center(80, 40), MenuTheme.SmallSize + 2, TextAlign.MiddleCenter,
                MenuTheme.TextOnAccent, bold: true);
            label.Text = string.Format(services.Shell.Text("map_money"), prize.amount);
            _labels.Add(label);
        }
        LayOutLabels();

        var hub = Ui.Image(stand, "Img Hub", UiLayout.Center(64, 64), color: MenuTheme.Surface);
        hub.CornerRadius = 32;
        var cap = Ui.Image(stand, "Img HubCap", UiLayout.Center(34, 34), color: MenuTheme.Accent);
        cap.CornerRadius = 17;
        // The pointer at the top: a narrow wedge of a disc whose tip reaches into the wheel, under a round head.
        const float reach = 56;
        var pointer = Ui.Image(stand, "Img Pointer", UiLayout.Center(2 * reach, 2 * reach, 0, WheelSize / 2 - 18), color: MenuTheme.Text);
        pointer.FillMethod = FillMethod.Radial;
        pointer.FillAmount = 1 / 11f;
        pointer.CornerRadius = reach;
        pointer.RaycastTarget = false;
        pointer.Transform.LocalRotation = RotationZ(360 / 22f);
        var head = Ui.Image(stand, "Img PointerHead", UiLayout.Center(30, 30, 0, WheelSize / 2 - 18 + reach - 12), color: MenuTheme.Text);
        head.CornerRadius = 15;
        var dot = Ui.Image(stand, "Img PointerDot", UiLayout.Center(12, 12, 0, WheelSize / 2 - 18 + reach - 12), color: MenuTheme.AccentDeep);
        dot.CornerRadius = 6;
    }

    private static Quaternion RotationZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180);

    /// <summary>Turns the wheel to <paramref name="degrees"/>; the labels ride along on their sectors.</summary>
    private void SetWheelAngle(float degrees)
    {
        WheelAngle = degrees;
        m_prntPrizeWheel.Transform.LocalRotation = RotationZ(degrees);
        LayOutLabels();
    }

    /// <summary>
    /// Each label at 0.3 of the wheel's width from its centre, in the middle of its sector as the wheel stands now,
    /// along its radius. A label on the left half would read upside down from the hub outwards, so it is turned
    /// half round and reads from the rim inwards.
    /// </summary>
    private void LayOutLabels()
    {
        float w = m_prntPrizeWheel.Rect.Width;
        for (int i = 0; i < _labels.Count; i++)
        {
            float along = m_prizeMembers[i].degree + 90;
            float a = (along + WheelAngle) * MathF.PI / 180;
            _labels[i].RectTransform.AnchoredPosition = new Vector2(0.3f * w * MathF.Cos(a), 0.3f * w * MathF.Sin(a));
            _labels[i].Transform.LocalRotation = RotationZ(MathF.Cos(a) < -0.001f ? along + 180 : along);
        }
    }

    public override void VOnRestore()
    {
        StopAllRoutines();
        foreach (var (label, prize) in _labels.Zip(m_prizeMembers)) label.Text = string.Format(services.Shell.Text("map_money"), prize.amount);
        if (_spinning) return;   // the end of the spin shows the prize and refreshes again
        _countdown.Restore(Wait);
    }

    /// <summary>Counts the wait down on the spin button once per frame on game time, offering the video spin meanwhile.</summary>
    public IEnumerator Timer(long seconds) => _countdown.Run(seconds);

    /// <summary>The free spin: the server draws the sector (once a day), the wheel turns to it, then its amount is claimed.</summary>
    public void OnPressedSpin() => Spin(null);

    private void Spin(string? videoSession)
    {
        if (_spinning) return;
        _spinning = true;
        m_btnSpin.Interactable = false;
        m_btnFreeSpin.Interactable = false;
        Database.Spin(videoSession, drawn =>
        {
            if (IsDestroyed) return;
            if (drawn == null || drawn.Sector < 0 || drawn.Sector >= m_prizeMembers.Count)
            {
                NotifyPrize(false, 0);
                return;
            }
            int sector = drawn.Sector;
            LastSector = sector;
            SetWheelAngle(0);
            Host.Tweens.To(() => WheelAngle, SetWheelAngle, StopAngle(sector, m_spinCount), m_spinDuration).SetEase(Ease.OutQuart).SetTarget(this)
                .OnComplete(() => Grant(drawn.Amount, drawn.SpinId));
            GameAnalytics.DesignEvent("Menu:Spin");
        });
    }

    private void Grant(int amount, string spinId)
    {
        Database.AddVirtualCurrency(amount, Payout.ForSpin(spinId), (ok, _) =>
        {
            var shell = services.Shell;
            if (ok)
            {
                Wait.Claimed();
                services.Platform.Notifications.Schedule(TimeSpan.FromHours(m_hour), shell.Text("notify_spin_title"), shell.Text("notify_spin_message"));
                s_log.LogInformation("Granted amount is {Amount}", amount);
                if (!IsDestroyed) confettiParticle.Play();
            }
            shell.InvokeAfterSeconds(() => NotifyPrize(ok, amount), 0.5f);
        });
    }

    public void NotifyPrize(bool bCompleted, int amount)
    {
        var shell = services.Shell;
        if (bCompleted) shell.ShowMessage(InGameNotification.NT_INFO, string.Format(shell.Text("spin_granted"), amount));
        else shell.ShowMessage(InGameNotification.NT_ERR, shell.Text("fatal_error"));
        _spinning = false;
        if (!IsDestroyed) VOnRestore();
    }

    public void OnPressedSpinAgain()
    {
        if (_spinning || _videoRunning) return;
        _videoRunning = true;
        m_btnFreeSpin.Interactable = false;
        RewardedVideo.Show(ads, services.Platform.Ads, "FreeSpin", earned =>
        {
            _videoRunning = false;
            if (IsDestroyed) return;
            if (earned) Spin(VideoSessions.TakeRewarded());
            else services.Shell.ShowMessage(InGameNotification.NT_INFO, services.Shell.Text("not_rewarded"));
        });
    }
}
