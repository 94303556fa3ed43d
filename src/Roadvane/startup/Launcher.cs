using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using Roadvane.Platform;
using Roadvane.Services;
using Roadvane.Startup;
using UtilityScripts;

namespace UtilityScript;

/// <summary>
/// The start-up sequence of the "Launcher" scene: remote configuration, connectivity check, analytics
/// (once per run), sign-in, then the catalog, the player's own "income" leaderboard entry and, for a
/// new account, the first truck, in parallel; "Menu" loads once all three have completed. Any failure
/// shows the fatal-error dialog and OK starts the sign-in again. Offline, a free drive is offered.
/// </summary>
/// <remarks>
/// Each sign-in and loading pass has a number; an answer that belongs to an earlier pass (one that
/// failed and was retried, or arrives after the scene was left) is ignored, so it can neither count
/// towards the new pass nor open a second error dialog.
/// </remarks>
public sealed class Launcher : Component
{
    private static readonly ILogger s_log = Log.For(typeof(Launcher));

    public const int ERROR = 0;
    public const int GUEST = 1;
    public const int AUTHENTICATED = 2;

    public const string FirstTruckItemId = "truck_01";
    public const string FirstTruckName = "Default Truck";

    /// <summary>Localisation ids of <see cref="Status"/>.</summary>
    public const string StatusSigningIn = "signing_in";
    public const string StatusLoading = "loading";

    public int operationCount;
    public int requiredOperationCount = 3;
    public Authentication? auth;
    public static bool bAnalyticsInitialized;

    /// <summary>Set by the scene builder: the shell and the platform's connectivity probe come from it.</summary>
    public GameServices? services;

    /// <summary>Set by a test to use another shell or probe than the services have.</summary>
    public ILauncherShell? shell;
    public IConnectivityProbe? connectivity;

    private int _pass;
    private bool _destroyed;

    /// <summary>Number of the current sign-in and loading pass.</summary>
    public int Pass => _pass;

    /// <summary>Localisation id of what the launcher is doing, for the start screen.</summary>
    public string Status { get; private set; } = StatusSigningIn;

    private ILauncherShell Shell =>
        shell ??= services?.Shell ?? throw new InvalidOperationException("Launcher needs the game services or a shell of its own");

    private IConnectivityProbe Connectivity =>
        connectivity ??= services?.Platform.Connectivity ?? throw new InvalidOperationException("Launcher needs the game services or a connectivity probe");

    private static IGameBackend Backend => Database.Backend;

    protected override void Awake()
    {
        Backend.GetRemoteConfig(
            config =>
            {
                if (_destroyed) return;
                Shell.SetAllowScene(config.AllowLogin);
                s_log.LogInformation("Allow Login {AllowLogin}", config.AllowLogin);
            },
            error =>
            {
                if (_destroyed) return;
                // Not a fault of the start: scene activation simply stays as it is.
                s_log.LogInformation("Remote configuration could not be fetched: {ErrorReport}", error.ErrorReport);
            });
    }

    protected override void Start()
    {
        auth = GetComponent<Authentication>() ?? throw new InvalidOperationException("Launcher needs an Authentication on its object");
        // The backend's saved data was restored or could not be opened: the player hears it first, in
        // their language; without a backend OK leads to the free drive, not to the offline question.
        if (services?.Platform.TakeNotice() is { } notice)
            Shell.ShowMessage(InGameNotification.NT_INFO, notice.Text(Shell.Text), notice.FreeDriveOnly ? PlayOffline : CheckConnection);
        else
            CheckConnection();
    }

    protected override void OnDestroy() => _destroyed = true;

    private void CheckConnection()
    {
        if (_destroyed) return;
        Status = StatusSigningIn;
        Connectivity.Check(online =>
        {
            if (_destroyed) return;
            if (!online)
            {
                Shell.AskYesNo("play_offline", PlayOffline, () => Shell.InvokeAfterSeconds(CheckConnection, 5f));
                return;
            }
            if (!bAnalyticsInitialized)
            {
                GameAnalytics.Initialize(Backend);
                bAnalyticsInitialized = true;
            }
            Login();
        });
    }

