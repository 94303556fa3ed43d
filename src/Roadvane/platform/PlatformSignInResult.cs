namespace Roadvane.Platform;

/// <summary>How a platform sign-in ended.</summary>
public enum PlatformSignInResult
{
    /// <summary>Signed in; the server auth code is ready.</summary>
    SignedIn,

    /// <summary>A definite answer: this device has no platform account the game can use.</summary>
    NoAccount,

    /// <summary>No answer for now (time-out, refused connection, server error); a later attempt may work.</summary>
    Failed,
}
