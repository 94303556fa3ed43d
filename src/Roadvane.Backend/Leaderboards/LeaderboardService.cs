using Roadvane.Backend.Contracts;
using Roadvane.Backend.Economy;
using Roadvane.Backend.Errors;
using Roadvane.Backend.Storage;

namespace Roadvane.Backend.Leaderboards;

/// <summary>
/// The "income" leaderboard: highest value first, ties by account id, positions from 0. The index
/// statistics_rank (name, value DESC, account_id) serves the pages; <see cref="RankBuckets"/> the rank count and where a page starts.
/// </summary>
public sealed class LeaderboardService(StoreDatabase store)
{
    public const int MaxResults = 100;

    /// <summary>
    /// A page of the board from a start position within it. The page is found by rank band, not by OFFSET
    /// over the whole board: the bands (<see cref="RankBuckets"/>) say which band holds the start position
    /// and how many players rank above that band, so only the rows of that one band are stepped over.
    /// </summary>
    public async Task<LeaderboardResult> TopAsync(LeaderboardRequest request)
    {
        var name = Statistic(request.StatisticName);
        var count = Count(request.MaxResultsCount);
        var start = request.StartPosition;
        if (start < 0) throw new BackendException(BackendErrorCode.InvalidRequest, "Field startPosition must be 0 or more.");
        await using var c = await store.OpenAsync();
        // The first band from the top whose players reach past the start position, and the players above it.
        var bands = await c.QueryAsync(null,
            // (A band's count fits 32 bits; summed as such PostgreSQL adds in bigint instead of numeric.)
            "SELECT bucket, above FROM (SELECT bucket, players, " +
            "SUM(CAST(players AS INTEGER)) OVER (ORDER BY bucket DESC ROWS UNBOUNDED PRECEDING) - players AS above FROM statistic_buckets WHERE name = @n) b " +
            "WHERE above + players > @s ORDER BY bucket DESC LIMIT 1",
            r => (Band: r.Long(0), Above: r.Long(1)), ("@n", name), ("@s", start));
        if (bands.Count == 0)
        {
            if (start == 0) return new LeaderboardResult([]);
            var players = await c.ScalarAsync(null, "SELECT COALESCE(SUM(players), 0) FROM statistic_buckets WHERE name = @n", ("@n", name));
            throw new BackendException(BackendErrorCode.InvalidRequest, $"Field startPosition must be below the number of players on the board ({players}).");
        }
        var (band, above) = bands[0];
        // The rows skipped inside the band come from the index alone; only the page's rows are joined to their names.
        var rows = await c.QueryAsync(null,
            "SELECT s.account_id, a.display_name, s.value FROM (SELECT account_id, value FROM statistics " +
            "WHERE name = @n AND value < @top ORDER BY value DESC, account_id ASC LIMIT @l OFFSET @o) s " +
            "JOIN accounts a ON a.id = s.account_id ORDER BY s.value DESC, s.account_id ASC",
            r => (Account: r.GetString(0), Name: r.Text(1), Value: (int)r.Long(2)),
            ("@n", name), ("@top", (band + 1) * RankBuckets.Width), ("@l", count), ("@o", start - above));
        return new LeaderboardResult(rows.Select((r, i) => new LeaderboardEntry(start + i, r.Name, r.Account, r.Value)).ToList());
    }

