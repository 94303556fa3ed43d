/*
 * Drives the launcher with a fake backend, shell, connectivity probe and platform account, and
 * checks which operations it sends and which dialogs and scene loads it asks for. A test calls
 * StartLauncher and then answers the pending calls by hand, so it decides the order in which
 * answers arrive. Game.StepSeconds moves the clock past the launcher's waits; many tests step to
 * just short of the expected moment, assert that nothing happened, and then step just beyond it.
 * Launcher and Database also hold static state, which the tests read and sometimes set directly.
 */
using Microsoft.Extensions.Logging;
using Roadvane.Platform;
using Roadvane.Startup;
using Roadvane.TestKit;
using UtilityScript;
using static Roadvane.Tests.PlayerRecords;

namespace Roadvane.Tests;

public sealed class LauncherTests : IDisposable
{
    private readonly ClientTestGame _game = new();
    private readonly FakeGameShell _shell = new();
    private readonly FakeConnectivityProbe _probe = new();
    private readonly FakePlatformAccount _platform = new();
    private Launcher _launcher = null!;

    private FakeGameBackend Backend => _game.Backend;
    private TestGame Game => _game.Game;

    public LauncherTests()
    {
        // Remote config gets a standing answer, so tests need not answer it by hand.
        // The_remote_flag_gates_scene_activation registers another one before it starts the
        // launcher.
        Backend.RespondWith(nameof(IGameBackend.GetRemoteConfig), new RemoteConfig { AllowLogin = true });
    }

    public void Dispose() => _game.Dispose();

    private void StartLauncher(bool storedGuest = true, IDeviceIdentity? device = null, StartupNotice? notice = null)
    {
        // Has to be written before the scene loads. With a stored guest the custom id login is
        // already pending when this method returns; without one it is sent about a second later.
        if (storedGuest) Storage.Write("#auth", new Authentication.Params(Authentication.Params.Type.Guest), true);
        Game.LoadScene("Launcher", scene =>
        {
            var go = scene.CreateRoot("Launcher");
            var auth = go.AddComponent<Authentication>();
            auth.platformAccount = _platform;
            auth.deviceIdentity = device ?? new FixedDeviceIdentity();
            _launcher = new Launcher();
            // The notice reaches the launcher through its ClientPlatform, so services are built
            // for this case alone and set before the component is added. Shell and probe are set
            // directly afterwards in both cases.
            if (notice != null)
                _launcher.services = _game.Services(_shell, new ClientPlatform
                {
                    Backend = Backend,
                    Connectivity = _probe,
                    PlatformAccount = _platform,
                    Device = auth.deviceIdentity,
                    Notice = notice,
                });
            go.AddComponent(_launcher);
            _launcher.shell = _shell;
            _launcher.connectivity = _probe;
        });
        // Two frames are enough for the launcher to send its first request or open its first
        // dialog, which the tests check straight after this call.
        Game.Step(2);
    }

    /// <summary>
    /// Turns a missing call into a failure that lists what was sent instead. Some tests ignore the
    /// result and call it just to assert that the operation went out.
    /// </summary>
    private FakeGameBackend.Call Pending(string operation) =>
        Backend.Pending(operation) ?? throw new Xunit.Sdk.XunitException($"{operation} was not sent; sent: {string.Join(", ", Backend.Operations)}");

    /// <summary>
    /// Needs a custom id login that is still unanswered. The answer is handled inside this call, so
    /// the requests that follow a sign-in can be looked up on the next line without stepping a
    /// frame.
    /// </summary>
    private void SignInAs(LoginResult login)
    {
        Pending(nameof(IGameBackend.LoginWithCustomId)).Succeed(login);
    }

    /// <summary>
    /// The position is the part that tests compare: 99 against 2, for example, tells a stale answer
    /// from a fresh one.
    /// </summary>
    private static GetLeaderboardResult Rank(int position) =>
        new() { Leaderboard = [new LeaderboardEntry { Position = position, AccountId = "A1", StatValue = 10 }] };

