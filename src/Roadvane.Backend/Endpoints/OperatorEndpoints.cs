using Roadvane.Backend.Analytics;
using Roadvane.Backend.Errors;

namespace Roadvane.Backend.Endpoints;

/// <summary>Operator reads, guarded by the Operator:Key setting sent as header "X-Operator-Key" (<see cref="OperatorGuard"/>); off while the key is empty.</summary>
public static class OperatorEndpoints
{
    public const string KeyHeader = "X-Operator-Key";

    public static void Map(WebApplication app)
    {
        var group = app.MapGroup("/operator").AddEndpointFilter(async (context, next) =>
        {
            var h = context.HttpContext;
            var given = h.Request.Headers[KeyHeader];
            h.RequestServices.GetRequiredService<OperatorGuard>().Check(h.Connection.RemoteIpAddress, given.Count == 1 ? given[0] : null);
            return await next(context);
        });
        group.MapGet("/analytics", (AnalyticsService a, HttpContext h) =>
            a.ReadAsync(Query(h, "after", 0, long.MaxValue), (int)Query(h, "limit", 100, 1000)));
    }

    /// <summary>A whole-number query value from 0 to <paramref name="max"/>; <paramref name="fallback"/> when absent.</summary>
    static long Query(HttpContext h, string name, long fallback, long max)
    {
        var values = h.Request.Query[name];
        if (values.Count == 0) return fallback;
        if (values.Count > 1 || !long.TryParse(values[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var value) || value > max)
            throw new BackendException(BackendErrorCode.InvalidRequest, $"Query value {name} must be a whole number from 0 to {max}.");
        return value;
    }
}