    /// <summary>
    /// Entries around the caller, the caller in the middle; with one result only the caller's own entry.
    /// The neighbours are read from the caller's place in the index (never by OFFSET, which walks every
    /// row above), so the cost does not grow with the caller's rank.
    /// </summary>
    public async Task<LeaderboardResult> AroundAsync(string accountId, LeaderboardAroundPlayerRequest request)
    {
        var name = Statistic(request.StatisticName);
        var count = Count(request.MaxResultsCount);
        await using var c = await store.OpenAsync();
        var mine = await c.QueryAsync(null,
            "SELECT s.value, a.display_name FROM statistics s JOIN accounts a ON a.id = s.account_id WHERE s.account_id = @a AND s.name = @n",
            r => (Value: r.Long(0), Name: r.Text(1)), ("@a", accountId), ("@n", name));
        if (mine.Count == 0) return new LeaderboardResult([]);
        var (value, displayName) = mine[0];
        // Bands above the player's, then the rows above it inside its own band, then ties ahead of it.
        var position = Convert.ToInt32(await c.ScalarAsync(null,
            "SELECT (SELECT COALESCE(SUM(players), 0) FROM statistic_buckets WHERE name = @n AND bucket > @b) + " +
            "(SELECT COUNT(*) FROM statistics WHERE name = @n AND value > @v AND value < @top) + " +
            "(SELECT COUNT(*) FROM statistics WHERE name = @n AND value = @v AND account_id < @a)",
            ("@n", name), ("@b", RankBuckets.Of(value)), ("@v", value), ("@top", (RankBuckets.Of(value) + 1) * RankBuckets.Width), ("@a", accountId)));
        var own = new LeaderboardEntry(position, displayName, accountId, (int)value);
        if (count == 1) return new LeaderboardResult([own]);

        var wantAbove = Math.Min(position, (count - 1) / 2);
        var above = await NeighboursAsync(c, name, value, accountId, wantAbove + (count - 1 - wantAbove), ahead: true);
        var below = await NeighboursAsync(c, name, value, accountId, count - 1, ahead: false);
        var takeAbove = Math.Min(above.Count, Math.Max(wantAbove, count - 1 - below.Count));
        var takeBelow = Math.Min(below.Count, count - 1 - takeAbove);
        var entries = new List<LeaderboardEntry>();
        for (var i = takeAbove - 1; i >= 0; i--)
            entries.Add(new LeaderboardEntry(position - 1 - i, above[i].Name, above[i].Account, above[i].Value));
        entries.Add(own);
        for (var i = 0; i < takeBelow; i++)
            entries.Add(new LeaderboardEntry(position + 1 + i, below[i].Name, below[i].Account, below[i].Value));
        return new LeaderboardResult(entries);
    }

    /// <summary>The nearest <paramref name="limit"/> entries ranked just ahead of (or just behind) the given one, nearest first.</summary>
    static async Task<List<(string Account, string? Name, int Value)>> NeighboursAsync(
        System.Data.Common.DbConnection c, string name, long value, string accountId, int limit, bool ahead)
    {
        if (limit <= 0) return [];
        // Ahead in rank = higher value, or the same value and a smaller account id.
        var tie = ahead
            ? "s.value = @v AND s.account_id < @a ORDER BY s.account_id DESC"
            : "s.value = @v AND s.account_id > @a ORDER BY s.account_id ASC";
        var other = ahead
            ? "s.value > @v ORDER BY s.value ASC, s.account_id DESC"
            : "s.value < @v ORDER BY s.value DESC, s.account_id ASC";
        const string select = "SELECT s.account_id, a.display_name, s.value FROM statistics s JOIN accounts a ON a.id = s.account_id WHERE s.name = @n AND ";
        (string, string?, int) Read(System.Data.Common.DbDataReader r) => (r.GetString(0), r.Text(1), (int)r.Long(2));
        var rows = await c.QueryAsync(null, select + tie + " LIMIT @l", Read, ("@n", name), ("@v", value), ("@a", accountId), ("@l", limit));
        if (rows.Count < limit)
            rows.AddRange(await c.QueryAsync(null, select + other + " LIMIT @l", Read, ("@n", name), ("@v", value), ("@l", limit - rows.Count)));
        return rows;
    }

    static string Statistic(string? name) =>
        name == Statistics.Income ? name
            : throw new BackendException(BackendErrorCode.UnknownStatistic, $"There is no leaderboard on \"{name}\"; there is one on \"{Statistics.Income}\".");

    static int Count(int count) =>
        count is >= 1 and <= MaxResults ? count
            : throw new BackendException(BackendErrorCode.InvalidRequest, $"Field maxResultsCount must be 1 to {MaxResults}.");
}
