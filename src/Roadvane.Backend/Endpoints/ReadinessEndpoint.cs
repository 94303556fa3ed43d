using Microsoft.AspNetCore.Http.Json;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Options;
using Roadvane.Backend.Contracts;
using Roadvane.Backend.Errors;

namespace Roadvane.Backend.Endpoints;

/// <summary>
/// GET /health/ready: whether this process can serve players now, for a load balancer or a service
/// manager (ASP.NET Core's health checks: the database). Ready is {status:"ready"}; not ready is 503 with
/// the error record 1500 and no detail (the reason is logged). /health stays the game's connectivity probe.
/// </summary>
public static class ReadinessEndpoint
{
    public static void Map(WebApplication app) =>
        app.MapGet("/health/ready", async Task<IResult> (HttpContext h, HealthCheckService health, IOptions<JsonOptions> json) =>
        {
            var report = await health.CheckHealthAsync(h.RequestAborted);
            if (report.Status != HealthStatus.Unhealthy) return TypedResults.Ok(new HealthResult("ready"));
            await ErrorRecordMiddleware.WriteErrorAsync(h, BackendErrorCode.InternalError, "Not ready: the database cannot be reached.",
                json.Value.SerializerOptions, StatusCodes.Status503ServiceUnavailable);
            return Results.Empty;
        }).Produces<HealthResult>().Produces<ErrorRecord>(StatusCodes.Status503ServiceUnavailable);
}