    private void PlayOffline()
    {
        if (_destroyed) return;
        Shell.LoadScene("ShipmentState", 1, true);
    }

    private void Login()
    {
        if (_destroyed) return;
        int pass = ++_pass;
        operationCount = 0;
        Status = StatusSigningIn;
        auth!.Run(result =>
        {
            if (!IsCurrent(pass)) return;
            switch (result)
            {
                case AUTHENTICATED:
                    if (auth.TakeNotice() is { } notice)
                        Shell.ShowMessage(InGameNotification.NT_INFO, notice.Text(Shell.Text), () =>
                        {
                            if (IsCurrent(pass)) LoadPlayerData(pass);
                        });
                    else
                        LoadPlayerData(pass);
                    break;
                case GUEST:
                    Shell.InvokeAfterSeconds(Login, 1f);
                    break;
                default:
                    ShowError();
                    break;
            }
        });
    }

    private void LoadPlayerData(int pass)
    {
        Status = StatusLoading;
        Backend.GetCatalogItems(new GetCatalogItemsRequest { CatalogVersion = Database.m_strCatalogVersion },
            result =>
            {
                if (!IsCurrent(pass)) return;
                Database.m_catalog = result.Catalog;
                CountOperation(pass);
            },
            error => Fail(pass, error));

        if (Database.m_user is { NewlyCreated: true })
            Shell.InvokeAfterSeconds(() => GrantFirstTruck(pass), 3f);
        else
            CountOperation(pass);

        Backend.GetLeaderboardAroundPlayer(new GetLeaderboardAroundPlayerRequest { StatisticName = Database.Income, MaxResultsCount = 1 },
            result =>
            {
                if (!IsCurrent(pass)) return;
                if (result.Leaderboard.Count > 0) Database.m_userRank = result.Leaderboard[0];
                CountOperation(pass);
            },
            error => Fail(pass, error));
    }

    /// <summary>
    /// The server grants the first truck once per account (a repeat answers with the same truck), so a
    /// pass that failed after the grant can simply grant again.
    /// </summary>
    private void GrantFirstTruck(int pass)
    {
        if (!IsCurrent(pass)) return;
        Backend.GrantCharacterToUser(
            new GrantCharacterRequest { CatalogVersion = Database.m_strCatalogVersion, ItemId = FirstTruckItemId, CharacterName = FirstTruckName },
            _ =>
            {
                if (!IsCurrent(pass)) return;
                Shell.InvokeAfterSeconds(() => GetPlayerCombinedInfo(pass), 3f);
            },
            error => Fail(pass, error));
    }

    /// <summary>Reloads the player's data after the grant; only then is the account no longer new.</summary>
    private void GetPlayerCombinedInfo(int pass)
    {
        if (!IsCurrent(pass)) return;
        Backend.GetPlayerCombinedInfo(Database.GetPlayerCombinedInfoRequest(),
            payload =>
            {
                if (!IsCurrent(pass)) return;
                Database.UpdateUserCombinedInfo(payload);
                if (Database.m_user != null) Database.m_user.NewlyCreated = false;
                CountOperation(pass);
            },
            error => Fail(pass, error));
    }

    private void CountOperation(int pass)
    {
        if (!IsCurrent(pass)) return;
        operationCount += 1;
        if (operationCount < requiredOperationCount) return;
        operationCount = 0;
        _pass++; // this pass is done; nothing of it may count again
        Shell.LoadScene("Menu", -1, true);
    }

    private void Fail(int pass, BackendError error)
    {
        if (!IsCurrent(pass)) return;
        s_log.LogError("{ErrorReport}", error.ErrorReport);
        ShowError();
    }

    /// <summary>The fatal-error dialog; OK signs in again 3 seconds later. Ends the current pass.</summary>
    public void ShowError()
    {
        operationCount = 0;
        _pass++;
        Shell.ShowError("fatal_error", () => Shell.InvokeAfterSeconds(Login, 3f));
    }

    private bool IsCurrent(int pass) => !_destroyed && pass == _pass;
}
