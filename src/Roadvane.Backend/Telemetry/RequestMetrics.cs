using System.Diagnostics;
using Roadvane.Backend.Hosting;

namespace Roadvane.Backend.Telemetry;

/// <summary>Counts each request with its route, final status and time (<see cref="BackendMetrics"/>); the outermost middleware.</summary>
public sealed class RequestMetrics(RequestDelegate next, BackendMetrics metrics)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var start = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            metrics.Request(RouteRateLimits.RouteName(context), context.Response.StatusCode, Stopwatch.GetElapsedTime(start));
        }
    }
}
