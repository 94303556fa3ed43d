/*
 * Stores the events a signed-in game client reports and reads them back in pages. RecordAsync
 * checks the kind, event id and status before it opens a connection, so a refused event costs no
 * database work. ReadAsync walks the table by ascending id, and the last id of one page is the
 * afterId of the next.
 */
using Roadvane.Backend.Accounts;
using Roadvane.Backend.Contracts;
using Roadvane.Backend.Errors;
using Roadvane.Backend.Storage;

namespace Roadvane.Backend.Analytics;

/// <summary>
/// Progression events ("level7" with status "Start" or "Complete") and design events ("Menu:DailyGift",
/// "Rewarded:FuelOut" ...) sent by the game, kept for the operator to read.
/// </summary>
public sealed class AnalyticsService(StoreDatabase store, TimeProvider clock)
{
    public const string Progression = "progression", Design = "design";

    public async Task<AnalyticsEventResult> RecordAsync(string accountId, AnalyticsEventRequest request)
    {
        if (request.Kind is not (Progression or Design))
            throw new BackendException(BackendErrorCode.InvalidRequest, $"Field kind must be \"{Progression}\" or \"{Design}\".");
        var eventId = InputRules.Token(request.EventId, 64, "eventId");
        // Status may be left out here; the next check then refuses that for progression events,
        // while a design event may have none or any token of up to 32 characters.
        var status = request.Status == null ? null : InputRules.Token(request.Status, 32, "status");
        if (request.Kind == Progression && status is not ("Start" or "Complete" or "Fail"))
            throw new BackendException(BackendErrorCode.InvalidRequest, "A progression event has status \"Start\", \"Complete\" or \"Fail\".");
        await using var c = await store.OpenAsync();
        // A single insert needs no transaction, hence the null.
        await c.ExecuteAsync(null,
            "INSERT INTO analytics_events (account_id, kind, event_id, status, value, created_at) VALUES (@a, @k, @e, @s, @v, @now)",
            ("@a", accountId), ("@k", request.Kind), ("@e", eventId), ("@s", status), ("@v", request.Value), ("@now", Sql.Now(clock)));
        return new AnalyticsEventResult(true);
    }

    /// <summary>Events after <paramref name="afterId"/>, oldest first, for the operator.</summary>
    public async Task<List<AnalyticsEventRecord>> ReadAsync(long afterId, int limit)
    {
        await using var c = await store.OpenAsync();
        // The limit is forced into 1 to 1000: 0 reads one event, 5000 reads a thousand. Status and
        // value are the nullable columns, so they are read with null in mind.
        return await c.QueryAsync(null,
            "SELECT id, account_id, kind, event_id, status, value, created_at FROM analytics_events WHERE id > @after ORDER BY id LIMIT @l",
            r => new AnalyticsEventRecord(r.Long(0), r.GetString(1), r.GetString(2), r.GetString(3), r.Text(4),
                r.IsDBNull(5) ? null : r.Long(5), r.Long(6)),
            ("@after", afterId), ("@l", Math.Clamp(limit, 1, 1000)));
    }
}
