using System.Data.Common;
using Roadvane.Backend.Storage;

namespace Roadvane.Backend.Leaderboards;

/// <summary>
/// Players per band of 4096 of the leaderboard statistic (table statistic_buckets), changed in the same
/// transaction as the statistic. Bands are always touched in ascending order, so two bookings never
/// wait for each other's bands in a cycle.
/// </summary>
public static class RankBuckets
{
    public const long Width = 4096;

    public static long Of(long value) => value / Width;

    /// <summary>Moves one player from the band of <paramref name="from"/> (null: not on the board yet) to the band of <paramref name="to"/>.</summary>
    public static async Task MoveAsync(DbConnection c, DbTransaction tx, string name, long? from, long to)
    {
        if (from is { } old && Of(old) == Of(to)) return;
        if (from is { } previous)
            await c.ExecuteAsync(tx, "UPDATE statistic_buckets SET players = players - 1 WHERE name = @n AND bucket = @b",
                ("@n", name), ("@b", Of(previous)));
        await c.ExecuteAsync(tx,
            "INSERT INTO statistic_buckets (name, bucket, players) VALUES (@n, @b, 1) " +
            "ON CONFLICT (name, bucket) DO UPDATE SET players = statistic_buckets.players + 1",
            ("@n", name), ("@b", Of(to)));
    }

    /// <summary>Recounts every band from the statistics (after a bulk load).</summary>
    public static async Task RebuildAsync(DbConnection c, DbTransaction? tx)
    {
        await c.ExecuteAsync(tx, "DELETE FROM statistic_buckets");
        await c.ExecuteAsync(tx, "INSERT INTO statistic_buckets (name, bucket, players) " +
            "SELECT name, value / 4096, COUNT(*) FROM statistics WHERE value >= 0 GROUP BY name, value / 4096");
    }
}
