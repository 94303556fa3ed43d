/*
 * Feeds the rank page prepared leaderboard answers and reads back its list and the player's own
 * row pinned below it. Open sets both answers, the top list and the entry around the player,
 * before it shows the page, because showing it sends the queries. The page recognises the player
 * by the account id in the static Database.m_user and takes the avatar from the preferences, so
 * tests set both before calling Open. Amounts are formatted by culture, which is therefore fixed
 * for each test and restored afterwards.
 */
using System.Globalization;
using Roadvane.Platform;
using UtilityScript;
using UtilityScripts;

namespace Roadvane.Tests.Menu;

public sealed class LeaderboardpageTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture in force
    /// before the switch to en-US.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly MenuTestGame _menu = new();

    public LeaderboardpageTests() => CultureInfo.CurrentCulture = new CultureInfo("en-US");

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _menu.Dispose();
    }

    private static string At(string below) => MenuTestGame.PathIn(PageTypes.Rank, below);
    /// <summary>
    /// Rows already destroyed can still be listed under their parent, so they are filtered out and
    /// a rebuilt list counts only its live rows.
    /// </summary>
    private List<RankEntry> Rows => _menu.Game.Ui.Find(At(Leaderboardpage.ListPath)).Children.Where(c => !c.IsDestroyed)
        .Select(c => c.GetComponent<RankEntry>()!).ToList();
    private RankEntry Pinned => _menu.Game.Ui.Find(At(Leaderboardpage.LocalEntryPath)).GetComponent<RankEntry>()!;

    /// <summary>
    /// Positions start at 0 and incomes fall by 1000 per place: a count of 3 gives 3000, 2000 and
    /// 1000.
    /// </summary>
    private static List<LeaderboardEntry> Companies(int count) =>
        Enumerable.Range(0, count).Select(i => new LeaderboardEntry { Position = i, AccountId = "A" + i, DisplayName = "Co-" + i, StatValue = (count - i) * 1000 }).ToList();

    /// <summary>
    /// A null own entry becomes an empty answer, which stands for a player without a rank.
    /// </summary>
    private void Open(List<LeaderboardEntry> top, LeaderboardEntry? own)
    {
        _menu.Backend.RespondWith(nameof(IGameBackend.GetLeaderboard), new GetLeaderboardResult { Leaderboard = top });
        _menu.Backend.RespondWith(nameof(IGameBackend.GetLeaderboardAroundPlayer), new GetLeaderboardResult { Leaderboard = own == null ? [] : [own] });
        _menu.Manager.ChangePage(_menu.PageOf(PageTypes.Rank));
        _menu.Game.Step(5);
    }

    [Fact]
    public void A_player_outside_the_top_fifty_sees_the_fifty_and_the_own_row_pinned_below()
    {
        Database.m_user = new LoginResult { AccountId = "ME" };
        _menu.Game.Host.Preferences.SetInt(Storage.Keys.Avatar, 33);
        var own = new LeaderboardEntry { Position = 76, AccountId = "ME", DisplayName = "My Haulage", StatValue = 1234 };

        Open(Companies(50), own);

        var request = _menu.Backend.Last(nameof(IGameBackend.GetLeaderboard)).RequestAs<GetLeaderboardRequest>();
        Assert.Equal(("income", 50, 0), (request.StatisticName, request.MaxResultsCount, request.StartPosition));
        Assert.Equal(50, Rows.Count);
        Assert.DoesNotContain(Rows, r => r.m_txName.Text == "My Haulage");
        Assert.All(Rows, r => Assert.False(r.m_imgLocalUser.GameObject.ActiveSelf));
        // Position 76 counts from 0, so the row shows 77. The comma in the amount comes from the
        // en-US culture.
        Assert.Equal(("77", "My Haulage", "1,234$"), (Pinned.m_txPosition.Text, Pinned.m_txName.Text, Pinned.m_txStatValue.Text));
        Assert.True(Pinned.m_imgLocalUser.GameObject.ActiveSelf);
        Assert.Equal(33, Pinned.m_imgAvatar.Index);
        Assert.Same(own, Database.m_userRank);
        Assert.False(Processing.Instance!.IsShown);
    }

    [Fact]
    public void A_player_in_the_list_is_shown_there_with_the_own_avatar_and_again_pinned()
    {
        Database.m_user = new LoginResult { AccountId = "A2" };
        _menu.Game.Host.Preferences.SetInt(Storage.Keys.Avatar, 7);
        var top = Companies(3);
        top.Add(new LeaderboardEntry { Position = 3, AccountId = "Z", DisplayName = "Broke", StatValue = 0 });

        // The player's entry is the third in the list as well, so the same data must fill both a
        // list row and the pinned one.
        Open(top, top[2]);

        Assert.Equal(["1", "2", "3", "4"], Rows.Select(r => r.m_txPosition.Text));
        Assert.Equal(["3,000$", "2,000$", "1,000$", "0$"], Rows.Select(r => r.m_txStatValue.Text));
        Assert.Equal(7, Rows[2].m_imgAvatar.Index);
        // The local user mark stays off in the list even on the player's own row, which is known
        // there only by the avatar.
        Assert.False(Rows[2].m_imgLocalUser.GameObject.ActiveSelf);
        Assert.Equal("Co-2", Pinned.m_txName.Text);
    }

    [Fact]
    public void Showing_the_page_again_rebuilds_the_list_and_failures_leave_it_empty()
    {
        Open(Companies(5), null);
        Assert.Equal(5, Rows.Count);
        // The page has to be left first, otherwise the next Open would not be a new showing.
        _menu.Manager.ChangePage(PageTypes.Homepage);

        _menu.Game.ExpectLogged("GetLeaderboard is failed leaderboard down");
        Open([], null);
        // The error replaces the empty answer only after that showing, so the page is left and
        // shown once more to run into it.
        _menu.Backend.RespondWith(nameof(IGameBackend.GetLeaderboard), new BackendError(2000, "leaderboard down"));
        _menu.Manager.ChangePage(PageTypes.Homepage);
        _menu.Manager.ChangePage(PageTypes.Rank);
        _menu.Game.Step(5);

        Assert.Empty(Rows);
        Assert.False(Processing.Instance!.IsShown);
        Assert.Equal("-", Pinned.m_txPosition.Text);
    }
}
