using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;
using Roadvane.Backend.Analytics;
using Roadvane.Backend.Errors;
using Roadvane.Backend.Settings;

namespace Roadvane.Backend.Endpoints;

/// <summary>Operator reads, guarded by the Operator:Key setting sent as header "X-Operator-Key"; off while the key is empty.</summary>
public static class OperatorEndpoints
{
    public const string KeyHeader = "X-Operator-Key";

    public static void Map(WebApplication app)
    {
        var group = app.MapGroup("/operator").AddEndpointFilter(async (context, next) =>
        {
            var expected = context.HttpContext.RequestServices.GetRequiredService<IOptions<OperatorSettings>>().Value.Key;
            var given = context.HttpContext.Request.Headers[KeyHeader].ToString();
            if (string.IsNullOrEmpty(expected) || !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(expected), Encoding.UTF8.GetBytes(given)))
                throw new BackendException(BackendErrorCode.NotAllowed, "Operator key missing or wrong.");
            return await next(context);
        });
        group.MapGet("/analytics", (AnalyticsService a, long? after, int? limit) => a.ReadAsync(after ?? 0, limit ?? 100));
    }
}
