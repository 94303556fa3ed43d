using Microsoft.Extensions.Logging;
using Roadvane.Ads;
using Roadvane.Engine;
using Roadvane.Menu;
using Roadvane.Platform;
using UtilityScripts;

/// <summary>
/// The free coins page (no page type; the home page opens it): a rewarded video for
/// <see cref="freeCoinReward"/> as often as the player likes, and each of the game's four social pages
/// once for <see cref="m_numSocialReward"/>. A social row opens its page in the browser and pays at once;
/// a paid row stays disabled for good (its flag lives in the preferences).
/// </summary>
public sealed class Freepage : PageImpl
{
    private static readonly ILogger s_log = Log.For(typeof(Freepage));

    public const string ListPath = "Img Content/Prnt List";
    public const string VideoId = "fc_video";
    public const string FacebookId = "fc_facebook";
    public const string InstagramId = "fc_instagram";
    public const string YoutubeId = "fc_youtube";
    public const string TwitterId = "fc_twitter";

    public int m_numSocialReward = 2000;
    public int freeCoinReward = 1000;
    /// <summary>The game's pages on the social networks.</summary>
    public MenuLinks links = new();
    /// <summary>Opens the social pages; the platform's unless a test sets one.</summary>
    public ILinkOpener? linkOpener;
    /// <summary>The ad network for the video row; the platform's unless a test sets one.</summary>
    public IAdNetwork? ads;

    public FreeCoinEntry m_entry01 = null!, m_entry02 = null!, m_entry03 = null!, m_entry04 = null!, m_entry05 = null!;
    public List<FreeCoinEntry> m_entries = [];
    public MenuConfetti confettiParticle = null!;

    private ILinkOpener Links => linkOpener ?? services.Platform.Links;

    /// <summary>The row names below the page object, in row order.</summary>
    public static string RowPath(int row) => ListPath + "/Prnt RowFreeCoin" + (row == 0 ? "" : $" ({row})");

    protected override void Build(UiParent root)
    {
        var content = MenuPageFrame.Build(root, "title_free_coins");
        MenuTheme.Label(content, "Tx Info", "free_coins_info", UiLayout.TopStrip(34, 0, 0, 0), MenuTheme.BodySize, TextAlign.MiddleCenter, MenuTheme.TextMuted);
        var list = Ui.Rect(content, "Prnt List", UiLayout.Stretch(150, 150, 44, 0));
        (string Id, string TitleId, Color Icon, Action<FreeCoinEntry> Press)[] rows =
        [
            (VideoId, "free_video", MenuTheme.Accent, _ => OnPressedWatchAds()),
            (FacebookId, "free_facebook", Color.FromHex("#3B6FD8"), e => OnPressedFacebook(e.id)),
            (InstagramId, "free_instagram", Color.FromHex("#D6457E"), e => OnPressedInstagram(e.id)),
            (YoutubeId, "free_youtube", Color.FromHex("#E0433A"), e => OnPressedYoutube(e.id)),
            (TwitterId, "free_twitter", Color.FromHex("#3FA6E8"), e => OnPressedTwitter(e.id)),
        ];
        const float height = 80, gap = 12, buttonWidth = 250, buttonInset = 16;
        // The texts reach up to the button less a gap, so the narrower rows of a 4:3 window still hold them.
        const float textRightInset = buttonWidth + buttonInset + 14;
        for (int i = 0; i < rows.Length; i++)
        {
            var (id, titleId, icon, press) = rows[i];
            var row = MenuTheme.Card(list, "Prnt RowFreeCoin" + (i == 0 ? "" : $" ({i})"), UiLayout.TopStrip(height, i * (height + gap)));
            var entry = row.GameObject.AddComponent<FreeCoinEntry>();
            entry.id = id;
            entry.amount = i == 0 ? freeCoinReward : m_numSocialReward;
            var badge = Ui.Image(row, "Img Icon", UiLayout.At(UiAnchor.Left, 18, 0, 48, 48), color: icon);
            badge.CornerRadius = 24;
            var coin = Ui.Image(badge, "Img Coin", UiLayout.Center(20, 20), color: Color.White.WithAlpha(0.9f));
            coin.CornerRadius = 10;
            entry.m_txName = MenuTheme.Label(row, "Tx Name", titleId, UiLayout.Stretch(84, textRightInset, 10, 40), MenuTheme.BodySize, bold: true);
            entry.m_txAmount = MenuTheme.Plain(row, "Tx Amount", UiLayout.Stretch(84, textRightInset, 40, 10), MenuTheme.SmallSize, color: MenuTheme.Accent, bold: true);
            entry.m_btn = MenuTheme.Button(row, "Btn Earn", i == 0 ? "watch_video" : "follow", UiLayout.At(UiAnchor.Right, -buttonInset, 0, buttonWidth, 52), () => press(entry),
                primary: true, fontSize: MenuTheme.SmallSize + 2);
            entry.m_txBtn = entry.m_btn.GameObject.Find("Text")!.GetComponent<UiText>()!;
            m_entries.Add(entry);
        }
        (m_entry01, m_entry02, m_entry03, m_entry04, m_entry05) = (m_entries[0], m_entries[1], m_entries[2], m_entries[3], m_entries[4]);
        confettiParticle = MenuConfetti.Attach(root);
    }

