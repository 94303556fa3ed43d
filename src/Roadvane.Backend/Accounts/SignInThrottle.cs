using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;
using Roadvane.Backend.Errors;
using Roadvane.Backend.Settings;

namespace Roadvane.Backend.Accounts;

/// <summary>
/// Sign-in attempts per custom id or platform code per minute, on top of the per-address limit of the
/// rate-limiter middleware; stops one id being hammered from many addresses.
/// </summary>
public sealed class SignInThrottle : IDisposable
{
    readonly PartitionedRateLimiter<string> _limiter;

    public SignInThrottle(IOptions<AuthSettings> settings)
    {
        var permits = Math.Max(1, settings.Value.SignInsPerAccountPerMinute);
        _limiter = PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key,
            _ => new FixedWindowRateLimiterOptions { PermitLimit = permits, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
    }

    public void Take(string? key)
    {
        using var lease = _limiter.AttemptAcquire(key ?? "");
        if (!lease.IsAcquired)
            throw new BackendException(BackendErrorCode.TooManyRequests, "Too many sign-ins for this account; try again in a minute.",
                lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? wait : TimeSpan.FromMinutes(1));
    }

    public void Dispose() => _limiter.Dispose();
}
