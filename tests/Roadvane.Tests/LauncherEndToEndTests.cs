/*
 * Runs the launcher against a real backend on loopback and checks the account, the stored sign-in
 * method, the trucks and the money figures that result. A test starts the server first, because
 * the client needs its address and issuer key, then sets up a game, then steps frames with short
 * delays until the awaited state appears. Server data and device data sit in separate subfolders
 * of one folder, so a second run can replace the game while both survive. The assertions read the
 * client's state from the static Database.
 */
using Roadvane.Backend.Hosting;
using Roadvane.Engine;
using Roadvane.Platform;
using Roadvane.Startup;
using UtilityScript;

namespace Roadvane.Tests;

/// <summary>The launcher against the real backend, started in-process on loopback over a temporary SQLite file.</summary>
public sealed class LauncherEndToEndTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each test a folder of its own
    /// and no account or device id leaks from one to the next.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "roadvane-client-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// These three stay null until StartServer and StartRun fill them, hence the null checks on
    /// disposal. The start screen test builds its own game and leaves _shell unset.
    /// </summary>
    private RunningBackend _server = null!;
    private ClientTestGame _game = null!;
    private FakeGameShell _shell = null!;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // The game goes first, while its server is still up, and the finally stops the server even
        // if disposing the game throws. An IOException while deleting the folder is swallowed, so
        // a file still in use leaves the folder behind but does not fail the test.
        try { _game?.Dispose(); }
        finally
        {
            if (_server != null) await _server.DisposeAsync();
            try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
        }
    }

    private async Task StartServer(bool platformIssuer)
    {
        _server = await BackendHost.StartAsync(new BackendHostOptions
        {
            DataFolder = Path.Combine(_folder, "server"),
            PlatformIssuer = platformIssuer,
        });
    }

    /// <summary>A run of the game: fresh statics, the client layers for the server, the device's folder and preferences.</summary>
    private void StartRun()
    {
        // On a second call this ends the previous game, while _folder stays, so the new game meets
        // the same preferences file and device folder.
        _game?.Dispose();
        _game = new ClientTestGame(preferencesPath: Path.Combine(_folder, "device", "prefs.json"));
        // Built after the game, whose queue it takes, and after StartServer, which supplies the
        // address and the issuer key.
        var platform = ClientPlatform.ForServer(_server.BaseAddress, _game.Host.Queue, dataFolder: Path.Combine(_folder, "device"),
            platformIssuerKey: _server.PlatformIssuerKey);
        ClientPlatform.Install(platform);
        // RunLauncherToMenu waits for Menu to become the active scene, so merely recording the
        // load request would not do here.
        _shell = new FakeGameShell { LoadForReal = true };
        var services = _game.Services(_shell, platform);
        _game.Game.AddScene("Menu", scene => scene.CreateRoot("Menu"));
        _game.Game.AddScene("Launcher", scene =>
        {
            var go = scene.CreateRoot("Launcher");
            go.AddComponent(new Authentication { services = services });
            go.AddComponent(new Launcher { services = services });
        });
    }

    private async Task RunLauncherToMenu()
    {
        var host = _game.Host;
        host.Scenes.LoadAsync("Launcher");
        // The IsLoading check matters on a second visit: Menu is still the active scene then,
        // while the load of Launcher is under way. The delay after each frame gives the server
        // time to answer, and 4000 frames bound the wait.
        for (int frame = 0; frame < 4000 && !(host.Scenes.Active.Name == "Menu" && !host.Scenes.IsLoading); frame++)
        {
            // Nobody presses a button in this run, so an open dialog would only use up the frame
            // limit; throwing at once reports its text id and the log.
            if (_shell.Open != null) throw new Xunit.Sdk.XunitException("the launcher showed " + _shell.Open.TextId + "; log: " + string.Join(" | ", _game.Game.LogLines.Lines.Select(l => l.Message)));
            _game.Game.Step();
            await Task.Delay(1);
        }
        Assert.Equal("Menu", host.Scenes.Active.Name);
    }

    private static Authentication.Params.Type StoredMethod()
    {
        Authentication.Params p = null!;
        Assert.True(Storage.Read("#auth", ref p, true));
        return p.Info;
    }

    [Fact]
    public async Task A_fresh_guest_gets_the_first_truck_once_and_reaches_the_menu()
    {
        await StartServer(platformIssuer: false);
        StartRun();
        await RunLauncherToMenu();

        var account = Database.m_user!.AccountId;
        // The account was created in this very run, but the flag is cleared once the reload after
        // the truck grant has worked.
        Assert.False(Database.m_user.NewlyCreated);
        Assert.Equal(Authentication.Params.Type.Guest, StoredMethod());
        var truck = Assert.Single(Database.m_characters);
        Assert.Equal(("truck_01", "Default Truck"), (truck.CharacterType, truck.CharacterName));
        Assert.StartsWith("Tolmar-", Database.m_profile!.DisplayName);
        Assert.NotEmpty(Database.m_catalog!);
        Assert.Equal(0, Database.m_userRank!.StatValue);
        Assert.True(File.Exists(Path.Combine(_folder, "device", DeviceIdFile.FileName)));

        // Back from a mission: the session is validated, nothing is granted again.
        await RunLauncherToMenu();
        // Assert.Same compares references, so a reloaded list holding an equal truck would fail
        // too.
        Assert.Same(truck, Assert.Single(Database.m_characters));

        // The next run on the same device signs in to the same account, which is no longer new.
        _game.Host.Preferences.Save();
        // The new game starts from prefs.json on disk, so the preferences have to be saved before
        // this call.
        StartRun();
        await RunLauncherToMenu();
        Assert.Equal(account, Database.m_user!.AccountId);
        Assert.False(Database.m_user.NewlyCreated);
        Assert.Single(Database.m_characters);
        // The log belongs to the game built for this run, so the grant of the first run cannot
        // appear in it.
        Assert.DoesNotContain(_game.Game.LogLines.Lines, l => l.Message.Contains("GrantCharacterToUser"));
    }

    [Fact]
    public async Task The_desktop_platform_account_signs_in_and_the_books_match_the_server()
    {
        await StartServer(platformIssuer: true);
        StartRun();
        await RunLauncherToMenu();
        Assert.Equal(Authentication.Params.Type.Platform, StoredMethod());
        var truckId = Database.m_characters.Single().CharacterId;

        // Callbacks append as they complete, and the waits between the calls keep that order
        // fixed. The credit of 2000 less 1600 for the guard leaves 400, which does not cover
        // FuelOut, so that purchase ends with code 1059.
        var outcomes = new List<string>();
        Database.AddVirtualCurrency(2000, Payout.ForSocial("fc_instagram"), (ok, _) => outcomes.Add("add " + ok));
        await Until(() => BackendExtension.GetCurrency(Database.m_currencies, "VC") == 2000);
        Database.PurchaseForCharacter("guard_04", truckId, 1600, (ok, code) => outcomes.Add($"guard {ok} {code}"));
        await Until(() => BackendExtension.GetCurrency(Database.m_currencies, "VC") == 400);
        _game.Game.ExpectLogged("Purchase is failed Insufficient funds");
        Database.Purchase("FuelOut", (ok, code) => outcomes.Add($"fuel {ok} {code}"), expense: true);
        await Until(() => outcomes.Count == 3);
        var fitted = false;
        Database.GetCharacterInventory(truckId, (ok, _) => fitted = ok);
        await Until(() => fitted);
        Assert.True(Database.CharacterHasItem(truckId, "guard_04"));
        Assert.False(Database.HasItem("guard_04"));
        // The next line expects the refusal without stepping a frame, so the callback has to run
        // inside this call. The remaining 400 would not pay the 1600 either, yet the code is 1031
        // and not the 1059 of short funds.
        Database.PurchaseForCharacter("guard_04", truckId, 1600, (ok, code) => outcomes.Add($"again {ok} {code}"));
        Assert.Equal(["add True", "guard True 0", "fuel False 1059", "again False 1031"], outcomes);

        // Every booking has been refreshed; the local figures must be the server's own.
        await Until(() => _game.Game.LogLines.Count("UpdatePlayerStatistics") == 2);
        // Two bookings succeeded, so two statistics updates are awaited above. Income is the 2000
        // credited and expense the 1600 paid; the two refused purchases add nothing.
        var local = (Income: BackendExtension.GetStatistic(Database.m_statistics, "income"), Expense: BackendExtension.GetStatistic(Database.m_statistics, "expense"));
        Assert.Equal((2000, 1600), local);

        CombinedInfoPayload? server = null;
        // Asks the backend directly and keeps the answer in a local variable, so the figures in
        // Database are not compared with themselves.
        Database.Backend.GetPlayerCombinedInfo(Database.GetPlayerCombinedInfoRequest(), p => server = p, e => throw new Xunit.Sdk.XunitException(e.ErrorReport));
        await Until(() => server != null);
        Assert.Equal(local.Income, BackendExtension.GetStatistic(server!.PlayerStatistics, "income"));
        Assert.Equal(local.Expense, BackendExtension.GetStatistic(server.PlayerStatistics, "expense"));
        Assert.Equal(400, BackendExtension.GetCurrency(server.UserVirtualCurrency, "VC"));
    }

    [Fact]
    public async Task The_game_opens_on_the_start_screen_and_moves_on_to_the_menu()
    {
        await StartServer(platformIssuer: true);
        // StartRun is not used, because GameApp.Configure has to provide the scenes and services
        // itself in this test.
        _game = new ClientTestGame(preferencesPath: Path.Combine(_folder, "device", "prefs.json"));
        var host = _game.Host;
        GameApp.Configure(host, new GameAppOptions
        {
            BackendAddress = _server.BaseAddress, PlatformIssuerKey = _server.PlatformIssuerKey, DataFolder = Path.Combine(_folder, "device"),
        });
        // There is no delay between these frames: the checks below must see the start screen while
        // sign-in is still running.
        _game.Game.Step(3);

        Assert.Equal("Launcher", host.Scenes.Active.Name);
        Assert.Equal("Roadvane", host.Scenes.Active.Find("Canvas/Tx Title")!.GetComponent<UiText>()!.Text);
        Assert.StartsWith("Signing in", host.Scenes.Active.Find("Canvas/Tx Status")!.GetComponent<UiText>()!.Text);
        Assert.Equal("V" + Versioning.AppVersion, host.Scenes.Active.Find("Canvas/Tx Version")!.GetComponent<UiText>()!.Text);

        await Until(() => host.Scenes.Active.Name == "Menu");
        Assert.Equal("truck_01", Database.m_characters.Single().CharacterType);
        Assert.Equal(Authentication.Params.Type.Platform, StoredMethod());
    }

    /// <summary>
    /// The condition is tested before each step, so one that already holds costs no frame. It is
    /// tested once more after the loop, so success on the last frame still counts, and a timeout
    /// reports the log.
    /// </summary>
    private async Task Until(Func<bool> condition)
    {
        for (int i = 0; i < 4000 && !condition(); i++)
        {
            _game.Game.Step();
            await Task.Delay(1);
        }
        Assert.True(condition(), "timed out; log: " + string.Join(" | ", _game.Game.LogLines.Lines.Select(l => l.Message)));
    }
}
