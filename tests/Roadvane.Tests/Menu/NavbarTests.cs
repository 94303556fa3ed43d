/*
 * Checks the navigation bar in the real menu scene: the balance text that counts towards a new
 * amount, and the buttons that change pages. The test framework makes a new instance, and so a new
 * menu game, for each test, and the constructor scripts the leaderboard answers before any click.
 * Balances enter through the fake backend and are read back from the text frame by frame, while
 * page changes are read from the manager.
 */
using Roadvane.Platform;
using UtilityScripts;

namespace Roadvane.Tests.Menu;

public sealed class NavbarTests : IDisposable
{
    private const string Balance = "Canvas/Navbar/Content/AddNavbar/Btn Currency/Tx Currency";
    private readonly MenuTestGame _menu = new();

    public NavbarTests()
    {
        // The leaderboard waits behind the busy overlay for its answers; give them at once.
        _menu.Backend.RespondWith(nameof(IGameBackend.GetLeaderboard), new GetLeaderboardResult());
        _menu.Backend.RespondWith(nameof(IGameBackend.GetLeaderboardAroundPlayer), new GetLeaderboardResult());
    }

    public void Dispose() => _menu.Dispose();

    /// <summary>
    /// Scripts the balance as the backend's answer, asks for a refresh and returns the value shown
    /// after each of 60 frames. The count has to finish within those frames, or the callers' exact
    /// checks fail.
    /// </summary>
    private List<long> RefreshTo(int balance)
    {
        _menu.Backend.RespondWith(nameof(IGameBackend.GetPlayerCombinedInfo), new CombinedInfoPayload { UserVirtualCurrency = new() { ["VC"] = balance } });
        Database.UpdateCurrencies(_ => { });
        var shown = new List<long>();
        for (int i = 0; i < 60; i++)
        {
            _menu.Game.Step();
            // A text such as "123,457$" loses its comma and dollar sign and is parsed as 123457.
            shown.Add(long.Parse(_menu.Game.Ui.TextOf(Balance).Replace(",", "").TrimEnd('$')));
        }
        return shown;
    }

    [Fact]
    public void The_balance_counts_from_the_value_shown_to_each_new_balance_and_ends_on_it_exactly()
    {
        var up = RefreshTo(123457);
        Assert.Equal("123,457$", _menu.Game.Ui.TextOf(Balance));
        // A value strictly between the two ends proves that the text counts and does not jump.
        Assert.Contains(up, v => v > 0 && v < 123457);
        Assert.All(up, v => Assert.InRange(v, 0, 123457));
        Assert.True(up.SequenceEqual(up.Order()), "the count goes one way");

        // This count starts from the 123457 left by the first refresh, so it runs downwards.
        var down = RefreshTo(700);
        Assert.Equal("700$", _menu.Game.Ui.TextOf(Balance));
        Assert.All(down, v => Assert.InRange(v, 700, 123457));
        Assert.Equal(700, _menu.Game.Host.Scenes.Active.Find("Canvas/Navbar")!.GetComponent<Navbar>()!.currency);
    }

    [Fact]
    public void Each_page_button_shows_its_page_and_marks_itself()
    {
        // The two arrays run in parallel: a button has to open the page type at the same index.
        string[] buttons = ["Btn Company", "Btn Spin", "Btn Rank", "Btn DailyGift", "Btn Garage", "Btn Map"];
        PageTypes[] types = [PageTypes.Company, PageTypes.Spin, PageTypes.Rank, PageTypes.DailyGift, PageTypes.Garage, PageTypes.Map];
        for (int i = 0; i < buttons.Length; i++)
        {
            Assert.True(_menu.Game.Ui.Click("Canvas/Navbar/Content/Navbar/" + buttons[i]));
            Assert.Same(_menu.PageOf(types[i]), _menu.Manager.currentPage);
            Assert.All(buttons, b => Assert.Equal(b == buttons[i], _menu.Game.Ui.Find($"Canvas/Navbar/Content/Navbar/{b}/Img Active").ActiveSelf));
            _menu.Game.Step(2);   // a page that asks the backend (the leaderboard) holds the busy overlay until the answer
        }
        Assert.True(_menu.Game.Ui.Click("Canvas/Navbar/Content/AddNavbar/Btn Home"));
        Assert.Same(_menu.PageOf(PageTypes.Homepage), _menu.Manager.currentPage);
    }
}
