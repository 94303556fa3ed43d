using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using Roadvane.Platform;
using Roadvane.Services;
using Roadvane.Startup;

namespace UtilityScript;

/// <summary>
/// Signs the player in to the game backend, one attempt per <see cref="Run"/>: the method that worked
/// is remembered under "#auth" (the platform account, or a guest account keyed by the device id). On
/// the launcher's object. Every successful login goes to <see cref="Database.SetUser"/>.
/// </summary>
public sealed class Authentication : Component
{
    private static readonly ILogger s_log = Log.For(typeof(Authentication));

    public const string m_sPrefsKey = "#auth";

    /// <summary>The record stored under "#auth".</summary>
    public sealed class Params
    {
        public enum Type { None = 0, Guest = 1, Platform = 2 }

        public int type;

        public Params() { }

        public Params(Type type) => this.type = (int)type;

        public Type Info => (Type)type;
    }

    /// <summary>Set by the scene builder; the platform account and the device id come from its platform.</summary>
    public GameServices? services;

    /// <summary>Set by a test to use another account or device id than the services' platform has.</summary>
    public IPlatformAccount? platformAccount;
    public IDeviceIdentity? deviceIdentity;

    private StartupNotice? _notice;

    /// <summary>The text id of the notice that a new guest account replaced one whose device id was lost.</summary>
    public const string NewGuestAccountText = "guest_account_new";

    /// <summary>
    /// What the player must be told about the sign-in that just worked, once: a new guest account had
    /// to be made because the stored device id was lost. Null when nothing.
    /// </summary>
    public StartupNotice? TakeNotice()
    {
        var notice = _notice;
        _notice = null;
        return notice;
    }

    private ClientPlatform Platform =>
        services?.Platform ?? throw new InvalidOperationException("Authentication needs the game services or its own platform account and device id");

    private IPlatformAccount PlatformAccount => platformAccount ?? Platform.PlatformAccount;
    private IDeviceIdentity DeviceIdentity => deviceIdentity ?? Platform.Device;

    /// <summary>
    /// Starts one sign-in attempt; <paramref name="onCompleted"/> gets <see cref="Launcher.ERROR"/>,
    /// <see cref="Launcher.GUEST"/> or <see cref="Launcher.AUTHENTICATED"/> exactly once, on a later frame.
    /// </summary>
    public void Run(Action<int> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        var reported = false;
        void Report(int result)
        {
            if (reported) return;
            reported = true;
            onCompleted(result);
        }

        var user = Database.m_user;
        if (Database.IsLoggedIn() && user != null)
        {
            // Back from a mission: the session only needs checking. A ticket that has run out or was
            // revoked must not fail every retry, so a refusal signs in again the stored way.
            Database.Backend.ValidateSessionTicket(new ValidateSessionTicketRequest { SessionTicket = user.SessionTicket },
                _ => Report(Launcher.AUTHENTICATED),
                error =>
                {
                    s_log.LogWarning("Session ticket validation failed, signing in again: {ErrorReport}", error.ErrorReport);
                    RunStoredMethod(Report);
                });
            return;
        }
        RunStoredMethod(Report);
    }

    private void RunStoredMethod(Action<int> report)
    {
        if (!Host.Preferences.HasKey(m_sPrefsKey))
        {
            FirstTimeRoute(report);
            return;
        }
        s_log.LogInformation("There is stored login. Trying to login.");
        Params stored = null!;
        if (!Storage.Read(m_sPrefsKey, ref stored, true) || stored == null)
        {
            FirstTimeRoute(report);
            return;
        }
        s_log.LogInformation("Stored login type is {Info}", stored.Info);
        switch (stored.Info)
        {
            case Params.Type.Guest:
                GuestLogin(report);
                break;
            case Params.Type.Platform:
                StoredPlatformRoute(report);
                break;
            default:
                // Never written by the game: read it like an unreadable record.
                s_log.LogError("Store login parameters are wrong. param: {Type}", stored.type);
                FirstTimeRoute(report);
                break;
        }
    }

