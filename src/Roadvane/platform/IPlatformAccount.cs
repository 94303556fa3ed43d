namespace Roadvane.Platform;

/// <summary>How the platform sign-in is set up before each attempt.</summary>
public sealed class PlatformSignInConfig
{
    public bool RequestServerAuthCode { get; init; }
    public bool ForceRefresh { get; init; }
    public IReadOnlyList<string> OAuthScopes { get; init; } = [];
    public bool DebugLogging { get; init; }
}

/// <summary>
/// The platform's game-services account: a sign-in that, once it succeeded, yields a one-time
/// server auth code the backend exchanges for a login. Answers come on the main thread.
/// </summary>
public interface IPlatformAccount
{
    /// <summary>Configures the client and makes it the active sign-in provider.</summary>
    void Initialize(PlatformSignInConfig config);

    /// <summary>
    /// Signs in. <see cref="PlatformSignInResult.NoAccount"/> only for a definite answer that there is no
    /// usable account here; anything that may work on a later attempt is <see cref="PlatformSignInResult.Failed"/>.
    /// </summary>
    void Authenticate(Action<PlatformSignInResult> onCompleted);

    /// <summary>The server auth code of the last successful sign-in; null when there is none. A code works once.</summary>
    string? GetServerAuthCode();
}
