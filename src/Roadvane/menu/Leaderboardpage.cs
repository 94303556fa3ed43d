/*
 * Fills the ranking page from two separate backend requests, one for the player's own entry and
 * one for the top of the income board. Build lays out the widgets; VOnRestore clears the list and
 * asks again. The two answers may arrive in either order, since each fills its own part of the
 * page. The player's entry is also kept in Database.m_userRank, so the pinned row can show the
 * last known place until a newer answer comes.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using Roadvane.Menu;
using Roadvane.Platform;
using UtilityScripts;

/// <summary>
/// Companies ranked by their total income: the top <see cref="TopCount"/> in a scrolling list, rebuilt on
/// every showing, and the player's own entry pinned below it, wherever the player stands.
/// </summary>
public sealed class Leaderboardpage : PageImpl
{
    private static readonly ILogger s_log = Log.For(typeof(Leaderboardpage));

    public const int TopCount = 50;
    /// <summary>
    /// Both paths repeat names given in Build and MenuPageFrame.Build, so a widget renamed there
    /// must be renamed here too.
    /// </summary>
    public const string ListPath = "Img Content/Img Overlay/Prnt List/Scroll View/Viewport/Content";
    public const string LocalEntryPath = "Img Content/Img Overlay/Prnt RankEntry";

    public UiRect m_prntList = null!;
    public RankEntry m_entryLocalUser = null!;
    private UiText _empty = null!;
    /// <summary>Counts showings, so a late answer to an earlier showing adds no rows to a later one.</summary>
    private int _showing;

    protected override void Build(UiParent root)
    {
        var content = MenuPageFrame.Build(root, "title_leaderboard");
        var overlay = Ui.Rect(content, "Img Overlay", UiLayout.Fill);
        // The columns line up with the rows, which sit 8 inside the list.
        var columns = Ui.Rect(overlay, "Prnt Columns", UiLayout.TopStrip(30));
        MenuTheme.Label(columns, "Tx Rank", "column_rank", UiLayout.LeftStrip(90, 22), MenuTheme.SmallSize, TextAlign.MiddleCenter, MenuTheme.TextMuted, true,
            CaseStyle.UpperCase);
        MenuTheme.Label(columns, "Tx Company", "leaderboard_company", UiLayout.Stretch(186, 308), MenuTheme.SmallSize, color: MenuTheme.TextMuted, bold: true,
            style: CaseStyle.UpperCase);
        MenuTheme.Label(columns, "Tx Income", "leaderboard_income", UiLayout.RightStrip(270, 32), MenuTheme.SmallSize, TextAlign.MiddleRight,
            MenuTheme.TextMuted, true, CaseStyle.UpperCase);

        // The card leaves 36 at the top for the 30 high column strip. Below, it leaves the pinned
        // row's height plus 30: the caption starts 4 above that row and is 22 high, so 4 remain
        // under the card.
        var list = MenuTheme.Card(overlay, "Prnt List", UiLayout.Stretch(0, 0, 36, RankEntry.Height + 30));
        var scroll = Ui.ScrollView(list, "Scroll View", UiLayout.Stretch(8, 8, 8, 8), spacing: 6, color: Color.Clear);
        m_prntList = scroll.Content!;
        _empty = MenuTheme.Label(list, "Tx Empty", "leaderboard_empty", UiLayout.Stretch(20, 20), MenuTheme.BodySize, TextAlign.MiddleCenter, MenuTheme.TextMuted);
        _empty.WordWrap = true;

        MenuTheme.Label(overlay, "Tx You", "leaderboard_you", UiLayout.BottomStrip(22, RankEntry.Height + 4, 22, 22), MenuTheme.SmallSize,
            color: MenuTheme.Accent, bold: true, style: CaseStyle.UpperCase);
        m_entryLocalUser = RankEntry.Create(overlay, "Prnt RankEntry", UiLayout.BottomStrip(RankEntry.Height, 0, 8, 8));
        m_entryLocalUser.GameObject.GetComponent<UiImage>()!.Color = MenuTheme.Line;
        SetLocal(Database.m_userRank);
    }

    public override void VOnRestore()
    {
        int showing = ++_showing;
        var stop = services.Shell.ShowBusy();
        // ToList copies the children first, so destroying rows cannot disturb the enumeration.
        foreach (var row in m_prntList.GameObject.Children.ToList()) row.Destroy();
        _empty.GameObject.SetActive(false);
        // A cached entry stays on the pinned row until the answer arrives; without one, the name
        // and income are read afresh.
        if (Database.m_userRank == null) SetLocal(null);

        Database.Backend.GetLeaderboardAroundPlayer(new GetLeaderboardAroundPlayerRequest { StatisticName = Database.Income, MaxResultsCount = 1 },
            result =>
            {
                if (result.Leaderboard.Count == 0) return;
                // Cached even when the page is gone, so a later page can start from it; only the
                // widget update needs a living page.
                Database.m_userRank = result.Leaderboard[0];
                if (!IsDestroyed) SetLocal(Database.m_userRank);
            },
            error => s_log.LogError("GetLeaderboardAroundPlayer is failed {ErrorReport}", error.ErrorReport));

        Database.Backend.GetLeaderboard(new GetLeaderboardRequest { StatisticName = Database.Income, MaxResultsCount = TopCount, StartPosition = 0 },
            result =>
            {
                // Comes before the check below so that a stale answer also ends the busy display
                // of its own showing. If showing 1 is answered after showing 2 began, its rows are
                // dropped but its busy display still ends.
                stop();
                if (IsDestroyed || showing != _showing) return;
                string? own = Database.m_user?.AccountId;
                foreach (var entry in result.Leaderboard.Take(TopCount))
                {
                    var row = RankEntry.Create(m_prntList, "Rank Entry " + (entry.Position + 1), RankEntry.ListItem);
                    row.Set(Position(entry), entry.DisplayName ?? "", Income(entry.StatValue), ExtensionMethods.rng.Next(AvatarIcons.Count), false);
                    // Other companies get an icon drawn at random on each showing; the player's
                    // own row is set again with the avatar from the settings. Without a known
                    // user, own is null and no row matches.
                    if (own != null && entry.AccountId == own) row.Set(Position(entry), entry.DisplayName ?? "", Income(entry.StatValue), services.Settings.Avatar.Value, false);
                }
                _empty.GameObject.SetActive(result.Leaderboard.Count == 0);
            },
            error =>
            {
                s_log.LogError("GetLeaderboard is failed {ErrorReport}", error.ErrorReport);
                // A failure must end the busy display too; the empty notice stays hidden.
                stop();
            });
    }

    /// <summary>The pinned row: the player's entry, or before there is one the company's name and income without a place.</summary>
    private void SetLocal(LeaderboardEntry? entry)
    {
        int avatar = services.Settings.Avatar.Value;
        if (entry != null) m_entryLocalUser.Set(Position(entry), entry.DisplayName ?? "", Income(entry.StatValue), avatar, true);
        else m_entryLocalUser.Set("-", Database.m_profile?.DisplayName ?? "", Income(BackendExtension.GetStatistic(Database.m_statistics, Database.Income)), avatar, true);
    }

    /// <summary>
    /// Positions count from zero, so the leader's 0 becomes "1".
    /// </summary>
    public static string Position(LeaderboardEntry entry) => (entry.Position + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Income in the money format: "0$" for nothing, otherwise grouped by thousands with the device's separator, then "$".</summary>
    public static string Income(long value) => value == 0 ? "0$" : value.ToString("#,#$", CultureInfo.CurrentCulture);
}
