/*
 * Walks through the menu as a player would, from the home page to the settings, the free coins,
 * the map and into a mission, against a fake backend. Each test gets a fresh menu game, presses
 * buttons by their path and reads texts, the current page or stored preferences. Some steps finish
 * only after further frames, so the tests step the game until the expected dialog or scene is
 * there. Player data is held in the static Database, which pages read when they are shown.
 */
using Roadvane.Platform;
using UtilityScript;
using UtilityScripts;

namespace Roadvane.Tests.Menu;

public sealed class MenuSceneTests : IDisposable
{
    private readonly MenuTestGame _menu = new();

    public void Dispose() => _menu.Dispose();

    private static string Home(string below) => MenuTestGame.PathIn(PageTypes.Homepage, below);

    [Theory]
    [InlineData(true, "Your balance: 1,234$")]
    [InlineData(false, "Something went wrong. Check your connection and try again.")]
    public void Refresh_waits_behind_the_busy_overlay_then_tells_the_balance(bool answers, string message)
    {
        var game = _menu.Game;
        _menu.Backend.RespondWith(nameof(IGameBackend.GetPlayerCombinedInfo), answers
            ? new CombinedInfoPayload { UserVirtualCurrency = new() { ["VC"] = 1234 } }
            : new BackendError(2000, "unreachable"));
        // Has to be announced before the press. The line ends with the text of the backend error
        // above.
        if (!answers) game.ExpectLogged("UpdateCurrencies is failed unreachable");

        Assert.True(game.Ui.Click(Home("Img Company/Btn Refresh")));
        // Either may be up at this point, because the answer can already have come back by the
        // time the click returns.
        Assert.True(Processing.Instance!.IsShown || InGameNotification.Instance!.IsShown);
        game.StepUntil(() => InGameNotification.Instance!.IsShown, 50);

        Assert.False(Processing.Instance!.IsShown);
        Assert.Equal(message, game.Ui.TextOf($"{nameof(InGameNotification)}/Dialog/Tx Msg"));
        // Checked only on success, since a failed refresh brings no new balance to show.
        if (answers) Assert.Equal("1,234$", game.Ui.TextOf(Home("Img Company/Tx Money")));
    }

    [Fact]
    public void Each_showing_of_a_page_reads_the_player_data_afresh()
    {
        var game = _menu.Game;
        Assert.Equal("0$", game.Ui.TextOf(Home("Img Company/Tx Money")));
        Assert.True(game.Ui.Click(Home("Img Company/Btn LetsDrive")));
        // Changed while the home page is hidden, so the new balance and name can appear only if
        // the page reads them again when it is shown.
        Database.m_currencies = new() { ["VC"] = 4321 };
        Database.m_profile = new PlayerProfile { DisplayName = "Tolmar-77" };

        Assert.True(game.Ui.Click(MenuTestGame.PathIn(PageTypes.Map, "Prnt Header/Btn Back")));

        Assert.Same(_menu.PageOf(PageTypes.Homepage), _menu.Manager.currentPage);
        Assert.Equal("4,321$", game.Ui.TextOf(Home("Img Company/Tx Money")));
        Assert.Equal("Tolmar-77", game.Ui.TextOf(Home("Img Company/Tx Name")));
    }

    [Fact]
    public void The_sound_switch_pauses_every_voice_and_is_stored()
    {
        var game = _menu.Game;
        Assert.True(game.Ui.Click(Home("Img Company/Prnt Buttons/Btn Settings")));
        string toggle = MenuTestGame.PathIn(PageTypes.Settings, "Img Content/Prnt VerticalList/Prnt SettingsRow (3)/Img BgToggle");
        Assert.True(game.Ui.Find(toggle + "/Img On").ActiveSelf);

        Assert.True(game.Ui.Click(toggle));
        Assert.True(game.Host.Audio.Paused);
        // The switch is stored as 0 for off and 1 for on, and it pauses the host's audio as a
        // whole.
        Assert.Equal(0, game.Host.Preferences.GetInt(Storage.Keys.AudioSettings));

        Assert.True(game.Ui.Click(toggle));
        Assert.False(game.Host.Audio.Paused);
        Assert.Equal(1, game.Host.Preferences.GetInt(Storage.Keys.AudioSettings));
    }

    [Fact]
    public void The_free_coins_button_opens_the_page_without_a_type_and_back_returns_home()
    {
        var game = _menu.Game;
        Assert.True(game.Ui.Click(Home("Img Company/Prnt Buttons/Btn FreeCoin")));
        // This page has no page type to look it up by, so it is found by its path.
        Assert.True(game.Ui.Find("Canvas/Pages/Page FreeCoins").ActiveSelf);
        Assert.True(game.Ui.Click("Canvas/Pages/Page FreeCoins/Prnt Header/Btn Back"));
        Assert.Same(_menu.PageOf(PageTypes.Homepage), _menu.Manager.currentPage);

        // The balance in the top bar leads there too.
        Assert.True(game.Ui.Click("Canvas/Navbar/Content/AddNavbar/Btn Currency"));
        Assert.True(game.Ui.Find("Canvas/Pages/Page FreeCoins").ActiveSelf);
    }

    [Fact]
    public void A_delivery_chosen_on_the_map_loads_the_mission()
    {
        var game = _menu.Game;
        Assert.True(game.Ui.Click(Home("Img Company/Btn LetsDrive")));
        Assert.True(game.Ui.Click(MenuTestGame.PathIn(PageTypes.Map, "Img Content/Img Info/Btn Drive")));

        // Loading the scene takes a number of frames; the limit makes the test fail instead of
        // waiting forever.
        game.StepUntil(() => game.Scene.Name == "ShipmentState", maxFrames: 400);
        // A new player has only delivery 0 to start. The fallback of -1 keeps a route that was
        // never stored from passing as 0.
        Assert.Equal(0, game.Host.Preferences.GetInt(Storage.Keys.Route, -1));
    }
}