    [Fact]
    public void An_existing_account_reaches_the_menu_after_the_catalog_and_its_rank_whichever_comes_last()
    {
        StartLauncher();
        SignInAs(Login(newlyCreated: false));

        var leaderboard = Pending(nameof(IGameBackend.GetLeaderboardAroundPlayer));
        Assert.Equal(("income", 1), (leaderboard.RequestAs<GetLeaderboardAroundPlayerRequest>().StatisticName, leaderboard.RequestAs<GetLeaderboardAroundPlayerRequest>().MaxResultsCount));
        leaderboard.Succeed(Rank(4));
        // The rank alone does not open the menu, because the catalog is still unanswered.
        Assert.Empty(_shell.Loads);
        Assert.Equal("1", Pending(nameof(IGameBackend.GetCatalogItems)).RequestAs<GetCatalogItemsRequest>().CatalogVersion);
        Pending(nameof(IGameBackend.GetCatalogItems)).Succeed(new GetCatalogItemsResult { Catalog = [CatalogItem("truck_01", 0, "truck")] });

        Assert.Equal([("Menu", -1, true)], _shell.Loads);
        Assert.Equal(4, Database.m_userRank!.Position);
        Assert.Single(Database.m_catalog!);
        // A new account is granted its truck about three seconds after the data has arrived, so
        // four seconds would reveal a delayed grant to an existing account.
        Game.StepSeconds(4);
        Assert.Empty(Backend.All(nameof(IGameBackend.GrantCharacterToUser)));
        Assert.Empty(_shell.Dialogs);
    }

    [Fact]
    public void A_new_account_gets_the_first_truck_and_reaches_the_menu_only_after_the_reload()
    {
        StartLauncher();
        SignInAs(Login(newlyCreated: true));
        Pending(nameof(IGameBackend.GetCatalogItems)).Succeed(new GetCatalogItemsResult());
        Pending(nameof(IGameBackend.GetLeaderboardAroundPlayer)).Succeed(new GetLeaderboardResult());

        // The grant is due about three seconds after the data: nothing at 2.8 seconds, sent by 2.8
        // + 0.4 = 3.2. The margin on both sides keeps the check independent of the exact frame.
        Game.StepSeconds(2.8f);
        Assert.Empty(Backend.All(nameof(IGameBackend.GrantCharacterToUser)));
        Game.StepSeconds(0.4f);
        var grant = Pending(nameof(IGameBackend.GrantCharacterToUser)).RequestAs<GrantCharacterRequest>();
        Assert.Equal(("truck_01", "Default Truck", "1"), (grant.ItemId, grant.CharacterName, grant.CatalogVersion));
        Pending(nameof(IGameBackend.GrantCharacterToUser)).Succeed(new GrantCharacterResult { CharacterId = "c1", CharacterType = "truck_01", CharacterName = "Default Truck" });

        // The reload has a three-second wait of its own, counted from the answer to the grant and
        // bracketed in the same way.
        Game.StepSeconds(2.8f);
        Assert.Null(Backend.Pending(nameof(IGameBackend.GetPlayerCombinedInfo)));
        Game.StepSeconds(0.4f);
        Assert.True(Database.m_user!.NewlyCreated); // not before the reload has worked
        Assert.Empty(_shell.Loads);
        var reload = Pending(nameof(IGameBackend.GetPlayerCombinedInfo));
        Assert.True(reload.RequestAs<CombinedInfoRequest>() is { GetCharacterList: true, GetUserInventory: true, GetPlayerStatistics: true });
        // This answer completes the pass within the call: it supplies the truck list, clears
        // NewlyCreated and opens the menu without another frame.
        reload.Succeed(new CombinedInfoPayload { CharacterList = [TruckCharacter("c1", "Default Truck", "truck_01")], UserVirtualCurrency = new() { ["VC"] = 0 } });

        Assert.False(Database.m_user!.NewlyCreated);
        Assert.True(Database.HasCharacter("truck_01"));
        Assert.Equal([("Menu", -1, true)], _shell.Loads);
    }

