using System.Collections;
using Roadvane.Engine;
using Roadvane.Menu;
using Roadvane.Platform;
using UtilityScript;
using UtilityScripts;

/// <summary>
/// The daily gift: money from the catalog's "daily_gift" bundle once every <see cref="m_hour"/> hours.
/// Claiming buys that item behind the busy overlay, books the bundle's amount as income, throws the
/// confetti, names the amount in a dialog and schedules a reminder for the next gift. Until the next gift
/// is due the claim button is disabled and counts the time down; the wait is read afresh from the stored
/// wall-clock moments on every showing.
/// </summary>
public sealed class Dailypage : PageImpl
{
    public const string m_sKeyDaily = Storage.Keys.GiftTicks;
    public const string m_sItemId = "daily_gift";

    /// <summary>Hours between two gifts.</summary>
    public double m_hour = 12.0;
    /// <summary>The wall clock; tests turn it.</summary>
    public TimeProvider clock = TimeProvider.System;

    public UiButton m_btnClaim = null!;
    public UiText m_txBtnClaim = null!;
    public MenuConfetti confettiParticle = null!;
    private RewardCountdown _countdown = null!;

    private RewardTimer Wait => new(services.Settings.GiftTime, services.Settings.GiftClaimed, m_hour, clock);

    protected override void Build(UiParent root)
    {
        var content = MenuPageFrame.Build(root, "title_daily_gift");
        var card = MenuTheme.Card(content, "Img Card", UiLayout.Center(700, 420, 0, 10));
        GiftBox(card);
        var heading = MenuTheme.Label(card, "Tx Info", "daily_gift_info", UiLayout.TopStrip(68, 186, 40, 40), MenuTheme.HeadingSize, TextAlign.MiddleCenter,
            bold: true);
        heading.WordWrap = true;   // two lines in the longer languages
        var state = MenuTheme.Plain(card, "Tx State", UiLayout.TopStrip(30, 262, 40, 40), MenuTheme.BodySize, TextAlign.MiddleCenter, MenuTheme.TextMuted);

        // "Img Content/Btn Claim" sits over the card's foot, directly below the content area.
        m_btnClaim = MenuTheme.Button(content, "Btn Claim", "claim", UiLayout.Center(340, 68, 0, 10 - 420 / 2f + 40 + 34), OnPressedClaim, primary: true,
            fontSize: MenuTheme.HeadingSize);
        m_txBtnClaim = m_btnClaim.GameObject.Find("Text")!.GetComponent<UiText>()!;
        m_txBtnClaim.GameObject.Name = "Tx Claim";
        _countdown = new RewardCountdown(this, services.Shell, m_btnClaim, m_txBtnClaim, state, "gift_ready", "gift_wait");
        confettiParticle = MenuConfetti.Attach(root);
    }

    /// <summary>A wrapped present: the box, its lid, the ribbon both ways and a bow.</summary>
    private static void GiftBox(UiParent card)
    {
        var gift = Ui.Rect(card, "Img Gift", UiLayout.At(UiAnchor.Top, 0, -30, 150, 150));
        var box = Ui.Image(gift, "Img Box", UiLayout.At(UiAnchor.Bottom, 0, 0, 124, 92), color: MenuTheme.Accent);
        box.CornerRadius = 8;
        var lid = Ui.Image(gift, "Img Lid", UiLayout.At(UiAnchor.Bottom, 0, 86, 144, 32), color: MenuTheme.AccentDeep);
        lid.CornerRadius = 6;
        var ribbon = Color.FromHex("#E85D75");
        Ui.Image(gift, "Img RibbonDown", UiLayout.At(UiAnchor.Bottom, 0, 0, 22, 118), color: ribbon);
        Ui.Image(gift, "Img RibbonAcross", UiLayout.At(UiAnchor.Bottom, 0, 40, 124, 16), color: ribbon);
        foreach (var (name, x, angle) in new[] { ("Img BowLeft", -20f, 30f), ("Img BowRight", 20f, -30f) })
        {
            var loop = Ui.Image(gift, name, UiLayout.At(UiAnchor.Bottom, x, 124, 36, 22), color: ribbon);
            loop.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, angle * MathF.PI / 180);
        }
        var knot = Ui.Image(gift, "Img Knot", UiLayout.At(UiAnchor.Bottom, 0, 122, 20, 20), color: ribbon);
        knot.CornerRadius = 10;
    }

    public override void VOnRestore() => _countdown.Restore(Wait);

    /// <summary>Counts the time left down on the claim button once per frame, on game time, until the gift is due.</summary>
    public IEnumerator Timer(long seconds) => _countdown.Run(seconds);

    public void OnPressedClaim()
    {
        var stop = services.Shell.ShowBusy();
        m_btnClaim.Interactable = false;   // one claim at a time
        Database.Purchase(m_sItemId, (ok, code) => OnClaimed(ok, code, stop), expense: false);
        GameAnalytics.DesignEvent("Menu:DailyGift");
    }

    private void OnClaimed(bool ok, int code, Action stop)
    {
        var shell = services.Shell;
        if (ok)
        {
            Wait.Claimed();
            int amount = GiftAmount();
            Database.UpdateIncome(amount);
            Database.UpdateCurrencies(null);
            var message = string.Format(shell.Text("daily_gift_claimed"), amount);
            if (!IsDestroyed) confettiParticle.Play();
            shell.InvokeAfterSeconds(() => shell.ShowMessage(InGameNotification.NT_INFO, message), 0.5f);
            services.Platform.Notifications.Schedule(TimeSpan.FromHours(m_hour), shell.Text("notify_daily_title"), shell.Text("notify_daily_message"));
        }
        else shell.ShowMessage(InGameNotification.NT_ERR, shell.Text(code == BackendError.ValueAlreadyExists ? "gift_already_claimed" : "connection_error"));
        stop();
        if (!IsDestroyed) VOnRestore();
    }

    /// <summary>The "VC" in the catalog's gift bundle; 0 when the catalog, the item or the amount is missing.</summary>
    public static int GiftAmount()
    {
        var bundle = Database.m_catalog?.FirstOrDefault(c => c.ItemId == m_sItemId)?.Bundle;
        return bundle != null && bundle.TryGetValue(Database.m_CodeCurrency, out var amount) ? (int)Math.Min(amount, int.MaxValue) : 0;
    }
}
