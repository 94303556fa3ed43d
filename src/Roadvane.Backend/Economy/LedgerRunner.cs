using System.Text.Json;
using Roadvane.Backend.Errors;
using Roadvane.Backend.Storage;

namespace Roadvane.Backend.Economy;

/// <summary>
/// Runs a money operation as one transaction on the caller's account, applied at most once per
/// request id: the answer of a successful run is stored with the moves, and a retry with the same id
/// gets that answer back without moving anything again. Refused runs store nothing (they moved nothing).
/// </summary>
public sealed class LedgerRunner(StoreDatabase store, TimeProvider clock)
{
    public const string RequestIdHeader = "Idempotency-Key";

    static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public Task<T> RunAsync<T>(string accountId, string? requestId, string operation, Func<LedgerTransaction, Task<T>> body)
    {
        if (requestId != null)
            requestId = Accounts.InputRules.Token(requestId, 100, RequestIdHeader);
        return store.InTransactionAsync(async (c, tx) =>
        {
            // Lock the account row and read any earlier answer to this request id in one round trip.
            var rows = await c.QueryAsync(tx,
                "SELECT r.operation, r.response FROM accounts a LEFT JOIN requests r ON r.account_id = a.id AND r.request_id = @r " +
                "WHERE a.id = @a" + (store.Provider == StoreProvider.Postgres ? " FOR UPDATE OF a" : ""),
                r => (Operation: r.Text(0), Response: r.Text(1)), ("@a", accountId), ("@r", requestId ?? ""));
            if (rows.Count == 0) throw new BackendException(BackendErrorCode.NotSignedIn, "The account no longer exists.");
            if (requestId != null && rows[0].Response is { } stored)
            {
                if (rows[0].Operation != operation)
                    throw new BackendException(BackendErrorCode.InvalidRequest, "This request id was already used for another operation.");
                return JsonSerializer.Deserialize<T>(stored, Json)!;
            }
            var now = Sql.Now(clock);
            var result = await body(new LedgerTransaction(c, tx, accountId, requestId, operation, now));
            if (requestId != null)
                await c.ExecuteAsync(tx, "INSERT INTO requests (account_id, request_id, operation, response, created_at) VALUES (@a, @r, @o, @s, @now)",
                    ("@a", accountId), ("@r", requestId), ("@o", operation), ("@s", JsonSerializer.Serialize(result, Json)), ("@now", now));
            return result;
        });
    }
}
