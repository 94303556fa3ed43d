using System.Net;
using Roadvane.Backend.Accounts;
using Roadvane.Backend.Contracts;
using Roadvane.Backend.Errors;
using Microsoft.Extensions.Options;
using Roadvane.Backend.Settings;

namespace Roadvane.Backend.Endpoints;

/// <summary>
/// The desktop's "platform account": hands out a signed auth code for the local OS user, the way a phone
/// platform's game services would. Mapped only with Auth:PlatformIssuerEnabled and answers loopback
/// callers only, so a public server never lets strangers mint codes.
/// </summary>
public static class PlatformIssuerEndpoints
{
    public static void Map(WebApplication app)
    {
        if (!app.Services.GetRequiredService<IOptions<AuthSettings>>().Value.PlatformIssuerEnabled) return;
        app.MapPost("/platform/auth-code", (JsonBody<PlatformCodeRequest> body, HttpContext h, PlatformAuthCodes codes, IOptions<AuthSettings> settings) =>
        {
            if (h.Connection.RemoteIpAddress is not { } address || !IPAddress.IsLoopback(address))
                throw new BackendException(BackendErrorCode.NotAllowed, "The platform account issuer answers local callers only.");
            var account = InputRules.Token(body.Value.PlatformAccount, 200, "platformAccount", allowSpace: true);
            return new PlatformCodeResult(codes.Issue(account), settings.Value.PlatformCodeSeconds);
        });
    }
}
