using System.Data.Common;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Roadvane.Backend.Errors;
using Roadvane.Backend.Storage;

namespace Roadvane.Backend.Economy;

/// <summary>
/// Runs a money or item operation as one transaction on the caller's account, applied at most once per
/// request id: the answer of a successful run is stored with the moves, and a retry with the same id
/// and the same request gets that answer back without moving anything again. The id is bound to its
/// request by a hash of the operation and the body: the same id with another request is refused (1017),
/// never answered with the first request's result. Refused runs store nothing (they moved nothing).
/// SQLite runs the steps as statements on its writer; PostgreSQL runs them in one call of the
/// server-side function (one round trip, the row lock held only inside the database).
/// </summary>
public sealed class LedgerRunner(StoreDatabase store, TimeProvider clock, ILogger<LedgerRunner> log, Telemetry.BackendMetrics metrics)
{
    public const string RequestIdHeader = "Idempotency-Key";

    static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <param name="request">The request as read; its hash binds the request id.</param>
    /// <param name="answer">The answer; its "balance" is filled in by the run when <paramref name="answerBalance"/> is set.</param>
    public async Task<T> RunAsync<T>(string accountId, string? requestId, object request, string operation, string currency,
        IReadOnlyList<LedgerStep> steps, T answer, bool answerBalance = false)
    {
        if (requestId != null)
            requestId = Accounts.InputRules.Token(requestId, 100, RequestIdHeader);
        var plan = new LedgerPlan(operation, currency, steps, JsonSerializer.Serialize(answer, Json), answerBalance);
        var hash = RequestHash(operation, request);
        var now = Sql.Now(clock);
        LedgerOutcome outcome;
        try
        {
            outcome = store.Provider == StoreProvider.Postgres
                ? await PostgresLedger.RunAsync(store, accountId, requestId, hash, now, plan)
                : await store.InTransactionAsync((c, tx) => RunStatementsAsync(c, tx, accountId, requestId, hash, now, plan));
        }
        catch (BackendException e)
        {
            metrics.MoneyOperation(operation, e.Code.ToString());
            throw;
        }
        metrics.MoneyOperation(operation, "applied");
        foreach (var statistic in outcome.Saturated)
            log.LogWarning("Statistic {Statistic} of account {Account} reached 2147483647; its later bookings stop there", statistic, accountId);
        return JsonSerializer.Deserialize<T>(outcome.Answer, Json)!;
    }

    /// <summary>Hex SHA-256 of the operation and the request as read (so spacing or key order of the body do not matter).</summary>
    public static string RequestHash(string operation, object request) =>
        Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(operation + "\n" + JsonSerializer.Serialize(request, request.GetType(), Json))));

    static async Task<LedgerOutcome> RunStatementsAsync(DbConnection c, DbTransaction tx, string accountId, string? requestId, string hash, long now, LedgerPlan plan)
    {
        var t = new LedgerTransaction(c, tx, accountId, requestId, plan.Operation, plan.Currency, now);
        // Lock the account row first; the earlier answer is read afterwards, in a statement of its own,
        // so a retry that waited for the lock sees the answer its twin has just committed.
        if (!await t.LockAsync())
            throw LedgerRefusal.Of(BackendErrorCode.NotSignedIn, null, plan.Currency);
        if (requestId != null)
        {
            var earlier = await c.QueryAsync(tx, "SELECT operation, request_hash, response FROM requests WHERE account_id = @a AND request_id = @r",
                r => (Operation: r.GetString(0), Hash: r.Text(1), Response: r.GetString(2)), ("@a", accountId), ("@r", requestId));
            if (earlier.Count > 0)
            {
                if (earlier[0].Operation != plan.Operation || (earlier[0].Hash != null && earlier[0].Hash != hash))
                    throw LedgerRefusal.Of(BackendErrorCode.RequestIdConflict, null, plan.Currency);
                return new LedgerOutcome(earlier[0].Response, []);
            }
        }
        foreach (var step in plan.Steps) await t.ApplyAsync(step);

        var answer = JsonNode.Parse(plan.Answer)!.AsObject();
        if (plan.AnswerBalance) answer["balance"] = t.Balance;
        if (t.FirstTruck is { } truck)
        {
            answer["characterId"] = truck.Id;
            answer["characterName"] = truck.Name;
        }
        var text = answer.ToJsonString();
        if (requestId != null)
            await c.ExecuteAsync(tx, "INSERT INTO requests (account_id, request_id, operation, request_hash, response, created_at) VALUES (@a, @r, @o, @h, @s, @now)",
                ("@a", accountId), ("@r", requestId), ("@o", plan.Operation), ("@h", hash), ("@s", text), ("@now", now));
        return new LedgerOutcome(text, t.Saturated);
    }
}