    [Fact]
    public void A_failing_operation_shows_the_error_and_OK_retries_while_answers_of_the_failed_pass_are_ignored()
    {
        StartLauncher();
        SignInAs(Login());
        var staleLeaderboard = Pending(nameof(IGameBackend.GetLeaderboardAroundPlayer));
        // Registered before Fail, because the error is logged inside that call.
        Game.ExpectLogged("no answer in time");
        Pending(nameof(IGameBackend.GetCatalogItems)).Fail(2001, "no answer in time");

        Assert.Equal("fatal_error", _shell.Open!.TextId);
        // The count of finished operations is back at zero, so nothing from the failed pass
        // carries over into the retry.
        Assert.Equal(0, _launcher.operationCount);
        Assert.True(Game.LogLines.Contains("no answer in time", LogLevel.Error));

        _shell.Press1();
        Game.StepSeconds(2.8f);
        Assert.Empty(Backend.All(nameof(IGameBackend.ValidateSessionTicket)));
        Game.StepSeconds(0.4f);
        // The session from the first sign-in is still held, so the retry checks its ticket and
        // needs no new login.
        Pending(nameof(IGameBackend.ValidateSessionTicket)).Succeed(new ValidateSessionResult { Valid = true });
        Game.Step(2);

        staleLeaderboard.Succeed(Rank(99)); // belongs to the first pass
        Pending(nameof(IGameBackend.GetCatalogItems)).Succeed(new GetCatalogItemsResult());
        // Had the stale rank been counted, the catalog answer would have completed the pass and
        // opened the menu with position 99.
        Assert.Empty(_shell.Loads);
        Assert.Null(Database.m_userRank);

        Pending(nameof(IGameBackend.GetLeaderboardAroundPlayer)).Succeed(Rank(2));
        Assert.Equal([("Menu", -1, true)], _shell.Loads);
        Assert.Equal(2, Database.m_userRank!.Position);
        Assert.Single(_shell.Dialogs);
    }

    [Fact]
    public void A_late_failure_of_a_failed_pass_opens_no_second_dialog()
    {
        StartLauncher();
        SignInAs(Login());
        // Fetched before the catalog fails, so that this handle belongs to the pass that is about
        // to end.
        var late = Pending(nameof(IGameBackend.GetLeaderboardAroundPlayer));
        Game.ExpectLogged("unreachable");
        Pending(nameof(IGameBackend.GetCatalogItems)).Fail(2000, "unreachable");
        late.Fail(2000, "unreachable");
        Assert.Single(_shell.Dialogs);
    }

    [Fact]
    public void A_failed_reload_after_the_grant_keeps_the_account_new_and_the_retry_grants_again()
    {
        StartLauncher();
        SignInAs(Login(newlyCreated: true));
        Pending(nameof(IGameBackend.GetCatalogItems)).Succeed(new GetCatalogItemsResult());
        Pending(nameof(IGameBackend.GetLeaderboardAroundPlayer)).Succeed(new GetLeaderboardResult());
        // Each 3.2 seconds in this test carries the launcher past one three-second wait: before
        // the grant, before the reload and after OK.
        Game.StepSeconds(3.2f);
        Pending(nameof(IGameBackend.GrantCharacterToUser)).Succeed(new GrantCharacterResult { CharacterId = "c1", CharacterType = "truck_01" });
        Game.StepSeconds(3.2f);
        Game.ExpectLogged("unreachable");
        Pending(nameof(IGameBackend.GetPlayerCombinedInfo)).Fail(2000, "unreachable");

        // Only a reload that works clears the flag. The retry therefore still treats the account
        // as new and goes through the grant a second time.
        Assert.True(Database.m_user!.NewlyCreated);
        _shell.Press1();
        Game.StepSeconds(3.2f);
        Pending(nameof(IGameBackend.ValidateSessionTicket)).Succeed(new ValidateSessionResult { Valid = true });
        Game.Step(2);
        Pending(nameof(IGameBackend.GetCatalogItems)).Succeed(new GetCatalogItemsResult());
        Pending(nameof(IGameBackend.GetLeaderboardAroundPlayer)).Succeed(new GetLeaderboardResult());
        Game.StepSeconds(3.2f);
        Pending(nameof(IGameBackend.GrantCharacterToUser)).Succeed(new GrantCharacterResult { CharacterId = "c1", CharacterType = "truck_01" });
        Game.StepSeconds(3.2f);
        Pending(nameof(IGameBackend.GetPlayerCombinedInfo)).Succeed(new CombinedInfoPayload { CharacterList = [TruckCharacter("c1", "Default Truck", "truck_01")] });

        // One grant for each pass. Both answers carry the id c1, and the final reload lists a
        // single truck.
        Assert.Equal(2, Backend.All(nameof(IGameBackend.GrantCharacterToUser)).Count);
        Assert.False(Database.m_user!.NewlyCreated);
        Assert.Equal([("Menu", -1, true)], _shell.Loads);
    }