    private void GuestLogin(Action<int> report)
    {
        Database.Backend.LoginWithCustomId(
            new LoginWithCustomIdRequest
            {
                TitleId = Database.TitleId,
                CustomId = DeviceIdentity.DeviceId,
                CreateAccount = true,
                InfoRequestParameters = Database.GetPlayerCombinedInfoRequest(),
            },
            login =>
            {
                Database.SetUser(login);
                if (login.NewlyCreated && DeviceIdentity.TakeLostIdFolder() is { } folder)
                {
                    _notice = new StartupNotice(NewGuestAccountText, folder);
                    s_log.LogWarning("A new guest account {AccountId} was made because the stored device id was lost (damaged files in '{Folder}')", login.AccountId, folder);
                }
                report(Launcher.AUTHENTICATED);
                s_log.LogInformation("Guest login successful, account {AccountId}", login.AccountId);
            },
            error =>
            {
                report(Launcher.ERROR);
                s_log.LogInformation("{ErrorReport}", error.ErrorReport);
            });
    }

    /// <remarks>
    /// Guest is stored for good only on a definite answer: the platform has no account here, or the
    /// backend refused the auth code. A time-out, a refused connection or a server error says nothing
    /// about the account, so it stores nothing and reports an error; the launcher retries and the
    /// player keeps the chance of signing in with the platform account.
    /// </remarks>
    private void FirstTimeRoute(Action<int> report)
    {
        StartPlatformSignIn((result, code) =>
        {
            if (result == PlatformSignInResult.NoAccount)
            {
                Store(Params.Type.Guest);
                report(Launcher.GUEST);
                s_log.LogInformation("Platform sign-in is not available; the guest account is used from now on");
                return;
            }
            if (code == null)
            {
                report(Launcher.ERROR);
                s_log.LogError("Platform sign-in failed for now; nothing is stored and the next attempt tries again");
                return;
            }
            PlatformLogin(code,
                login =>
                {
                    Database.SetUser(login);
                    s_log.LogInformation("Platform login successful, account {AccountId}", login.AccountId);
                    Store(Params.Type.Platform);
                    report(Launcher.AUTHENTICATED);
                },
                error =>
                {
                    if (error.IsTransient)
                    {
                        report(Launcher.ERROR);
                        s_log.LogError("Platform login failed for now; nothing is stored: {ErrorReport}", error.ErrorReport);
                        return;
                    }
                    Store(Params.Type.Guest);
                    report(Launcher.GUEST);
                    s_log.LogError("{ErrorReport}", error.ErrorReport);
                });
        });
    }

    private void StoredPlatformRoute(Action<int> report)
    {
        StartPlatformSignIn((_, code) =>
        {
            if (code == null)
            {
                report(Launcher.ERROR);
                s_log.LogError("Platform sign-in failed");
                return;
            }
            PlatformLogin(code,
                login =>
                {
                    Database.SetUser(login);
                    report(Launcher.AUTHENTICATED);
                    s_log.LogInformation("Platform login successful, account {AccountId}", login.AccountId);
                },
                error =>
                {
                    report(Launcher.ERROR);
                    s_log.LogError("{ErrorReport}", error.ErrorReport);
                });
        });
    }

    /// <summary>
    /// Sets up and starts the platform sign-in; hands on how it ended and the server auth code (null
    /// unless signed in with a code; signed in without one counts as a failure for now).
    /// </summary>
    private void StartPlatformSignIn(Action<PlatformSignInResult, string?> onDone)
    {
        var account = PlatformAccount;
        account.Initialize(new PlatformSignInConfig
        {
            RequestServerAuthCode = true,
            ForceRefresh = false,
            OAuthScopes = ["profile"],
            DebugLogging = true,
        });
        account.Authenticate(result =>
        {
            var code = result == PlatformSignInResult.SignedIn ? account.GetServerAuthCode() : null;
            if (string.IsNullOrEmpty(code))
                onDone(result == PlatformSignInResult.NoAccount ? PlatformSignInResult.NoAccount : PlatformSignInResult.Failed, null);
            else
                onDone(PlatformSignInResult.SignedIn, code);
        });
    }

    private static void PlatformLogin(string code, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Database.Backend.LoginWithPlatform(
            new LoginWithPlatformRequest
            {
                TitleId = Database.TitleId,
                ServerAuthCode = code,
                CreateAccount = true,
                InfoRequestParameters = Database.GetPlayerCombinedInfoRequest(),
            },
            onSuccess, onError);

    private static void Store(Params.Type type) => Storage.Write(m_sPrefsKey, new Params(type), true);
}
