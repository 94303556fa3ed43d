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
            // Lock the account row first; the earlier answer is read afterwards, in a statement of its own,
            // so a retry that waited for the lock sees the answer its twin has just committed.
            var locked = await c.ScalarAsync(tx,
                "SELECT 1 FROM accounts WHERE id = @a" + (store.Provider == StoreProvider.Postgres ? " FOR UPDATE" : ""), ("@a", accountId));
            if (locked == null) throw new BackendException(BackendErrorCode.NotSignedIn, "The account no longer exists.");
            if (requestId != null)
            {
                var earlier = await c.QueryAsync(tx, "SELECT operation, response FROM requests WHERE account_id = @a AND request_id = @r",
                    r => (Operation: r.GetString(0), Response: r.GetString(1)), ("@a", accountId), ("@r", requestId));
                if (earlier.Count > 0)
                {
                    if (earlier[0].Operation != operation)
                        throw new BackendException(BackendErrorCode.InvalidRequest, "This request id was already used for another operation.");
                    return JsonSerializer.Deserialize<T>(earlier[0].Response, Json)!;
                }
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
