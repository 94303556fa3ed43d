/*
 * Measures leaderboard reads over HTTP against a store filled directly through LeaderboardSeeder.
 * RunAsync calls RunStoreAsync for SQLite, then for PostgreSQL if a connection string is given. A
 * run starts a server, seeds it, signs in sampled players and loops over three timed requests,
 * checking the answers against the in-memory incomes array. Seeding must come after the tables
 * exist, because the seeder only inserts. A wrong answer throws, so medians are printed only for a
 * run whose checks passed.
 */
using System.Diagnostics;

namespace Roadvane.Bench;

/// <summary>Top 50 and around-player on an "income" leaderboard of 1,000,000 seeded players, on SQLite and PostgreSQL.</summary>
public sealed class LeaderboardBenchmark : IBenchmark
{
    public string Name => "leaderboard";
    public string Description =>
        "1,000,000 seeded players: median ms of top 50, a page at the middle of the board and around-player over loopback HTTP [--players N --pg conn]";

    public async Task RunAsync(string[] args)
    {
        var players = BenchBackends.IntArg(args, "--players", 1_000_000);
        var postgres = BenchBackends.Postgres(args);
        await RunStoreAsync("sqlite", null, players);
        if (postgres != null) await RunStoreAsync("postgres", postgres, players);
        else Console.WriteLine("postgres: skipped (set ROADVANE_TEST_POSTGRES or pass --pg <connection string>)");
    }

    static async Task RunStoreAsync(string store, string? postgres, int players)
    {
        var folder = BenchBackends.TempFolder();
        var settings = await BenchBackends.StoreSettingsAsync(store, postgres, folder);
        await using var server = await BenchBackends.StartAsync(folder, settings);

        // Income skewed like a real board: many small totals, a few large ones.
        var random = new Random(7);
        // Cubing a uniform draw gives the skew: 0.5 becomes 0.125, so the median income is about
        // 625,000 while the top approaches 5,000,000. The array is kept because the later checks
        // take their expected values from it.
        var incomes = Enumerable.Range(0, players).Select(_ => (int)(Math.Pow(random.NextDouble(), 3) * 5_000_000)).ToArray();
        var seeding = Stopwatch.StartNew();
        await LeaderboardSeeder.SeedAsync(settings.GetValueOrDefault("Storage:Provider") ?? "Sqlite", settings["Storage:ConnectionString"]!, players, i => incomes[i]);
        Console.WriteLine($"{store}: seeded {players:N0} players in {seeding.Elapsed.TotalSeconds:0.0} s");

        using var http = BenchBackends.Client(server.BaseAddress);
        var sample = Enumerable.Range(0, 100).Select(_ => random.Next(players)).ToArray();
        var tickets = new List<(int Player, string Ticket)>();
        // Signing in happens before the timed loop, and the id must match the custom id the seeder
        // wrote for player p.
        foreach (var p in sample) tickets.Add((p, await BenchBackends.SignInAsync(http, "seed-" + p)));

        var top = new List<double>();
        var deep = new List<double>();
        var around = new List<double>();
        var middle = players / 2;
        // Positions are zero-based, so with 1,000,000 players this is the income at index 500,000
        // in descending order. Ties do not change that value. A full page from here needs at least
        // 99 seeded players (99 / 2 = 49, leaving 50).
        var middleIncome = incomes.OrderByDescending(v => v).ElementAt(middle);
        // Round 0 only warms up: its answers are checked but its times are dropped. Two rounds
        // over 100 tickets leave 200 samples per request kind.
        for (var round = 0; round < 3; round++)
        {
            foreach (var (player, ticket) in tickets)
            {
                var started = Stopwatch.GetTimestamp();
                var (code, body) = await BenchBackends.PostAsync(http, "api/leaderboard", new { statisticName = "income", startPosition = 0, maxResultsCount = 50 }, ticket);
                // The time is taken before the answer is checked, so the checks do not add to it.
                if (round > 0) top.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                if (code != 0 || body.GetProperty("leaderboard").GetArrayLength() != 50) throw new InvalidOperationException($"top 50 failed: {code} {body}");

                started = Stopwatch.GetTimestamp();
                (code, body) = await BenchBackends.PostAsync(http, "api/leaderboard", new { statisticName = "income", startPosition = middle, maxResultsCount = 50 }, ticket);
                if (round > 0) deep.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                if (code != 0 || body.GetProperty("leaderboard").GetArrayLength() != 50
                    || body.GetProperty("leaderboard")[0].GetProperty("position").GetInt32() != middle
                    || body.GetProperty("leaderboard")[0].GetProperty("statValue").GetInt32() != middleIncome)
                    throw new InvalidOperationException($"page at {middle} failed: {code} {body}");

                started = Stopwatch.GetTimestamp();
                (code, body) = await BenchBackends.PostAsync(http, "api/leaderboard/around-player", new { statisticName = "income", maxResultsCount = 1 }, ticket);
                if (round > 0) around.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                var entry = body.GetProperty("leaderboard")[0];
                if (code != 0 || entry.GetProperty("statValue").GetInt32() != incomes[player])
                    throw new InvalidOperationException($"around-player failed: {code} {body}");
                // Counting over the whole incomes array is slow, so the position is checked in one
                // round and for the first sampled player only.
                if (round == 1 && player == tickets[0].Player)
                {
                    var expected = incomes.Count(v => v > incomes[player]);
                    var position = entry.GetProperty("position").GetInt32();
                    // Players with equal income may stand in any order. With 10 players above and
                    // 3 sharing this income, positions 10 to 12 are accepted.
                    if (position < expected || position > expected + incomes.Count(v => v == incomes[player]) - 1)
                        throw new InvalidOperationException($"around-player position {position}, expected about {expected}");
                }
            }
        }
        Console.WriteLine($"{store}: top 50 median {BenchBackends.Ms(Stats.Percentile(top, 50))} (p99 {BenchBackends.Ms(Stats.Percentile(top, 99))}), " +
            $"50 from position {middle:N0} median {BenchBackends.Ms(Stats.Percentile(deep, 50))} (p99 {BenchBackends.Ms(Stats.Percentile(deep, 99))}), " +
            $"around-player median {BenchBackends.Ms(Stats.Percentile(around, 50))} (p99 {BenchBackends.Ms(Stats.Percentile(around, 99))}), {top.Count} requests each");
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
