/*
 * Scripts one backend answer per row and checks two things after the sign-in: the result given to
 * the callback and the auth code left on the account. Each row builds its own game and account.
 */
using Roadvane.Platform;

namespace Roadvane.Tests;

public sealed class DesktopPlatformAccountTests
{
    // the issuer's answer → how the sign-in ended: only a definite refusal means "no account here"
    [Theory]
    [InlineData(0, PlatformSignInResult.SignedIn)]
    [InlineData(1016, PlatformSignInResult.NoAccount)] // a server without the issuer
    [InlineData(1012, PlatformSignInResult.NoAccount)] // the issuer serves loopback callers only
    [InlineData(BackendError.Connection, PlatformSignInResult.Failed)]
    [InlineData(BackendError.Timeout, PlatformSignInResult.Failed)]
    [InlineData(BackendError.BadAnswer, PlatformSignInResult.Failed)]
    [InlineData(BackendError.InternalError, PlatformSignInResult.Failed)]
    [InlineData(BackendError.TooManyRequests, PlatformSignInResult.Failed)]
    public void A_sign_in_without_an_answer_is_a_failure_for_now_not_a_missing_account(int code, PlatformSignInResult expected)
    {
        using var game = new ClientTestGame();
        // Code 0 marks the success row and scripts a result carrying a code; any other number
        // becomes a BackendError, so 1016 must end as NoAccount and a timeout as Failed.
        game.Backend.RespondWith(nameof(IGameBackend.GetPlatformAuthCode), code == 0
            ? new PlatformAuthCodeResult { ServerAuthCode = "v1.code" }
            : new BackendError(code, "answer " + code));
        var account = new DesktopPlatformAccount(game.Backend, "desktop:test/player");
        account.Initialize(new PlatformSignInConfig { RequestServerAuthCode = true });
        // Null means "no answer yet", which lets StepUntil wait for the callback.
        PlatformSignInResult? result = null;

        account.Authenticate(r => result = r);
        game.Game.StepUntil(() => result != null, 10);

        Assert.Equal(expected, result);
        Assert.Equal(code == 0 ? "v1.code" : null, account.GetServerAuthCode());
    }
}
