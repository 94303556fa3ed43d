using Roadvane.Engine;
using Roadvane.Platform;

namespace Roadvane.Tests;

/// <summary>A platform account whose sign-in succeeds or fails as the test says, on the next frame.</summary>
public sealed class FakePlatformAccount : IPlatformAccount
{
    private string? _code;

    public bool Available { get; set; }
    public int SignIns { get; private set; }
    public PlatformSignInConfig? Config { get; private set; }

    public void Initialize(PlatformSignInConfig config) => Config = config;

    public void Authenticate(Action<bool> onCompleted)
    {
        SignIns++;
        _code = Available ? "code-" + SignIns : null;
        GameHost.Current!.Queue.Post(() => onCompleted(Available));
    }

    public string? GetServerAuthCode() => _code;
}
