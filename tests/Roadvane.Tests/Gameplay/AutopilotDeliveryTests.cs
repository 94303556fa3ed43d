using Roadvane.Backend.Hosting;
using Roadvane.Content;
using Roadvane.Engine;
using Roadvane.Gameplay;
using Roadvane.Platform;
using UtilityScripts;

namespace Roadvane.Tests.Gameplay;

/// <summary>
/// One delivery from start to payment, headless, against the real backend started in-process: the player
/// signs in, "ShipmentState" is loaded for level 0, the autopilot drives the rig into the box, the mission's
/// parking sensor completes it, and collecting the payment books it on the server.
/// </summary>
public sealed class AutopilotDeliveryTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "roadvane-client-tests", Guid.NewGuid().ToString("N"));
    private RunningBackend _server = null!;
    private ClientTestGame _game = null!;

    public async Task InitializeAsync()
    {
        _server = await BackendHost.StartAsync(new BackendHostOptions
        {
            DataFolder = Path.Combine(_folder, "server"),
            Clock = new GameTimeClock(() => _game?.Host),
        });
        _game = new ClientTestGame(preferencesPath: Path.Combine(_folder, "device", "prefs.json"));
    }

    public async Task DisposeAsync()
    {
        try { _game?.Dispose(); }
        finally
        {
            if (_server != null) await _server.DisposeAsync();
            try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
        }
    }

    private GameHost Host => _game.Host;

    /// <summary>
    /// The server's clock on the game's unscaled time: the headless drive runs faster than the wall clock, and
    /// the server must see the minutes the rig drove, or it would refuse the delivery as claimed too soon.
    /// </summary>
    private sealed class GameTimeClock(Func<GameHost?> host) : TimeProvider
    {
        private readonly DateTimeOffset _start = DateTimeOffset.UtcNow;

        public override DateTimeOffset GetUtcNow() => _start + TimeSpan.FromSeconds(host()?.Time.UnscaledTime ?? 0);
    }

    private CombinedInfoPayload ServerInfo()
    {
        CombinedInfoPayload? info = null;
        BackendError? error = null;
        Database.Backend.GetPlayerCombinedInfo(Database.GetPlayerCombinedInfoRequest(), p => info = p, e => error = e);
        Assert.True(AutopilotTrial.RunUntil(Host, () => info != null || error != null, 10), "the backend did not answer");
        Assert.Null(error);
        return info!;
    }

    [Fact]
    public void A_delivery_driven_by_the_autopilot_pays_the_level_books_income_and_unlocks_the_next_level()
    {
        var content = GameContent.Shipped();
        var level = content.Levels[0];
        var next = content.Levels[1];

        var result = AutopilotTrial.Play(Host, 0, content, _server.BaseAddress, Path.Combine(_folder, "device"));

        Assert.True(result.Delivered, result.Failure);
        var mission = GamePlayController.Instance!;
        Assert.True(mission.gameEvents!.IsLocked(GameSceneEvent.ParkCompleted));
        Assert.Equal(0f, Host.Time.TimeScale); // the mission paused the game on completion
        Assert.Contains(1, LevelManager.ReadSaveSlot().levelIds);
        Assert.Equal(string.Format(Localization.GetText("notify_newlevel"), next.cityName, next.payment), Host.Preferences.GetString("ign"));

        var before = ServerInfo();
        int balance = BackendExtension.GetCurrency(before.UserVirtualCurrency, "VC");
        Assert.Equal(0, BackendExtension.GetStatistic(before.PlayerStatistics, "income"));

        Assert.True(_game.Game.Ui.Click("Mission Panels/Delivery Completed/Btn Collect"));
        Assert.True(AutopilotTrial.RunUntil(Host, () => Host.Scenes.Active.Name == "Menu" && !Host.Scenes.IsLoading, 60),
            "collecting the payment should return to the menu through the launcher");

        var after = ServerInfo();
        Assert.NotNull(mission.deliveryId);   // opened on the server as the route started
        Assert.Equal(balance + level.payment, BackendExtension.GetCurrency(after.UserVirtualCurrency, "VC"));
        Assert.Equal(level.payment, BackendExtension.GetStatistic(after.PlayerStatistics, "income"));
    }
}
