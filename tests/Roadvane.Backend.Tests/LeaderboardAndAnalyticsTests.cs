/*
 * Checks over HTTP how the backend ranks income, records analytics, guards the operator route,
 * filters host names and serves health, config and catalog. Each test runs once per store and
 * starts its own TestBackend, so the board holds just that test's players and ranks can be
 * asserted as exact numbers. Players post through Player.PostAsync, which sends their session
 * ticket, while requests that need no player go straight through b.Http. An answer is read with
 * Ok() for its payload or with Fails(code) for the refusal expected.
 */
using System.Net.Http.Json;
using Roadvane.Backend.Contracts;
using Roadvane.Backend.Errors;

namespace Roadvane.Backend.Tests;

public class LeaderboardAndAnalyticsTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task Leaderboard_ranks_by_income_from_position_zero_and_finds_the_player(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        var players = new List<Player>();
        // The creation order differs from the rank order: players[0] ends up third, players[1]
        // first, players[2] second and players[3] last. Rows returned in order of insertion would
        // fail the name check below.
        foreach (var (money, name) in new[] { (300, "Third Co"), (900, "First Co"), (500, "Second Co"), (0, "Fourth Co") })
        {
            var p = await b.NewPlayerAsync(money);
            (await p.PostAsync<UpdateDisplayNameResult>("api/player/display-name", new UpdateDisplayNameRequest(name))).Ok();
            players.Add(p);
        }
        // Spending does not lower income.
        (await players[1].PostAsync<ModifyCurrencyResult>("api/currency/subtract", new ModifyCurrencyRequest("VC", 800))).Ok();

        // First Co has 100 left after spending 800 of its 900, yet must still lead with 900,
        // because the board sorts by income and not by balance.
        var top = (await players[0].PostAsync<LeaderboardResult>("api/leaderboard", new LeaderboardRequest("income", 0, 50))).Ok().Leaderboard;
        Assert.Equal(["First Co", "Second Co", "Third Co", "Fourth Co"], top.Select(e => e.DisplayName));
        Assert.Equal([0, 1, 2, 3], top.Select(e => e.Position));
        Assert.Equal([900, 500, 300, 0], top.Select(e => e.StatValue));

        // Start 2 with count 1 skips First Co and Second Co and leaves one row.
        var page = (await players[0].PostAsync<LeaderboardResult>("api/leaderboard", new LeaderboardRequest("income", 2, 1))).Ok().Leaderboard;
        Assert.Equal("Third Co", Assert.Single(page).DisplayName);

        // A window of one row has room for the caller alone, so this is how a player's own rank is
        // read.
        var mine = (await players[0].PostAsync<LeaderboardResult>("api/leaderboard/around-player", new LeaderboardAroundPlayerRequest("income", 1))).Ok().Leaderboard;
        var entry = Assert.Single(mine);
        Assert.Equal((2, players[0].Id, 300), (entry.Position, entry.AccountId, entry.StatValue));

        // Second Co is at position 1, so a window of 3 has one neighbour on either side and covers
        // positions 0 to 2.
        var around = (await players[2].PostAsync<LeaderboardResult>("api/leaderboard/around-player", new LeaderboardAroundPlayerRequest("income", 3))).Ok().Leaderboard;
        Assert.Equal(["First Co", "Second Co", "Third Co"], around.Select(e => e.DisplayName));
        Assert.Equal([0, 1, 2], around.Select(e => e.Position));
        // At either end the window shifts instead of shrinking.
        var last = (await players[3].PostAsync<LeaderboardResult>("api/leaderboard/around-player", new LeaderboardAroundPlayerRequest("income", 3))).Ok().Leaderboard;
        // Fourth Co at position 3 has nobody below it, so the window of 3 moves up to positions 1
        // to 3.
        Assert.Equal([("Second Co", 1), ("Third Co", 2), ("Fourth Co", 3)], last.Select(e => (e.DisplayName, e.Position)));
        // The leader has nobody above it, so the window of 2 extends downwards to positions 0 and
        // 1.
        var first = (await players[1].PostAsync<LeaderboardResult>("api/leaderboard/around-player", new LeaderboardAroundPlayerRequest("income", 2))).Ok().Leaderboard;
        Assert.Equal([("First Co", 0), ("Second Co", 1)], first.Select(e => (e.DisplayName, e.Position)));

        (await players[0].PostAsync<LeaderboardResult>("api/leaderboard", new LeaderboardRequest("expense", 0, 50))).Fails(BackendErrorCode.UnknownStatistic);
        (await players[0].PostAsync<LeaderboardResult>("api/leaderboard", new LeaderboardRequest("income", 0, 0))).Fails(BackendErrorCode.InvalidRequest);
        (await players[0].PostAsync<LeaderboardResult>("api/leaderboard", new LeaderboardRequest("income", -1, 5))).Fails(BackendErrorCode.InvalidRequest);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Own_rank_is_exact_across_income_bands_and_after_moves(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        var players = new List<Player>();
        // 4095 and 4096, like 8191 and 9000, lie on either side of a multiple of 4096. The two
        // 4096s and the two zeros are ties that the income alone cannot order.
        foreach (var money in new[] { 0, 4095, 4096, 8191, 9000, 20000, 4096, 0 })
            players.Add(await b.NewPlayerAsync(money));

        // Rebuilds the expected order from the incomes the server reports at that moment, so the
        // same check works before and after the moves without fixed ranks.
        async Task CheckAll()
        {
            var incomes = new Dictionary<string, int>();
            foreach (var p in players) incomes[p.Id] = await p.StatisticAsync("income");
            // Equal incomes are ordered by account id, compared ordinally. A culture-aware
            // comparison could sort the ids differently and make tied ranks disagree with the
            // server's.
            var order = incomes.OrderByDescending(e => e.Value).ThenBy(e => e.Key, StringComparer.Ordinal).Select(e => e.Key).ToList();
            foreach (var p in players)
            {
                var own = Assert.Single((await p.PostAsync<LeaderboardResult>("api/leaderboard/around-player",
                    new LeaderboardAroundPlayerRequest("income", 1))).Ok().Leaderboard);
                Assert.Equal(order.IndexOf(p.Id), own.Position);
            }
            // The player counts of the income buckets must add up to the 8 players. A move that
            // entered a new bucket without leaving the old one would raise the sum, and the
            // reverse would lower it.
            Assert.Equal(players.Count, await b.ScalarAsync("SELECT SUM(players) FROM statistic_buckets WHERE name = 'income'"));
        }

        await CheckAll();
        // Player 0 jumps from 0 to 8500, past two multiples of 4096, and player 1 crosses from
        // 4095 to 4096 by a single coin, which puts it level with players 2 and 6.
        await players[0].EarnAsync(8500);
        await players[1].EarnAsync(1);
        // The other six players claim the gift at the same time, so their updates compete with
        // each other. The size of the gift does not matter, since CheckAll reads the incomes
        // again.
        await Task.WhenAll(players.Skip(2).Select(p => p.PostAsync<PurchaseItemResult>("api/purchase", new PurchaseItemRequest("daily_gift", "1", "VC", 0, null, null))));
        await CheckAll();
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Pages_from_any_start_position_are_slices_of_the_whole_board(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        // Several players per band, ties inside a band, empty bands between: 0, 1-4095, 4096.., 12288..
        var players = new List<Player>();
        foreach (var money in new[] { 0, 0, 0, 10, 10, 4095, 4096, 4096, 5000, 8191, 12_288, 20_000, 20_000, 30_000, 0, 10 })
            players.Add(await b.NewPlayerAsync(money));
        var board = new List<(string Id, int Income)>();
        foreach (var p in players) board.Add((p.Id, await p.StatisticAsync("income")));
        // The reference board, sorted in memory: 30000, 20000 twice, 12288, 8191, 5000, 4096
        // twice, 4095, 10 three times and 0 four times.
        var order = board.OrderByDescending(e => e.Income).ThenBy(e => e.Id, StringComparer.Ordinal).ToList();

        var reader = players[0];
        // Starts 0 to 15 with three page sizes make 48 requests. Start 7 with count 3 must give
        // 4096, 4095 and 10, which crosses two band edges, and start 15 gives one row for each
        // count because a page is cut at the end of the board.
        for (var start = 0; start < order.Count; start++)
            foreach (var count in new[] { 1, 3, 100 })
            {
                var page = (await reader.PostAsync<LeaderboardResult>("api/leaderboard", new LeaderboardRequest("income", start, count))).Ok().Leaderboard;
                // Positions count from the top of the whole board, not of the page, hence start +
                // i.
                var expected = order.Skip(start).Take(count).Select((e, i) => (start + i, e.Id, e.Income));
                Assert.Equal(expected, page.Select(e => (e.Position, e.AccountId, e.StatValue)));
            }

        // The board's size bounds the start position; a page has at most 100 rows.
        (await reader.PostAsync<LeaderboardResult>("api/leaderboard", new LeaderboardRequest("income", order.Count, 10))).Fails(BackendErrorCode.InvalidRequest);
        (await reader.PostAsync<LeaderboardResult>("api/leaderboard", new LeaderboardRequest("income", int.MaxValue, 10))).Fails(BackendErrorCode.InvalidRequest);
        (await reader.PostAsync<LeaderboardResult>("api/leaderboard", new LeaderboardRequest("income", 0, 101))).Fails(BackendErrorCode.InvalidRequest);
        (await reader.PostAsync<LeaderboardResult>("api/leaderboard/around-player", new LeaderboardAroundPlayerRequest("income", 101))).Fails(BackendErrorCode.InvalidRequest);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Analytics_events_are_recorded_and_read_by_the_operator_only(Store store)
    {
        // The operator key has to be configured here for the read with the same key further down
        // to succeed.
        await using var b = await TestBackend.StartAsync(store, new Dictionary<string, string?> { ["Operator:Key"] = TestBackend.OperatorKey });
        var p = await b.NewPlayerAsync();
        (await p.PostAsync<AnalyticsEventResult>("api/analytics/events", new AnalyticsEventRequest("progression", "level3", "Start", null))).Ok();
        (await p.PostAsync<AnalyticsEventResult>("api/analytics/events", new AnalyticsEventRequest("design", "Menu:DailyGift", null, null))).Ok();
        (await p.PostAsync<AnalyticsEventResult>("api/analytics/events", new AnalyticsEventRequest("progression", "level3", "Maybe", null))).Fails(BackendErrorCode.InvalidRequest);
        (await p.PostAsync<AnalyticsEventResult>("api/analytics/events", new AnalyticsEventRequest("shout", "x", null, null))).Fails(BackendErrorCode.InvalidRequest);

        using var request = new HttpRequestMessage(HttpMethod.Get, "operator/analytics");
        request.Headers.Add("X-Operator-Key", TestBackend.OperatorKey);
        var events = await (await b.Http.SendAsync(request)).Content.ReadFromJsonAsync<List<AnalyticsEventRecord>>();
        // The two refused events must be absent. The accepted ones come back in the order they
        // were posted, and a missing status stays null.
        Assert.Equal([("progression", "level3", "Start"), ("design", "Menu:DailyGift", null)], events!.Select(e => (e.Kind, e.EventId, e.Status)));
        Assert.All(events!, e => Assert.Equal(p.Id, e.AccountId));

        // An HttpRequestMessage can be sent once, so the wrong key needs a message of its own. A
        // wrong key and a missing one must get the same refusal.
        using var wrong = new HttpRequestMessage(HttpMethod.Get, "operator/analytics");
        wrong.Headers.Add("X-Operator-Key", "guess");
        (await Answer<object>.ReadAsync(await b.Http.SendAsync(wrong))).Fails(BackendErrorCode.NotAllowed);
        (await Answer<object>.ReadAsync(await b.Http.GetAsync("operator/analytics"))).Fails(BackendErrorCode.NotAllowed);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Operator_key_must_be_long_and_wrong_keys_are_limited(Store store)
    {
        // Record.ExceptionAsync returns the startup exception as a value, so its type and message
        // can be checked. The nine-character key must keep the server from starting, and the
        // message must name the setting to correct.
        var start = await Record.ExceptionAsync(() => TestBackend.StartAsync(store, new Dictionary<string, string?> { ["Operator:Key"] = "short-key" }));
        Assert.IsType<Hosting.BackendStartException>(start);
        Assert.Contains("Operator:Key", start.Message);

        await using var b = await TestBackend.StartAsync(store, new Dictionary<string, string?>
        {
            ["Operator:Key"] = TestBackend.OperatorKey,
            ["Operator:FailedAttemptsPerMinute"] = "3",
        });
        async Task<HttpResponseMessage> Read(string key)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "operator/analytics");
            request.Headers.Add("X-Operator-Key", key);
            return await b.Http.SendAsync(request);
        }
        // This read shows that the key works, so its refusal later can be put down to the lockout.
        // It must not use up an attempt either: if it did, guess-2 would already get
        // TooManyRequests.
        Assert.True((await Read(TestBackend.OperatorKey)).IsSuccessStatusCode);
        // guess-0 to guess-2 spend the three attempts allowed, so guess-3 is the first to be
        // limited. The keys differ, so repeating the same wrong key is not what counts.
        for (var i = 0; i < 3; i++) (await Answer<object>.ReadAsync(await Read("guess-" + i))).Fails(BackendErrorCode.NotAllowed);
        (await Answer<object>.ReadAsync(await Read("guess-3"))).Fails(BackendErrorCode.TooManyRequests);
        // Locked out for the minute: the right key is refused too, with a time to come back.
        var locked = await Read(TestBackend.OperatorKey);
        (await Answer<object>.ReadAsync(locked)).Fails(BackendErrorCode.TooManyRequests);
        Assert.Equal(429, (int)locked.StatusCode);
        Assert.True(locked.Headers.RetryAfter != null);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Host_names_come_from_the_allowed_hosts_setting(Store store)
    {
        await using var b = await TestBackend.StartAsync(store, new Dictionary<string, string?> { ["AllowedHosts"] = "play.example.com" });
        // Overrides the Host header while the connection still goes to the test server, so a
        // foreign name reaches it without being looked up.
        async Task<HttpResponseMessage> Health(string host)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "health");
            request.Headers.Host = host;
            return await b.Http.SendAsync(request);
        }
        Assert.True((await Health("play.example.com")).IsSuccessStatusCode);
        // The loopback address gets no exemption once the setting names a host. The last name
        // begins with the allowed one, so a match by prefix would let it through and fail here.
        foreach (var host in new[] { "127.0.0.1", "evil.example", "play.example.com.evil.example" })
        {
            var refused = await Health(host);
            // The refusal must carry the backend's own error record as its body, not just a bare
            // 400 status.
            Assert.Equal(400, (int)refused.StatusCode);
            (await Answer<object>.ReadAsync(refused)).Fails(BackendErrorCode.InvalidRequest);
        }
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Health_and_remote_config_need_no_sign_in(Store store)
    {
        await using var b = await TestBackend.StartAsync(store, new Dictionary<string, string?> { ["RemoteConfig:AllowLogin"] = "false" });
        Assert.Equal("ok", (await b.Http.GetFromJsonAsync<HealthResult>("health"))!.Status);
        // Compares the exact text: the setting's string "false" must arrive as a JSON boolean, and
        // a further key or extra white space would fail the test.
        Assert.Equal("{\"AllowLogin\":false}", await b.Http.GetStringAsync("api/config"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Catalog_of_version_1_is_served_and_other_versions_are_refused(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        var p = await b.NewPlayerAsync();
        var catalog = (await p.PostAsync<CatalogResult>("api/catalog", new CatalogRequest("1"))).Ok().Catalog;
        // Bundle is read for the daily_gift item alone, because && stops at other ids, so a
        // catalog item without a bundle cannot break the check.
        Assert.Contains(catalog, i => i.ItemId == "daily_gift" && i.Bundle!["VC"] > 0);
        Assert.Equal(60, catalog.Count(i => i.ItemClass == "avatar"));
        (await p.PostAsync<CatalogResult>("api/catalog", new CatalogRequest("2"))).Fails(BackendErrorCode.UnknownCatalogVersion);
    }
}