    [Fact]
    public void A_guest_result_signs_in_again_a_second_later_without_a_dialog()
    {
        StartLauncher(storedGuest: false); // first start, no platform account
        Assert.Empty(Backend.All(nameof(IGameBackend.LoginWithCustomId)));
        // The repeated sign-in is due after about one second: nothing at 0.8, sent by 0.8 + 0.4 =
        // 1.2.
        Game.StepSeconds(0.8f);
        Assert.Empty(Backend.All(nameof(IGameBackend.LoginWithCustomId)));
        Game.StepSeconds(0.4f);
        SignInAs(Login());
        Assert.Empty(_shell.Dialogs);
        Assert.Equal(1, _launcher.operationCount); // an existing account counts its grant at once; catalog and rank are out
    }

    [Fact]
    public void A_sign_in_error_shows_the_error_dialog()
    {
        StartLauncher();
        Pending(nameof(IGameBackend.LoginWithCustomId)).Fail(1013, "too many");
        Assert.Equal(("error", "fatal_error"), (_shell.Open!.Kind, _shell.Open.TextId));
        // The data requests wait for a successful sign-in, so none may have gone out.
        Assert.Empty(Backend.All(nameof(IGameBackend.GetCatalogItems)));
    }

    [Fact]
    public void A_new_guest_account_made_for_a_lost_device_id_is_told_once_before_the_data_loads()
    {
        // The {0} is filled with LostIdFolder, as the text expected below shows.
        _shell.Texts[Authentication.NewGuestAccountText] = "new guest, old files in {0}";
        StartLauncher(device: new FixedDeviceIdentity { LostIdFolder = "/data/roadvane" });
        SignInAs(Login(newlyCreated: true));

        Assert.Equal(("message", "new guest, old files in /data/roadvane"), (_shell.Open!.Kind, _shell.Open.TextId));
        // Loading is held back until the message has been acknowledged.
        Assert.Empty(Backend.All(nameof(IGameBackend.GetCatalogItems)));
        _shell.Press1();
        // Asserts that OK has started the loading. The request stays unanswered, because ShowError
        // on the next line ends this pass.
        Pending(nameof(IGameBackend.GetCatalogItems));

        _launcher.ShowError(); // a retry that has to sign in again is not told twice
        _shell.Press1();
        Game.StepSeconds(3.2f);
        Pending(nameof(IGameBackend.ValidateSessionTicket)).Fail(1001, "expired");
        // A rejected ticket leads to a new login. The account is new and the folder is still set,
        // so the conditions for the message are met a second time and only the launcher's memory
        // of having shown it prevents a repeat.
        SignInAs(Login(newlyCreated: true));
        Assert.Null(_shell.Open);
        Assert.Single(_shell.Dialogs, d => d.Kind == "message");
    }

    [Fact]
    public void An_existing_account_on_a_lost_device_id_is_not_told_anything()
    {
        // The message needs both a lost id and a newly created account; here the second condition
        // is missing.
        StartLauncher(device: new FixedDeviceIdentity { LostIdFolder = "/data/roadvane" });
        SignInAs(Login(newlyCreated: false));
        Assert.Empty(_shell.Dialogs);
    }

