using Roadvane.Startup;
using UtilityScripts;

namespace Roadvane.Tests.Menu;

public sealed class MenuOfflineTests
{
    [Fact]
    public void With_the_backend_unreachable_every_page_still_opens_and_a_refresh_says_so()
    {
        using var client = new ClientTestGame();
        var game = client.Game;
        // Nothing listens on the discard port: every request is refused at once.
        var start = GameApp.Configure(client.Host, new GameAppOptions { StartScene = "Menu", BackendAddress = new Uri("http://127.0.0.1:9/") });
        game.StepUntil(() => start.IsDone);
        game.Step();
        game.ExpectLogged("UpdateCurrencies is failed");
        game.ExpectLogged("GetLeaderboard is failed");
        game.ExpectLogged("GetLeaderboardAroundPlayer is failed");

        Assert.True(game.Ui.Click(MenuTestGame.PathIn(PageTypes.Homepage, "Img Company/Btn Refresh")));
        game.StepUntil(() => { Thread.Sleep(2); return InGameNotification.Instance!.IsShown; }, 2000);
        Assert.False(Processing.Instance!.IsShown);
        Assert.True(game.Ui.Click($"{nameof(InGameNotification)}/Dialog/Btn Ok"));

        var tabs = new[] { ("Btn Company", PageTypes.Company), ("Btn Spin", PageTypes.Spin), ("Btn Rank", PageTypes.Rank),
            ("Btn DailyGift", PageTypes.DailyGift), ("Btn Garage", PageTypes.Garage), ("Btn Map", PageTypes.Map) };
        foreach (var (tab, type) in tabs)
        {
            Assert.True(game.Ui.Click("Canvas/Navbar/Content/Navbar/" + tab), tab);
            game.StepSeconds(0.3f);
            // The leaderboard waits behind the busy overlay until its refused query comes back.
            game.StepUntil(() => { Thread.Sleep(2); return !Processing.Instance!.IsShown; }, 2000);
            Assert.True(game.Ui.IsReachable(MenuTestGame.PathIn(type, "Prnt Header/Btn Back")), tab);
        }
        Assert.True(game.Ui.IsReachable(MenuTestGame.PathIn(PageTypes.Map, "Img Content/Img Info/Btn Drive")));
        Assert.True(game.Ui.Click("Canvas/Navbar/Content/AddNavbar/Btn Home"));
        Assert.True(game.Ui.Click(MenuTestGame.PathIn(PageTypes.Homepage, "Img Company/Prnt Buttons/Btn Settings")));
        Assert.True(game.Ui.IsReachable(MenuTestGame.PathIn(PageTypes.Settings, "Img Content/Prnt VerticalList/Prnt SettingsRow (3)/Img BgToggle")));
        // Each refused read is tried again twice before it is reported; the rank page's second one may still be on its way.
        game.StepUntil(() => { Thread.Sleep(2); return game.LogLines.Contains("GetLeaderboardAroundPlayer is failed"); }, 3000);
    }
}
