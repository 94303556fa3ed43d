namespace Roadvane.Backend.Storage;

/// <summary>
/// Deletes what no request needs any more: expired sessions and auth codes, idempotency records
/// older than a week (a client retries within seconds; the ledger keeps the request id for good), deliveries
/// and spins older than a week (a spin's wait looks back one day; the ledger keeps what was paid) and video
/// sessions older than two days (the daily cap looks back one). Social pages' payouts stay: they pay once for good.
/// Safe on several processes at once: each delete is idempotent.
/// </summary>
public sealed class Housekeeping(StoreDatabase store, TimeProvider clock, ILogger<Housekeeping> log) : BackgroundService
{
    public static readonly TimeSpan Every = TimeSpan.FromHours(1);
    public static readonly TimeSpan KeepRequests = TimeSpan.FromDays(7);
    public static readonly TimeSpan KeepVideos = TimeSpan.FromDays(2);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Every, clock);
        do
        {
            try
            {
                await SweepAsync(stoppingToken);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogWarning(e, "Housekeeping sweep failed; trying again in {Every}", Every);
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken));
    }

    public async Task SweepAsync(CancellationToken stop = default)
    {
        var now = Sql.Now(clock);
        await using var c = await store.OpenAsync(stop);
        await c.ExecuteAsync(null, "DELETE FROM sessions WHERE expires_at <= @now", ("@now", now));
        await c.ExecuteAsync(null, "DELETE FROM used_auth_codes WHERE expires_at <= @now", ("@now", now));
        await c.ExecuteAsync(null, "DELETE FROM requests WHERE created_at <= @old", ("@old", now - (long)KeepRequests.TotalMilliseconds));
        await c.ExecuteAsync(null, "DELETE FROM payouts WHERE kind IN ('delivery', 'spin') AND opened_at <= @old",
            ("@old", now - (long)KeepRequests.TotalMilliseconds));
        await c.ExecuteAsync(null, "DELETE FROM video_sessions WHERE opened_at <= @old", ("@old", now - (long)KeepVideos.TotalMilliseconds));
    }
}
