/*
 * Checks that money stays exact when requests race or are repeated. The tests start a backend on
 * the given store, send requests in parallel or under a shared request id, and compare the answers
 * with the balance, the statistics and the ledger. Adds sent straight to the currency route need
 * the session of a watched video, so those tests start the backend through VideosPayingAsync and
 * call WatchVideoAsync before the add that uses the session.
 */
using Roadvane.Backend.Contracts;
using Roadvane.Backend.Errors;

namespace Roadvane.Backend.Tests;

public class ConcurrencyTests
{
    /// <summary>A backend whose watched videos pay <paramref name="coins"/> and need no time, so a test can add money through the real route.</summary>
    static Task<TestBackend> VideosPayingAsync(Store store, int coins) => TestBackend.StartAsync(store, new Dictionary<string, string?>
    {
        ["Rewards:VideoSeconds"] = "0", ["Rewards:VideoCoins"] = coins.ToString(), ["Rewards:VideosPerDay"] = "100000",
    });

    /// <summary>
    /// Callers pass the same coins the backend was started with, and a session from WatchVideoAsync
    /// for each reward they mean to collect.
    /// </summary>
    static ModifyCurrencyRequest VideoReward(int coins, string video) => new("VC", coins, "video", null, video);

    [Theory, OnSqlite, OnPostgres]
    public async Task Parallel_subtracts_lose_no_update_and_never_go_below_zero(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        var p = await b.NewPlayerAsync(money: 1000);

        var answers = await Task.WhenAll(Enumerable.Range(0, 50)
            .Select(_ => p.PostAsync<ModifyCurrencyResult>("api/currency/subtract", new ModifyCurrencyRequest("VC", 30))));

        // 1000 holds 33 debits of 30, which is 990, and leaves 10. So 33 of the 50 succeed and 17
        // are refused, in whatever order the server takes them.
        var ok = answers.Count(a => a.Error == null);
        Assert.Equal(33, ok);
        Assert.All(answers.Where(a => a.Error != null), a => a.Fails(BackendErrorCode.InsufficientFunds));
        Assert.Equal(10, await p.BalanceAsync());
        Assert.Equal(990, await p.StatisticAsync("expense"));
        Assert.Equal(10, await p.LedgerSumAsync());
        // Every successful answer saw a different balance: no two debits read the same state.
        Assert.Equal(ok, answers.Where(a => a.Error == null).Select(a => a.Result!.Balance).Distinct().Count());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Parallel_mixed_adds_and_purchases_keep_balance_equal_to_the_ledger(Store store)
    {
        await using var b = await VideosPayingAsync(store, 200);
        var p = await b.NewPlayerAsync(money: 500);
        var videos = new List<string>();
        // The adds below run for i = 0, 3, up to 39, where i / 3 gives 0 to 13, so fourteen
        // sessions are enough and none is used twice. They are opened before the race so that only
        // money requests compete.
        for (var i = 0; i < 14; i++) videos.Add(await p.WatchVideoAsync(seconds: 0));
        // The three routes answer with different result types, so each continuation keeps just the
        // error, which lets the tasks share one sequence. Select is lazy: the requests start when
        // WhenAll walks through it.
        var work = Enumerable.Range(0, 40).Select(i => (i % 3) switch
        {
            0 => p.PostAsync<ModifyCurrencyResult>("api/currency/add", VideoReward(200, videos[i / 3])).ContinueWith(t => t.Result.Error),
            1 => p.PostAsync<PurchaseItemResult>("api/purchase", new PurchaseItemRequest("TimeOut", "1", "VC", 300, null, null)).ContinueWith(t => t.Result.Error),
            _ => p.PostAsync<ModifyCurrencyResult>("api/currency/subtract", new ModifyCurrencyRequest("VC", 150)).ContinueWith(t => t.Result.Error),
        });
        var errors = await Task.WhenAll(work);
        Assert.All(errors.Where(e => e != null), e => Assert.Equal((int)BackendErrorCode.InsufficientFunds, e!.Code));
        // Which spends are refused depends on the order the server takes them, so no fixed balance
        // can be expected. Instead the balance must equal both the ledger sum and income minus
        // expense. The starting 500 has to be booked in both for that to hold.
        var balance = await p.BalanceAsync();
        Assert.True(balance >= 0);
        Assert.Equal(balance, await p.LedgerSumAsync());
        Assert.Equal(balance, await p.StatisticAsync("income") - await p.StatisticAsync("expense"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Same_request_id_is_applied_once_and_answers_the_same(Store store)
    {
        await using var b = await VideosPayingAsync(store, 400);
        var p = await b.NewPlayerAsync();
        var reward = VideoReward(400, await p.WatchVideoAsync(seconds: 0));
        var first = (await p.PostAsync<ModifyCurrencyResult>("api/currency/add", reward, requestId: "delivery-7")).Ok();
        var retry = (await p.PostAsync<ModifyCurrencyResult>("api/currency/add", reward, requestId: "delivery-7")).Ok();
        // The retry returns the whole first answer, and the balance of 400 below shows that the
        // reward was paid once.
        Assert.Equal(first, retry);
        Assert.Equal(400, await p.BalanceAsync());
        Assert.Equal(400, await p.StatisticAsync("income"));

        var parallel = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ =>
            p.PostAsync<PurchaseItemResult>("api/purchase", new PurchaseItemRequest("TimeOut", "1", "VC", 300, null, null), requestId: "refill-1")));
        // All twenty calls succeed, yet they name one item instance, and 400 - 300 = 100 shows a
        // single charge.
        Assert.Single(parallel.Select(a => a.Ok().Items.Single().ItemInstanceId).Distinct());
        Assert.Equal(100, await p.BalanceAsync());
        Assert.Equal(100, await p.LedgerSumAsync());

        // The id belongs to one operation; reusing it for another is refused, and another player has its own ids.
        (await p.PostAsync<ModifyCurrencyResult>("api/currency/subtract", new ModifyCurrencyRequest("VC", 50), requestId: "delivery-7"))
            .Fails(BackendErrorCode.RequestIdConflict);
        var other = await b.NewPlayerAsync();
        (await other.PostAsync<ModifyCurrencyResult>("api/currency/add", VideoReward(400, await other.WatchVideoAsync(seconds: 0)), requestId: "delivery-7")).Ok();
        Assert.Equal(400, await other.BalanceAsync());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_request_id_is_bound_to_its_body(Store store)
    {
        await using var b = await VideosPayingAsync(store, 400);
        var p = await b.NewPlayerAsync();
        var video = await p.WatchVideoAsync(seconds: 0);
        var first = (await p.PostAsync<ModifyCurrencyResult>("api/currency/add", VideoReward(400, video), requestId: "delivery-8")).Ok();

        // Another video under the same id is not "the retry": it is refused, and the first answer is not handed out.
        var other = await p.PostAsync<ModifyCurrencyResult>("api/currency/add", VideoReward(400, await p.WatchVideoAsync(seconds: 0)), requestId: "delivery-8");
        other.Fails(BackendErrorCode.RequestIdConflict);
        Assert.Equal(409, other.Status);
        Assert.Null(other.Result);
        (await p.PostAsync<PurchaseItemResult>("api/purchase", new PurchaseItemRequest("TimeOut", "1", "VC", 300, null, null), requestId: "refill-2")).Ok();
        (await p.PostAsync<PurchaseItemResult>("api/purchase", new PurchaseItemRequest("FuelOut", "1", "VC", 450, null, null), requestId: "refill-2"))
            .Fails(BackendErrorCode.RequestIdConflict);

        // The same request written with other spacing and key order is the same request.
        var again = await b.PostRawAsync<ModifyCurrencyResult>("api/currency/add",
            $"{{ \"videoSession\": \"{video}\", \"reason\":\"video\", \"amount\": 400,  \"virtualCurrency\": \"VC\" }}", p.Ticket, "delivery-8");
        // The purchase in between took the balance to 400 - 300 = 100, but the retry still equals
        // the first answer. It repeats what was answered then and is not worked out from the
        // present balance.
        Assert.Equal(first, again.Ok());
        Assert.Equal(100, await p.BalanceAsync());
        Assert.Equal(400, await p.StatisticAsync("income"));
        Assert.Equal(100, await p.LedgerSumAsync());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_retry_sent_to_another_server_at_the_same_moment_is_applied_once(Store store)
    {
        await using var b = await VideosPayingAsync(store, 10);
        // The ticket from the first server is used on both, and both must recognise the same
        // request ids, so the guard against repeats cannot live in one server's memory.
        await using var second = await b.StartSecondServerAsync();
        using var other = new HttpClient { BaseAddress = second.BaseAddress };
        var p = await b.NewPlayerAsync();

        // A single pair might happen to run one after the other, so forty rounds give the race
        // more chances to show.
        for (var i = 0; i < 40; i++)
        {
            var body = VideoReward(10, await p.WatchVideoAsync(seconds: 0));
            var pair = await Task.WhenAll(
                TestBackend.PostAsync<ModifyCurrencyResult>(b.Http, "api/currency/add", body, p.Ticket, $"pair-{i}"),
                TestBackend.PostAsync<ModifyCurrencyResult>(other, "api/currency/add", body, p.Ticket, $"pair-{i}"));
            Assert.Equal(pair[0].Ok(), pair[1].Ok());
        }
        Assert.Equal(400, await p.BalanceAsync());
        Assert.Equal(400, await p.StatisticAsync("income"));
        // Forty rewards of 10 make 400. Counting rows as well shows one ledger entry for each
        // pair, not two that happen to add up.
        Assert.Equal(40, await b.ScalarAsync("SELECT COUNT(*) FROM ledger WHERE request_id LIKE 'pair-%'"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_refused_request_can_be_retried_with_its_id_once_money_is_there(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        var p = await b.NewPlayerAsync(money: 100);
        var buy = new PurchaseCharacterRequest("truck_02", "1", "VC", 9000, "Volta");
        (await p.PostAsync<GrantCharacterResult>("api/purchase/character", buy, requestId: "truck-buy")).Fails(BackendErrorCode.InsufficientFunds);
        // 100 + 9 * 1000 = 9100, which pays for the truck once and leaves the 100 checked at the
        // end.
        for (var i = 0; i < 9; i++) await p.EarnAsync(1000);
        // The refusal did not use up the id, so the same body under it is judged afresh. After the
        // success the id is bound, and the next call returns the same truck instead of
        // ValueAlreadyExists.
        var bought = (await p.PostAsync<GrantCharacterResult>("api/purchase/character", buy, requestId: "truck-buy")).Ok();
        Assert.Equal(bought, (await p.PostAsync<GrantCharacterResult>("api/purchase/character", buy, requestId: "truck-buy")).Ok());
        Assert.Equal(100, await p.BalanceAsync());
    }
}
