using System.Collections.Concurrent;
using System.Diagnostics;

namespace Roadvane.Bench;

/// <summary>200 concurrent clients buying refills on a loopback server, on SQLite and on PostgreSQL: paced, then flat out.</summary>
public sealed class PurchaseBenchmark : IBenchmark
{
    /// <summary>The paced run's gap between one client's purchases when none is given.</summary>
    const int PacedIntervalMs = 100;

    public string Name => "purchase";
    public string Description =>
        "200 concurrent clients purchasing over loopback HTTP, paced (a purchase per client every 100 ms) and closed loop; " +
        "requests/s, p50, p99, errors by code [--clients N --accounts N (clients share them; default one each) --each N " +
        "--interval-ms N (one mode only; 0 = closed loop) --pg conn]";

    public async Task RunAsync(string[] args)
    {
        var clients = BenchBackends.IntArg(args, "--clients", 200);
        var each = BenchBackends.IntArg(args, "--each", 100);
        // Fewer accounts than clients: several clients buy on one account at once, so their purchases
        // queue on that account's row lock (how long a purchase holds it decides their throughput).
        var accounts = Math.Clamp(BenchBackends.IntArg(args, "--accounts", clients), 1, clients);
        // Paced: each client sends on its own fixed schedule, one purchase every interval, like players who
        // do other things in between. Closed loop (0): each client sends its next purchase as soon as the
        // last one is answered (saturation). Without --interval-ms both run.
        var given = BenchBackends.IntArg(args, "--interval-ms", -1);
        int[] intervals = given >= 0 ? [given] : [PacedIntervalMs, 0];
        var postgres = BenchBackends.Postgres(args);
        foreach (var interval in intervals)
        {
            await RunStoreAsync("sqlite", null, clients, accounts, each, interval);
            if (postgres != null) await RunStoreAsync("postgres", postgres, clients, accounts, each, interval);
            else Console.WriteLine("postgres: skipped (set ROADVANE_TEST_POSTGRES or pass --pg <connection string>)");
        }
    }

    static async Task RunStoreAsync(string store, string? postgres, int clients, int accounts, int each, int interval)
    {
        var folder = BenchBackends.TempFolder();
        await using var server = await BenchBackends.StartAsync(folder, await BenchBackends.StoreSettingsAsync(store, postgres, folder));
        using var http = BenchBackends.Client(server.BaseAddress);

        // Each account: money for every purchase of the clients on it (TimeOut costs 300 VC).
        var players = await Task.WhenAll(Enumerable.Range(0, accounts).Select(async a =>
        {
            var ticket = await BenchBackends.SignInAsync(http, $"bench-{a}");
            var onIt = clients / accounts + (a < clients % accounts ? 1 : 0);
            await BenchBackends.EarnAsync(http, ticket, (long)onIt * (each * 300 + 300));
            return ticket;
        }));
        var tickets = Enumerable.Range(0, clients).Select(i => players[i % accounts]).ToArray();
        var purchase = new { itemId = "TimeOut", catalogVersion = "1", virtualCurrency = "VC", price = 300 };
        // Warm-up: one purchase per client, not measured.
        await Task.WhenAll(tickets.Select(t => BenchBackends.PostAsync(http, "api/purchase", purchase, t)));

        var latencies = new ConcurrentBag<double>();
        var errors = new ConcurrentDictionary<int, int>();
        var wall = Stopwatch.StartNew();
        await Task.WhenAll(tickets.Select(async (ticket, i) =>
        {
            // Paced clients keep their own schedule, spread over one interval, so they neither send all in
            // the same instant nor fall into step with each other when answers come back together.
            var due = TimeSpan.FromMilliseconds(interval * (double)i / clients);
            for (var n = 0; n < each - 1; n++)
            {
                if (interval > 0)
                {
                    var wait = due - wall.Elapsed;
                    if (wait > TimeSpan.Zero) await Task.Delay(wait);
                    due += TimeSpan.FromMilliseconds(interval);
                }
                var started = Stopwatch.GetTimestamp();
                var (code, _) = await BenchBackends.PostAsync(http, "api/purchase", purchase, ticket, Guid.NewGuid().ToString("N"));
                latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                if (code != 0) errors.AddOrUpdate(code, 1, (_, c) => c + 1);
            }
        }));
        wall.Stop();
        var samples = latencies.ToList();
        var on = accounts == clients ? "" : $" on {accounts} accounts";
        Console.WriteLine($"{store}: {clients} clients{on} x {each - 1} purchases{(interval > 0 ? $" paced every {interval} ms" : " closed loop")} = {samples.Count} requests in {wall.Elapsed.TotalSeconds:0.00} s: " +
            $"{samples.Count / wall.Elapsed.TotalSeconds:0} requests/s, p50 {BenchBackends.Ms(Stats.Percentile(samples, 50))}, " +
            $"p99 {BenchBackends.Ms(Stats.Percentile(samples, 99))}, errors: " +
            (errors.IsEmpty ? "none" : string.Join(", ", errors.OrderBy(e => e.Key).Select(e => $"{e.Key} x{e.Value}"))));
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
