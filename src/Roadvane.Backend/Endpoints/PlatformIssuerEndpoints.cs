using System.Net;
using Roadvane.Backend.Accounts;
using Roadvane.Backend.Contracts;
using Roadvane.Backend.Errors;
using Microsoft.Extensions.Options;
using Roadvane.Backend.Settings;

namespace Roadvane.Backend.Endpoints;

/// <summary>
/// The desktop's "platform account": hands out a signed auth code for the local OS user, the way a phone
/// platform's game services would. Mapped only in a backend started in-process by the game
/// (<see cref="PlatformIssuerKey"/> registered), and it answers only loopback callers that send that
/// start's key, so neither a public server nor another local program can mint codes.
/// </summary>
public static class PlatformIssuerEndpoints
{
    public static void Map(WebApplication app)
    {
        if (app.Services.GetService<PlatformIssuerKey>() is not { } key) return;
        app.MapPost("/platform/auth-code", (JsonBody<PlatformCodeRequest> body, HttpContext h, PlatformAuthCodes codes, IOptions<AuthSettings> settings) =>
        {
            if (h.Connection.RemoteIpAddress is not { } address || !IPAddress.IsLoopback(address))
                throw new BackendException(BackendErrorCode.NotAllowed, "The platform account issuer answers local callers only.");
            var given = h.Request.Headers[PlatformIssuerKey.Header];
            if (given.Count != 1 || !key.Matches(given[0]))
                throw new BackendException(BackendErrorCode.NotAllowed, "The platform account issuer answers the game that started this backend only.");
            var account = InputRules.Token(body.Value.PlatformAccount, InputRules.PlatformAccountMax, "platformAccount", allowSpace: true);
            return new PlatformCodeResult(codes.Issue(account), settings.Value.PlatformCodeSeconds);
        });
    }
}