    // the embedded backend's report about the saved data → shown first; OK goes on signing in, or to the free drive when there is no backend
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_notice_about_the_saved_data_is_shown_before_anything_else(bool freeDriveOnly)
    {
        _shell.Texts["storage_failed"] = "could not open, files in {0}";
        // In the free drive case the probe reports offline as well, so a launcher that still
        // checked the connection would offer play_offline and fail the assertions below.
        _probe.Online = !freeDriveOnly;
        StartLauncher(notice: new StartupNotice("storage_failed", "/data/roadvane") { FreeDriveOnly = freeDriveOnly });

        Assert.Equal(("message", "could not open, files in /data/roadvane"), (_shell.Open!.Kind, _shell.Open.TextId));
        // OK has not been pressed yet, so even the connectivity check must still be outstanding.
        Assert.Equal(0, _probe.Checks);
        _shell.Press1();
        Game.Step(2);

        if (freeDriveOnly)
        {
            Assert.Equal([("ShipmentState", 1, true)], _shell.Loads);
            Assert.Equal(0, _probe.Checks);
            Assert.DoesNotContain(_shell.Dialogs, d => d.TextId == "play_offline");
        }
        else
        {
            // StartLauncher stored a guest, so after OK the normal path leads straight to the
            // custom id login.
            Pending(nameof(IGameBackend.LoginWithCustomId));
            Assert.Null(_shell.Open);
        }
    }

    [Fact]
    public void Offline_offers_a_free_drive_and_no_asks_again_five_seconds_later()
    {
        _probe.Online = false;
        StartLauncher();
        Assert.Equal(("yesno", "play_offline"), (_shell.Open!.Kind, _shell.Open.TextId));
        _shell.PressNo();
        // The next check is due five seconds after No: still one at 4.8 seconds, two by 4.8 + 0.4
        // = 5.2.
        Game.StepSeconds(4.8f);
        Assert.Equal(1, _probe.Checks);
        Game.StepSeconds(0.4f);
        Assert.Equal(2, _probe.Checks);

        // Answers the dialog that the second check has opened; this time the free drive is
        // accepted.
        _shell.Press1();
        Assert.Equal([("ShipmentState", 1, true)], _shell.Loads);
        Assert.Empty(Backend.All(nameof(IGameBackend.LoginWithCustomId)));
        Assert.False(Launcher.bAnalyticsInitialized);
    }

    [Theory]
    [InlineData(false, "Allow Login False")]
    [InlineData(true, "Allow Login True")]
    public void The_remote_flag_gates_scene_activation(bool allow, string line)
    {
        Backend.RespondWith(nameof(IGameBackend.GetRemoteConfig), new RemoteConfig { AllowLogin = allow });
        StartLauncher();
        // Comparing with a one-element list also shows that the shell was told exactly once.
        Assert.Equal([allow], _shell.AllowScene);
        Assert.True(Game.LogLines.Contains(line, LogLevel.Information));
    }

    [Fact]
    public void An_empty_leaderboard_answer_counts_and_keeps_the_earlier_rank()
    {
        // Set before the start, as if left over from an earlier visit. The empty answer must
        // complete the leaderboard operation without overwriting this entry.
        Database.m_userRank = new LeaderboardEntry { Position = 6 };
        StartLauncher();
        SignInAs(Login());
        Pending(nameof(IGameBackend.GetLeaderboardAroundPlayer)).Succeed(new GetLeaderboardResult());
        Pending(nameof(IGameBackend.GetCatalogItems)).Succeed(new GetCatalogItemsResult());
        Assert.Equal(6, Database.m_userRank.Position);
        Assert.Single(_shell.Loads);
    }

    [Fact]
    public void Analytics_start_once_per_run()
    {
        StartLauncher();
        StartLauncher(); // back from a mission
        Assert.True(GameAnalytics.IsInitialized);
        // Both starts share one game and therefore one log, so a count of 1 shows that the second
        // launcher skipped the initialisation.
        Assert.Equal(1, Game.LogLines.Count("Analytics initialised"));
    }
}
