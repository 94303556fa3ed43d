using Roadvane.Engine;
using Roadvane.Startup;
using Roadvane.TestKit;
using UtilityScripts;

namespace Roadvane.Tests.Menu;

/// <summary>The real "Menu" scene on a test game, with a scripted backend behind the player data store.</summary>
public sealed class MenuTestGame : IDisposable
{
    private readonly ClientTestGame _client = new();

    public MenuTestGame(string? page = null, Action<GameHost>? beforeOpen = null)
    {
        beforeOpen?.Invoke(Game.Host);
        var start = GameApp.Configure(Game.Host, new GameAppOptions { StartScene = "Menu", MenuPage = page });
        Game.StepUntil(() => start.IsDone);
        Game.Step();
        Database.Backend = _client.Backend;
    }

    /// <summary>The message of the modal dialog, and its OK button.</summary>
    public const string DialogText = nameof(InGameNotification) + "/Dialog/Tx Msg";
    public const string DialogOk = nameof(InGameNotification) + "/Dialog/Btn Ok";

    public TestGame Game => _client.Game;
    public FakeGameBackend Backend => _client.Backend;
    public UIManager Manager => UIManager.Instance!;

    public Page PageOf(PageTypes type) => Manager.GetPage(type)!;

    /// <summary>The path of a widget below the page object of <paramref name="type"/>.</summary>
    public static string PathIn(PageTypes type, string below) => $"Canvas/Pages/Page {type}/{below}";

    public void Dispose() => _client.Dispose();
}
