using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;
using Roadvane.Backend.Accounts;
using Roadvane.Backend.Errors;
using Roadvane.Backend.Settings;

namespace Roadvane.Backend.Hosting;

/// <summary>
/// Every route has a rate limit per caller (ASP.NET Core's rate limiter as the global limiter): a fixed
/// window of one minute per route and per account, or per remote address on the routes without a
/// sign-in. It runs after the session check (so it knows the account) and before the body is read. A
/// refusal is 429 with Retry-After and the error record. Limits are settings (<see cref="RateLimitSettings"/>),
/// counted per server process.
/// </summary>
public static class RouteRateLimits
{
    public static void Configure(RateLimiterOptions o)
    {
        o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
        {
            var route = RouteName(context);
            var caller = CallerAccount.Find(context) is { } account ? "account:" + account : "address:" + context.Connection.RemoteIpAddress;
            var permits = context.RequestServices.GetRequiredService<IOptions<RateLimitSettings>>().Value.For(route);
            return RateLimitPartition.GetFixedWindowLimiter(route + "|" + caller, _ => PerMinute(permits));
        });
        // On top of the route's own limit: sign-ins per remote address (Auth:SignInsPerAddressPerMinute).
        o.AddPolicy(SignInPolicy, context =>
        {
            var permits = Math.Max(1, context.RequestServices.GetRequiredService<IOptions<AuthSettings>>().Value.SignInsPerAddressPerMinute);
            return RateLimitPartition.GetFixedWindowLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "unknown", _ => PerMinute(permits));
        });
        o.OnRejected = async (context, _) =>
        {
            var wait = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? retryAfter : TimeSpan.FromMinutes(1);
            context.HttpContext.Response.Headers.RetryAfter = ErrorRecordMiddleware.RetryAfterSeconds(wait);
            await ErrorRecordMiddleware.WriteErrorAsync(context.HttpContext, BackendErrorCode.TooManyRequests,
                $"Too many requests to this operation; try again in {ErrorRecordMiddleware.RetryAfterSeconds(wait)} s.",
                context.HttpContext.RequestServices.GetRequiredService<IOptions<Microsoft.AspNetCore.Http.Json.JsonOptions>>().Value.SerializerOptions);
        };
    }

    /// <summary>The sign-in routes' policy of sign-ins per remote address.</summary>
    public const string SignInPolicy = "sign-in";

    static FixedWindowRateLimiterOptions PerMinute(int permits) =>
        new() { PermitLimit = permits, Window = TimeSpan.FromMinutes(1), QueueLimit = 0, AutoReplenishment = true };

    /// <summary>The route's name in the settings: its path without "/api/", '/' written as '-' ("currency-add"); "unknown" for no route.</summary>
    public static string RouteName(HttpContext context)
    {
        if (context.GetEndpoint() is not RouteEndpoint { RoutePattern.RawText: { } path } || path.Contains('{')) return "unknown";
        path = path.Trim('/');
        if (path.StartsWith("api/", StringComparison.Ordinal)) path = path[4..];
        return path.Replace('/', '-');
    }
}
