/*
 * Plays the Menu scene through its buttons against a scripted backend, covering a balance refresh
 * and the start of a delivery. OpenMenu must come first: it starts the app directly in Menu and
 * then installs the test's backend. The tests click by object path and step frames until the
 * result shows.
 */
using Roadvane.Platform;
using Roadvane.Startup;
using UtilityScript;
using UtilityScripts;

namespace Roadvane.Tests;

public sealed class MenuStandInTests : IDisposable
{
    private readonly ClientTestGame _client = new();

    public void Dispose() => _client.Dispose();

    private void OpenMenu()
    {
        var game = _client.Game;
        var start = GameApp.Configure(game.Host, new GameAppOptions { StartScene = "Menu" });
        game.StepUntil(() => start.IsDone);
        game.Step();
        // Must be set before a button is clicked, so that the request reaches the scripted
        // answers.
        Database.Backend = _client.Backend;
    }

    [Theory]
    [InlineData(true, "Your balance: 1,234$")]
    [InlineData(false, "Something went wrong. Check your connection and try again.")]
    public void Refresh_waits_behind_the_busy_overlay_then_tells_the_balance(bool answers, string message)
    {
        OpenMenu();
        var game = _client.Game;
        // The same request gets either a payload or an error. The 1234 under "VC" must come out as
        // "1,234$".
        _client.Backend.RespondWith(nameof(IGameBackend.GetPlayerCombinedInfo), answers
            ? new CombinedInfoPayload { UserVirtualCurrency = new() { ["VC"] = 1234 } }
            : new BackendError(2000, "unreachable"));
        if (!answers) game.ExpectLogged("UpdateCurrencies is failed unreachable");

        Assert.True(game.Ui.Click("Canvas/Card/Btn Refresh"));
        // The answer may already have arrived during the click, so either the overlay or the
        // message may be up here.
        Assert.True(Processing.Instance!.IsShown || InGameNotification.Instance!.IsShown);
        game.StepUntil(() => InGameNotification.Instance!.IsShown, 50);

        Assert.False(Processing.Instance!.IsShown);
        Assert.Equal(message, game.Ui.TextOf($"{nameof(InGameNotification)}/Dialog/Tx Msg"));
        if (answers) Assert.Equal("1,234$", game.Ui.TextOf("Canvas/Card/Tx Money"));
    }

    [Fact]
    public void A_delivery_row_stores_its_route_and_drives_there()
    {
        OpenMenu();
        var game = _client.Game;
        Assert.True(game.Ui.Click("Canvas/Card/Sv Deliveries/Viewport/Content/Btn Level 2"));
        game.StepUntil(() => game.Scene.Name == "ShipmentState", maxFrames: 400);
        Assert.Equal(2, game.Host.Preferences.GetInt(Storage.Keys.Route));
    }
}
