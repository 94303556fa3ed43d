using Roadvane.Backend.Contracts;
using Roadvane.Backend.Economy;
using Roadvane.Backend.Errors;
using Roadvane.Backend.Storage;

namespace Roadvane.Backend.Leaderboards;

/// <summary>
/// The "income" leaderboard: highest value first, ties by account id, positions from 0. The index
/// statistics_rank (name, value, account_id) serves both the page and the rank count.
/// </summary>
public sealed class LeaderboardService(StoreDatabase store)
{
    public const int MaxResults = 100;

    public async Task<LeaderboardResult> TopAsync(LeaderboardRequest request)
    {
        var name = Statistic(request.StatisticName);
        var count = Count(request.MaxResultsCount);
        if (request.StartPosition < 0) throw new BackendException(BackendErrorCode.InvalidRequest, "Field startPosition must be 0 or more.");
        await using var c = await store.OpenAsync();
        return new LeaderboardResult(await PageAsync(c, name, request.StartPosition, count));
    }

    /// <summary>Entries around the caller; with one result only the caller's own entry.</summary>
    public async Task<LeaderboardResult> AroundAsync(string accountId, LeaderboardAroundPlayerRequest request)
    {
        var name = Statistic(request.StatisticName);
        var count = Count(request.MaxResultsCount);
        await using var c = await store.OpenAsync();
        var mine = await c.ScalarAsync(null, "SELECT value FROM statistics WHERE account_id = @a AND name = @n", ("@a", accountId), ("@n", name));
        if (mine == null) return new LeaderboardResult([]);
        var value = Convert.ToInt64(mine);
        var position = Convert.ToInt32(await c.ScalarAsync(null,
            "SELECT (SELECT COUNT(*) FROM statistics WHERE name = @n AND value > @v) + " +
            "(SELECT COUNT(*) FROM statistics WHERE name = @n AND value = @v AND account_id < @a)",
            ("@n", name), ("@v", value), ("@a", accountId)));
        var start = Math.Max(0, position - (count - 1) / 2);
        return new LeaderboardResult(await PageAsync(c, name, start, count));
    }

    static async Task<List<LeaderboardEntry>> PageAsync(System.Data.Common.DbConnection c, string name, int start, int count)
    {
        var rows = await c.QueryAsync(null,
            "SELECT s.account_id, a.display_name, s.value FROM statistics s JOIN accounts a ON a.id = s.account_id " +
            "WHERE s.name = @n ORDER BY s.value DESC, s.account_id ASC LIMIT @l OFFSET @o",
            r => (Account: r.GetString(0), Name: r.Text(1), Value: (int)r.Long(2)), ("@n", name), ("@l", count), ("@o", start));
        return rows.Select((r, i) => new LeaderboardEntry(start + i, r.Name, r.Account, r.Value)).ToList();
    }

    static string Statistic(string? name) =>
        name == Statistics.Income ? name
            : throw new BackendException(BackendErrorCode.UnknownStatistic, $"There is no leaderboard on \"{name}\"; there is one on \"{Statistics.Income}\".");

    static int Count(int count) =>
        count is >= 1 and <= MaxResults ? count
            : throw new BackendException(BackendErrorCode.InvalidRequest, $"Field maxResultsCount must be 1 to {MaxResults}.");
}
