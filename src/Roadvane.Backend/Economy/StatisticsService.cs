using Roadvane.Backend.Accounts;
using Roadvane.Backend.Contracts;
using Roadvane.Backend.Errors;
using Roadvane.Backend.Storage;

namespace Roadvane.Backend.Economy;

/// <summary>
/// The client's statistic update. "income" and "expense" are already booked by the operation that
/// moved the money, in its own transaction, so the client's increment is checked and acknowledged
/// with <c>applied = false</c>: keeping the client's call costs nothing and nothing is counted twice,
/// and a client cannot raise its own leaderboard value.
/// </summary>
public sealed class StatisticsService(StoreDatabase store)
{
    public async Task<UpdateStatisticsResult> UpdateAsync(string accountId, UpdateStatisticsRequest request)
    {
        if (request.Statistics is not { Count: > 0 and <= 10 })
            throw new BackendException(BackendErrorCode.InvalidRequest, "Field statistics must hold 1 to 10 updates.");
        foreach (var update in request.Statistics)
        {
            if (update == null || !Statistics.Booked.Contains(update.StatisticName))
                throw new BackendException(BackendErrorCode.UnknownStatistic, $"Statistic \"{update?.StatisticName}\" is not known.");
            // Not capped like money moves: a booked purchase can be dearer than one request may move
            // (the last truck), and the acknowledged increment changes nothing anyway.
            if (update.Value < 0)
                throw new BackendException(BackendErrorCode.InvalidAmount, "A statistic increment must be 0 or more.");
        }
        await using var c = await store.OpenAsync();
        return new UpdateStatisticsResult(false, await PlayerData.StatisticsAsync(c, null, accountId));
    }
}
