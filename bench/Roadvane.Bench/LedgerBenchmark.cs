/*
 * Stress-tests request ids and money bookkeeping with two servers on one store. RunStoreAsync
 * prepares players, draws the whole plan from a seeded random, and makes the video sessions the
 * plan needs. It then sends the steps concurrently, collecting answers by request id in outcomes
 * and counting codes. Last it reads the database directly and compares it with the plan and the
 * answers. A failed check is printed as FAIL, not thrown.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Roadvane.Backend.Storage;

namespace Roadvane.Bench;

/// <summary>
/// Mixed money and item operations across two server instances sharing one store, many of them retried
/// on the other instance with the same request id; then checks that every balance equals the sum of its
/// account's ledger, the statistics match the ledger, and no request was applied twice.
/// </summary>
public sealed class LedgerBenchmark : IBenchmark
{
    public string Name => "ledger";
    public string Description => "mixed operations on two servers sharing one store, then a ledger check [--players N --ops N --pg conn]";

    /// <summary>
    /// LedgerRows is the number of ledger rows one successful operation must leave under its
    /// request id; the final check depends on it.
    /// </summary>
    sealed record Op(string Path, object Body, int LedgerRows);

    public async Task RunAsync(string[] args)
    {
        var players = BenchBackends.IntArg(args, "--players", 100);
        var ops = BenchBackends.IntArg(args, "--ops", 4000);
        var postgres = BenchBackends.Postgres(args);
        if (postgres != null) await RunStoreAsync("postgres", postgres, players, ops);
        else Console.WriteLine("postgres: skipped (set ROADVANE_TEST_POSTGRES or pass --pg <connection string>)");
        await RunStoreAsync("sqlite", null, players, ops);
    }

    static async Task RunStoreAsync(string store, string? postgres, int playerCount, int opCount)
    {
        var folder = BenchBackends.TempFolder();
        var settings = await BenchBackends.StoreSettingsAsync(store, postgres, folder);
        await using var first = await BenchBackends.StartAsync(folder, settings);
        // The same folder and settings as the first server, so both work on one store.
        await using var second = await BenchBackends.StartAsync(folder, settings);
        using var httpA = BenchBackends.Client(first.BaseAddress);
        using var httpB = BenchBackends.Client(second.BaseAddress);
        var hosts = new[] { httpA, httpB };

        var players = new List<(string Ticket, string Truck)>();
        for (var i = 0; i < playerCount; i++)
        {
            var ticket = await BenchBackends.SignInAsync(hosts[i % 2], $"ledger-{i}");
            // The grant goes to the server that did not issue the ticket, so a ticket has to work
            // on both before the run starts.
            var (_, truck) = await BenchBackends.PostAsync(hosts[(i + 1) % 2], "api/characters/grant",
                new { catalogVersion = "1", itemId = "truck_01", characterName = "Default Truck" }, ticket);
            await BenchBackends.EarnAsync(hosts[i % 2], ticket, 3000);
            players.Add((ticket, truck.GetProperty("characterId").GetString()!));
        }

        var random = new Random(11);
        var accessories = new[] { ("guard_01", 600), ("roof_02", 800), ("exhaust_01", 400), ("color_03", 400) };
        Op Pick(string truck)
        {
            // The thresholds are cumulative: 35% add, 25% subtract, 20% TimeOut or FuelOut, 8%
            // accessory, 7% avatar and 5% daily gift. A roll of 83, for example, buys an
            // accessory. A new case must shift the limits after it.
            var roll = random.Next(100);
            // A watched video's coins; its session is made before the run (below), one per add.
            if (roll < 35) return new Op("api/currency/add", "", 1);
            // The upper bound is exclusive, so amounts run from 50 to 500.
            if (roll < 60) return new Op("api/currency/subtract", new { virtualCurrency = "VC", amount = random.Next(50, 501) }, 1);
            if (roll < 80)
            {
                var (item, price) = random.Next(2) == 0 ? ("TimeOut", 300) : ("FuelOut", 450);
                return new Op("api/purchase", new { itemId = item, catalogVersion = "1", virtualCurrency = "VC", price }, 1);
            }
            if (roll < 88)
            {
                var (item, price) = accessories[random.Next(accessories.Length)];
                return new Op("api/purchase/for-character", new { itemId = item, characterId = truck, catalogVersion = "1", virtualCurrency = "VC", price }, 1);
            }
            if (roll < 95) return new Op("api/purchase", new { itemId = "avatar_" + random.Next(20), catalogVersion = "1", virtualCurrency = "VC", price = 250 }, 1);
            // The one operation here expected to write two ledger rows, so a single row counts as
            // partial.
            return new Op("api/purchase", new { itemId = "daily_gift", catalogVersion = "1", virtualCurrency = "VC", price = 0 }, 2);
        }

        // ToList fixes the plan before any sending: the draws happen once and on one thread, since
        // Random is not thread-safe and a second enumeration would draw different steps. About a
        // quarter are marked for retry, so 4,000 operations make roughly 5,000 requests.
        var plan = Enumerable.Range(0, opCount).Select(i =>
        {
            var p = random.Next(players.Count);
            var op = Pick(players[p].Truck);
            return (Player: p, Op: op, RequestId: $"op-{i}", Host: random.Next(2), Retry: random.Next(100) < 25);
        }).ToList();

        for (var i = 0; i < plan.Count; i++)
        {
            if (plan[i].Op.Path != "api/currency/add") continue;
            var session = await BenchBackends.WatchVideoAsync(hosts[i % 2], players[plan[i].Player].Ticket);
            // Plan entries are value tuples, so the changed copy must be stored back. Both sends
            // of a retried step then carry the same session.
            plan[i] = plan[i] with { Op = plan[i].Op with { Body = BenchBackends.VideoReward(session) } };
        }

        var outcomes = new ConcurrentDictionary<string, ConcurrentBag<(int Code, string Body)>>();
        var codes = new ConcurrentDictionary<int, int>();
        // Limits steps, not requests: 64 steps that all retry have 128 requests in flight.
        var gate = new SemaphoreSlim(64);
        var wall = Stopwatch.StartNew();
        await Task.WhenAll(plan.Select(async step =>
        {
            // The slot is released in a finally block; otherwise failed sends would use up the
            // slots and leave the remaining steps waiting forever.
            await gate.WaitAsync();
            try
            {
                var ticket = players[step.Player].Ticket;
                var sends = new List<Task<(int, JsonElement)>> { BenchBackends.PostAsync(hosts[step.Host], step.Op.Path, step.Op.Body, ticket, step.RequestId) };
                // The first send has not been awaited yet, so the two copies overlap. 1 - Host
                // picks the other server, and the shared request id marks them as one operation.
                if (step.Retry) sends.Add(BenchBackends.PostAsync(hosts[1 - step.Host], step.Op.Path, step.Op.Body, ticket, step.RequestId));
                foreach (var (code, body) in await Task.WhenAll(sends))
                {
                    // Bodies are kept only for successes, as raw text, so the later comparison of
                    // two answers is exact.
                    outcomes.GetOrAdd(step.RequestId, _ => []).Add((code, code == 0 ? body.GetRawText() : ""));
                    codes.AddOrUpdate(code, 1, (_, n) => n + 1);
                }
            }
            finally { gate.Release(); }
        }));
        wall.Stop();
        var sent = codes.Values.Sum();
        Console.WriteLine($"{store}: {sent} requests ({plan.Count(p => p.Retry)} ids sent twice, to both servers at once) in {wall.Elapsed.TotalSeconds:0.00} s " +
            $"= {sent / wall.Elapsed.TotalSeconds:0} requests/s; answers: {string.Join(", ", codes.OrderBy(c => c.Key).Select(c => $"{c.Key} x{c.Value}"))}");

        // --- the check, straight on the shared store ---
        var db = first.Services.GetRequiredService<StoreDatabase>();
        await using var c = await db.OpenAsync();
        // Reads the balance, the ledger sum, credits, debits turned positive, and the two
        // statistics per account. COALESCE makes the sums 0 for an account without matching ledger
        // rows.
        var accounts = await c.QueryAsync(null,
            "SELECT a.id, a.vc, COALESCE((SELECT SUM(amount) FROM ledger l WHERE l.account_id = a.id), 0), " +
            "COALESCE((SELECT SUM(amount) FROM ledger l WHERE l.account_id = a.id AND amount > 0), 0), " +
            "COALESCE((SELECT -SUM(amount) FROM ledger l WHERE l.account_id = a.id AND amount < 0), 0), " +
            "(SELECT value FROM statistics s WHERE s.account_id = a.id AND s.name = 'income'), " +
            "(SELECT value FROM statistics s WHERE s.account_id = a.id AND s.name = 'expense') FROM accounts a",
            r => (Id: r.GetString(0), Vc: r.Long(1), Sum: r.Long(2), Credits: r.Long(3), Debits: r.Long(4), Income: r.Long(5), Expense: r.Long(6)));
        // An account with credits of 3,000 and debits of 200 must hold 2,800, with income 3,000
        // and expense 200. A negative balance fails even when it equals the ledger sum.
        var balanceOff = accounts.Count(a => a.Vc != a.Sum || a.Vc < 0);
        var statsOff = accounts.Count(a => a.Income != a.Credits || a.Expense != a.Debits);
        // The prefix limits the count to the planned operations and leaves out rows from the
        // setup.
        var ledgerRows = await c.QueryAsync(null, "SELECT request_id, COUNT(*) FROM ledger WHERE request_id LIKE 'op-%' GROUP BY request_id",
            r => (Id: r.GetString(0), Rows: r.Long(1)));
        var rowsById = ledgerRows.ToDictionary(r => r.Id, r => r.Rows);
        var twice = 0;
        var missing = 0;
        var differing = 0;
        foreach (var step in plan)
        {
            var answers = outcomes[step.RequestId].ToList();
            var succeeded = answers.Where(a => a.Code == 0).ToList();
            // An id without ledger rows is not in the dictionary, which leaves rows at 0.
            rowsById.TryGetValue(step.RequestId, out var rows);
            // The counters can overlap: a successful one-row operation that left two rows adds to
            // both twice and missing. An operation whose answers were all refusals must have left
            // none.
            if (rows > step.Op.LedgerRows) twice++;
            if (succeeded.Count > 0 && rows != step.Op.LedgerRows) missing++;
            if (succeeded.Count == 0 && rows != 0) missing++;
            // Compares successes only; one success beside one refusal is not counted here.
            if (succeeded.Select(a => a.Body).Distinct().Count() > 1) differing++;
        }
        var totalBalance = accounts.Sum(a => a.Vc);
        // Answers with code 1500 are reported as internal errors and fail the run, while other
        // non-zero codes do not by themselves.
        var internalErrors = codes.GetValueOrDefault(1500);
        Console.WriteLine($"{store}: ledger check over {accounts.Count} accounts, {rowsById.Values.Sum()} ledger rows of the run, total balance {totalBalance}: " +
            $"balance = ledger sum {(balanceOff == 0 ? "OK" : $"FAILED for {balanceOff} accounts")}; " +
            $"income/expense = ledger credits/debits {(statsOff == 0 ? "OK" : $"FAILED for {statsOff} accounts")}; " +
            $"applied twice {twice}, lost or partial {missing}, retries answered differently {differing}, internal errors {internalErrors} " +
            $"=> {(balanceOff + statsOff + twice + missing + differing + internalErrors == 0 ? "PASS" : "FAIL")}");
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
