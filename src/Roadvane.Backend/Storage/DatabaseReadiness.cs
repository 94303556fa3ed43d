/*
 * Probes the store and reports any failure as unhealthy, including no answer within five seconds.
 */
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Roadvane.Backend.Storage;

/// <summary>The readiness check of the database: it answers, and holds this server's schema (<see cref="StoreDatabase.CheckReachableAsync"/>).</summary>
public sealed class DatabaseReadiness(StoreDatabase store) : IHealthCheck
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        // Linked, so the probe stops at the caller's cancellation or the timeout, whichever comes
        // first.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(Patience);
        try
        {
            await store.CheckReachableAsync(timeout.Token);
            return HealthCheckResult.Healthy();
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancellationToken.IsCancellationRequested)
        {
            // A timeout also lands here, since the caller's own token is not cancelled; a
            // cancellation by the caller passes the filter and propagates.
            return HealthCheckResult.Unhealthy("The database cannot be reached.", e);
        }
    }
}
