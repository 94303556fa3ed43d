using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;
using Roadvane.Backend.Errors;
using Roadvane.Backend.Settings;

namespace Roadvane.Backend.Endpoints;

/// <summary>
/// Checks the operator key (constant time) and counts wrong keys per remote address: past
/// Operator:FailedAttemptsPerMinute every attempt from that address is refused with 429 until the
/// minute is over, the right key included, so the key cannot be guessed at request speed.
/// </summary>
public sealed class OperatorGuard : IDisposable
{
    readonly IOptions<OperatorSettings> _settings;
    readonly PartitionedRateLimiter<string> _failures;

    public OperatorGuard(IOptions<OperatorSettings> settings)
    {
        _settings = settings;
        var permits = Math.Max(1, settings.Value.FailedAttemptsPerMinute);
        _failures = PartitionedRateLimiter.Create<string, string>(address => RateLimitPartition.GetFixedWindowLimiter(address,
            _ => new FixedWindowRateLimiterOptions { PermitLimit = permits, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
    }

    public void Check(IPAddress? remote, string? given)
    {
        var address = remote?.ToString() ?? "unknown";
        if (_failures.GetStatistics(address) is { CurrentAvailablePermits: 0 })
            throw TooMany();
        var expected = _settings.Value.Key;
        if (!string.IsNullOrEmpty(expected) && given != null
            && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(expected), Encoding.UTF8.GetBytes(given)))
            return;
        using var lease = _failures.AttemptAcquire(address);
        if (!lease.IsAcquired) throw TooMany();
        throw new BackendException(BackendErrorCode.NotAllowed, "Operator key missing or wrong.");
    }

    static BackendException TooMany() =>
        new(BackendErrorCode.TooManyRequests, "Too many wrong operator keys from this address; try again in a minute.", TimeSpan.FromMinutes(1));

    public void Dispose() => _failures.Dispose();
}
