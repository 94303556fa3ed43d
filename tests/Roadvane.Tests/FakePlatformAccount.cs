using Roadvane.Engine;
using Roadvane.Platform;

namespace Roadvane.Tests;

/// <summary>A platform account whose sign-in ends as the test says, on the next frame.</summary>
public sealed class FakePlatformAccount : IPlatformAccount
{
    private string? _code;

    /// <summary>How the next sign-ins end; <see cref="Available"/> sets it to signed in or no account.</summary>
    public PlatformSignInResult Answer { get; set; } = PlatformSignInResult.NoAccount;

    public bool Available
    {
        get => Answer == PlatformSignInResult.SignedIn;
        set => Answer = value ? PlatformSignInResult.SignedIn : PlatformSignInResult.NoAccount;
    }

    public int SignIns { get; private set; }
    public PlatformSignInConfig? Config { get; private set; }

    public void Initialize(PlatformSignInConfig config) => Config = config;

    public void Authenticate(Action<PlatformSignInResult> onCompleted)
    {
        SignIns++;
        var answer = Answer;
        _code = answer == PlatformSignInResult.SignedIn ? "code-" + SignIns : null;
        GameHost.Current!.Queue.Post(() => onCompleted(answer));
    }

    public string? GetServerAuthCode() => _code;
}
