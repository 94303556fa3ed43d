using Microsoft.Extensions.Logging;
using Roadvane.Engine;

namespace Roadvane.Platform;

/// <summary>
/// The desktop's platform account: the local OS user, for whom the backend's platform-account issuer
/// hands out a one-time auth code. A server without the issuer (any remote one) refuses, which is a
/// definite "no account here", and the first sign-in then falls back to the guest account; no answer
/// at all (time-out, refused connection, server error) only fails this attempt.
/// </summary>
public sealed class DesktopPlatformAccount(IGameBackend backend, string? platformAccount = null) : IPlatformAccount
{
    private static readonly ILogger s_log = Log.For(typeof(DesktopPlatformAccount));

    private PlatformSignInConfig? _config;
    private string? _code;

    /// <summary>"desktop:" followed by the machine and the OS user, the account the issuer signs for.</summary>
    public string PlatformAccount { get; } = platformAccount ?? $"desktop:{Environment.MachineName}/{Environment.UserName}";

    public void Initialize(PlatformSignInConfig config) => _config = config;

    public void Authenticate(Action<PlatformSignInResult> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        _code = null;
        if (_config is not { RequestServerAuthCode: true })
        {
            s_log.LogWarning("Platform sign-in was started without asking for a server auth code");
            Post(() => onCompleted(PlatformSignInResult.NoAccount));
            return;
        }
        backend.GetPlatformAuthCode(new PlatformAuthCodeRequest { PlatformAccount = PlatformAccount },
            result =>
            {
                _code = result.ServerAuthCode;
                if (_config.DebugLogging) s_log.LogInformation("Platform account {PlatformAccount} signed in", PlatformAccount);
                onCompleted(string.IsNullOrEmpty(_code) ? PlatformSignInResult.Failed : PlatformSignInResult.SignedIn);
            },
            error =>
            {
                if (_config.DebugLogging) s_log.LogInformation("Platform account sign-in failed: {Code} {ErrorReport}", error.Code, error.ErrorReport);
                onCompleted(error.IsTransient ? PlatformSignInResult.Failed : PlatformSignInResult.NoAccount);
            });
    }

    public string? GetServerAuthCode()
    {
        var code = _code;
        _code = null;
        return code;
    }

    private static void Post(Action action)
    {
        if (GameHost.Current is { } host) host.Queue.Post(action);
        else action();
    }
}