    public override void VOnRestore()
    {
        var shell = services.Shell;
        m_entry01.m_txAmount.Text = string.Format(shell.Text("earn_coin"), freeCoinReward);
        foreach (var entry in m_entries.Skip(1))
        {
            bool open = services.Settings.FreeCoin(entry.id).Value;
            entry.m_btn.Interactable = open;
            entry.m_txAmount.Text = string.Format(shell.Text("earn_coin"), m_numSocialReward);
            entry.m_txBtn.Text = shell.Text(open ? "follow" : "free_taken");
        }
    }

    public void OnPressedWatchAds()
    {
        var shell = services.Shell;
        var stop = shell.ShowBusy();
        m_entry01.m_btn.Interactable = false;
        RewardedVideo.Show(ads, services.Platform.Ads, "FreeCoin", earned =>
        {
            stop();
            if (!earned)
            {
                shell.ShowMessage(InGameNotification.NT_ERR, shell.Text("connection_error"));
                if (!IsDestroyed) m_entry01.m_btn.Interactable = true;
                return;
            }
            Database.AddVirtualCurrency(freeCoinReward, Payout.ForVideo(VideoSessions.TakeRewarded()), (ok, _) =>
            {
                s_log.LogInformation("Granted free coin amount is {FreeCoinReward}", freeCoinReward);
                Rewarded(ok, freeCoinReward);
                if (!IsDestroyed) m_entry01.m_btn.Interactable = true;
            });
        });
    }

    public void OnPressedFacebook(string id) => OnPressedSocial(id, links.Facebook);
    public void OnPressedInstagram(string id) => OnPressedSocial(id, links.Instagram);
    public void OnPressedYoutube(string id) => OnPressedSocial(id, links.Youtube);
    public void OnPressedTwitter(string id) => OnPressedSocial(id, links.Twitter);

    /// <summary>Opens the network's page and pays its reward once; nothing can tell whether the player really followed.</summary>
    private void OnPressedSocial(string id, string address)
    {
        var flag = services.Settings.FreeCoin(id);
        if (!flag.Value) return;   // paid already
        Links.Open(address);
        var stop = services.Shell.ShowBusy();
        var entry = m_entries.First(e => e.id == id);
        entry.m_btn.Interactable = false;   // one payment in flight per row
        Database.AddVirtualCurrency(m_numSocialReward, Payout.ForSocial(id), (ok, _) =>
        {
            s_log.LogInformation("Granted free coin amount is {SocialReward} , id is {Id}", m_numSocialReward, id);
            if (ok) flag.Value = false;
            stop();
            Rewarded(ok, m_numSocialReward);
        });
    }

    private void Rewarded(bool ok, int amount)
    {
        var shell = services.Shell;
        if (ok) shell.ShowMessage(InGameNotification.NT_INFO, string.Format(shell.Text("coin_added"), amount));
        else shell.ShowMessage(InGameNotification.NT_ERR, shell.Text("connection_error"));
        if (IsDestroyed) return;
        if (ok) confettiParticle.Play();
        VOnRestore();
    }
}
