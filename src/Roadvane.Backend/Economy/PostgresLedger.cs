using System.Text.Json;
using System.Text.Json.Serialization;
using Npgsql;
using Roadvane.Backend.Errors;
using Roadvane.Backend.Storage;

namespace Roadvane.Backend.Economy;

/// <summary>
/// The PostgreSQL path of a ledger run: one call of the server-side function rv_apply
/// (<see cref="PostgresLedgerFunction"/>), which locks the account row, checks the request id, runs the
/// steps, writes the ledger and the request record and returns the answer, all in the one statement's
/// transaction. The row lock is held for the function's own work only, never across round trips.
/// </summary>
public static class PostgresLedger
{
    static readonly JsonSerializerOptions StepJson = new(JsonSerializerDefaults.Web) { DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull };

    public static async Task<LedgerOutcome> RunAsync(StoreDatabase store, string accountId, string? requestId, string hash, long now, LedgerPlan plan)
    {
        await using var c = await store.OpenAsync();
        try
        {
            var rows = await c.QueryAsync(null,
                "SELECT answer, saturated FROM rv_apply(@a, @r::text, @o, @h, @now, @c, @s::jsonb, @ans::jsonb, @fb)",
                r => (Answer: r.GetString(0), Saturated: r.Text(1)),
                ("@a", accountId), ("@r", requestId), ("@o", plan.Operation), ("@h", hash), ("@now", now), ("@c", plan.Currency),
                ("@s", JsonSerializer.Serialize(plan.Steps, StepJson)), ("@ans", plan.Answer), ("@fb", plan.AnswerBalance));
            var (answer, saturated) = rows[0];
            return new LedgerOutcome(answer, saturated == null ? [] : saturated.Split(','));
        }
        catch (PostgresException e) when (e.SqlState == PostgresLedgerFunction.RefusalState)
        {
            // MESSAGE is the refusal's code, DETAIL the index of the refusing step (-1: the run itself).
            var step = int.TryParse(e.Detail, out var index) && index >= 0 && index < plan.Steps.Count ? plan.Steps[index] : null;
            throw LedgerRefusal.Of((BackendErrorCode)int.Parse(e.MessageText), step, plan.Currency);
        }
    }
}
