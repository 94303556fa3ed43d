/*
 * Checks over HTTP that deliveries, spins, social pages, videos and avatar grants pay the right
 * amount, once, and not before they are due. A typical test opens something on the server, moves
 * the MovableClock it shares with that server, claims through Player.AddAsync and then compares
 * the balance with the "income" statistic or the ledger. WatchVideoAsync advances the same clock
 * by the video's length, so watching adds seconds to a test's timeline. Refused claims often come
 * before the accepted one, whose success then shows that a refusal used nothing up.
 */
using Microsoft.Extensions.DependencyInjection;
using Roadvane.Backend.Contracts;
using Roadvane.Backend.Errors;
using Roadvane.Backend.Rewards;

namespace Roadvane.Backend.Tests;

/// <summary>Every coin that enters an account has a reason the server checks; the server's clock is moved, never waited for.</summary>
public class PayoutTests
{
    // Level 3 (Berlin) pays 310; its route cannot be driven in under a minute (content/levels/floors.json).
    const int Level = 3, Payment = 310;
    /// <summary>
    /// Belongs to Level and Payment above: choosing another level means changing the three
    /// together.
    /// </summary>
    static readonly TimeSpan Floor = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Settings with sessions of 1000 hours, so that tickets outlive the clock moves, the longest
    /// of which is 8 days or 192 hours. Pairs in more are written last and replace an earlier value
    /// with the same key.
    /// </summary>
    static Dictionary<string, string?> LongSessions(params (string Key, string Value)[] more)
    {
        var settings = new Dictionary<string, string?> { ["Auth:SessionHours"] = "1000" };
        foreach (var (k, v) in more) settings[k] = v;
        return settings;
    }

    /// <summary>
    /// Opens a delivery and keeps just its id, for tests that do not look at the payment the server
    /// announces.
    /// </summary>
    static async Task<string> OpenDeliveryAsync(Player p, int level = Level) =>
        (await p.PostAsync<OpenDeliveryResult>("api/deliveries/open", new OpenDeliveryRequest(level))).Ok().DeliveryId;

    [Theory, OnSqlite, OnPostgres]
    public async Task A_delivery_pays_the_servers_payment_once_and_no_sooner_than_its_route_can_be_driven(Store store)
    {
        var clock = new MovableClock();
        await using var b = await TestBackend.StartAsync(store, LongSessions(), clock);
        var p = await b.NewPlayerAsync();
        var other = await b.NewPlayerAsync();

        var opened = (await p.PostAsync<OpenDeliveryResult>("api/deliveries/open", new OpenDeliveryRequest(Level))).Ok();
        Assert.Equal(Payment, opened.Payment);
        (await p.AddAsync(Payment, "delivery", opened.DeliveryId)).Fails(BackendErrorCode.NotYetAvailable);
        // 59 seconds after opening, the claim must still fail. One more second reaches 60 exactly,
        // which must be enough, so the limit is inclusive.
        clock.Advance(Floor - TimeSpan.FromSeconds(1));
        (await p.AddAsync(Payment, "delivery", opened.DeliveryId)).Fails(BackendErrorCode.NotYetAvailable);
        clock.Advance(TimeSpan.FromSeconds(1));

        (await other.AddAsync(Payment, "delivery", opened.DeliveryId)).Fails(BackendErrorCode.PayoutNotFound);
        (await p.AddAsync(Payment + 1, "delivery", opened.DeliveryId)).Fails(BackendErrorCode.InvalidAmount);
        (await p.AddAsync(Payment, "delivery", "no-such-delivery")).Fails(BackendErrorCode.PayoutNotFound);
        // The wrong player, the wrong amount and the unknown id were refused without spending the
        // delivery, so the right claim still pays 310. Afterwards its owner gets AlreadyClaimed,
        // while the other player still gets PayoutNotFound and so learns nothing about its state.
        Assert.Equal(Payment, (await p.AddAsync(Payment, "delivery", opened.DeliveryId)).Ok().Balance);
        (await p.AddAsync(Payment, "delivery", opened.DeliveryId)).Fails(BackendErrorCode.AlreadyClaimed);
        (await other.AddAsync(Payment, "delivery", opened.DeliveryId)).Fails(BackendErrorCode.PayoutNotFound);

        (await p.PostAsync<OpenDeliveryResult>("api/deliveries/open", new OpenDeliveryRequest(99))).Fails(BackendErrorCode.InvalidRequest);
        // Balance, income and ledger must agree on 310, which shows that no refused claim was
        // booked in one of the three places.
        Assert.Equal(Payment, await p.BalanceAsync());
        Assert.Equal(Payment, await p.StatisticAsync("income"));
        Assert.Equal(Payment, await p.LedgerSumAsync());
        Assert.Equal(0, await other.BalanceAsync());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_delivery_is_doubled_only_by_a_verified_video_that_pays_once(Store store)
    {
        var clock = new MovableClock();
        await using var b = await TestBackend.StartAsync(store, LongSessions(), clock);
        var p = await b.NewPlayerAsync();
        var other = await b.NewPlayerAsync();
        var first = await OpenDeliveryAsync(p);
        var second = await OpenDeliveryAsync(p);
        // Opened and left open. By the time it is used it has run for more than a minute of server
        // time, so its refusal comes from not being closed and not from its length.
        var stillOpen = (await p.PostAsync<OpenVideoResult>("api/videos/open", new OpenVideoRequest("2xPayment"))).Ok().VideoSession;
        // Closing after 4.4 seconds is accepted, since WatchVideoAsync calls Ok() on the close;
        // the shortness is held against the video when it is claimed. The default of 5 seconds is
        // long enough.
        var tooShort = await p.WatchVideoAsync(seconds: 4.4);
        var othersVideo = await other.WatchVideoAsync();
        clock.Advance(Floor);

        (await p.AddAsync(2 * Payment, "delivery", first)).Fails(BackendErrorCode.InvalidAmount);
        // Four ways a video can fail to count: not closed, too short, watched by another account,
        // unknown. They share one error code, and none of them uses up the first delivery.
        foreach (var video in new[] { stillOpen, tooShort, othersVideo, "no-such-video" })
            (await p.AddAsync(2 * Payment, "delivery", first, video)).Fails(BackendErrorCode.VideoNotVerified);
        (await p.PostAsync<CloseVideoResult>("api/videos/close", new CloseVideoRequest(othersVideo))).Fails(BackendErrorCode.VideoNotVerified);

        // The new video doubles the first delivery to 620 and is then spent, so it cannot double
        // the second. That one pays its plain 310, giving 930 or 3 * Payment.
        var watched = await p.WatchVideoAsync();
        Assert.Equal(2 * Payment, (await p.AddAsync(2 * Payment, "delivery", first, watched)).Ok().Balance);
        (await p.AddAsync(2 * Payment, "delivery", second, watched)).Fails(BackendErrorCode.VideoNotVerified);
        Assert.Equal(3 * Payment, (await p.AddAsync(Payment, "delivery", second)).Ok().Balance);
        Assert.Equal(3 * Payment, await p.StatisticAsync("income"));
        Assert.Equal(3 * Payment, await p.LedgerSumAsync());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_server_draws_one_free_spin_a_day_and_another_for_each_verified_video(Store store)
    {
        var clock = new MovableClock();
        await using var b = await TestBackend.StartAsync(store, LongSessions(), clock);
        var p = await b.NewPlayerAsync();

        // The server picks the sector, and the amount must be the one the wheel holds for it.
        // Drawing pays nothing yet: the money arrives when the spin id is claimed with exactly
        // that amount.
        var spin = (await p.PostAsync<SpinResult>("api/spin", new SpinRequest())).Ok();
        Assert.Equal(SpinWheel.Amounts[spin.Sector], spin.Amount);
        (await p.PostAsync<SpinResult>("api/spin", new SpinRequest())).Fails(BackendErrorCode.NotYetAvailable);
        (await p.AddAsync(spin.Amount + 1, "spin", spin.SpinId)).Fails(BackendErrorCode.InvalidAmount);
        (await p.AddAsync(spin.Amount, "spin", spin.SpinId)).Ok();
        (await p.AddAsync(spin.Amount, "spin", spin.SpinId)).Fails(BackendErrorCode.AlreadyClaimed);

        // The video's spin restarts the day: the next free one is due a day after it.
        clock.Advance(TimeSpan.FromHours(22));
        var extra = (await p.PostAsync<SpinResult>("api/spin", new SpinRequest(await p.WatchVideoAsync()))).Ok();
        (await p.AddAsync(extra.Amount, "spin", extra.SpinId)).Ok();
        // 45 hours have passed since the free spin but 23 since the video's spin, so it is still
        // too early. One hour later the full 24 have passed and the free spin is due.
        clock.Advance(TimeSpan.FromHours(23));
        (await p.PostAsync<SpinResult>("api/spin", new SpinRequest())).Fails(BackendErrorCode.NotYetAvailable);
        clock.Advance(TimeSpan.FromHours(1));
        var next = (await p.PostAsync<SpinResult>("api/spin", new SpinRequest())).Ok();

        // The last spin was drawn but not claimed, so its amount is missing from both the balance
        // and the income.
        Assert.Equal(spin.Amount + extra.Amount, await p.BalanceAsync());
        Assert.Equal(spin.Amount + extra.Amount, await p.StatisticAsync("income"));
        Assert.NotEqual(spin.SpinId, next.SpinId);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Each_social_page_pays_once_per_account(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        var p = await b.NewPlayerAsync();
        var other = await b.NewPlayerAsync();

        (await p.AddAsync(2000, "social", "fc_myspace")).Fails(BackendErrorCode.NotAllowed);
        (await p.AddAsync(5000, "social", "fc_facebook")).Fails(BackendErrorCode.InvalidAmount);
        // The 5000 refused above did not use up the page. Repeating the claim with the same
        // request id must return the first answer again, while a claim without that id is a new
        // one and gets AlreadyClaimed.
        var first = (await p.AddAsync(2000, "social", "fc_facebook", requestId: "follow-1")).Ok();
        Assert.Equal(first, (await p.AddAsync(2000, "social", "fc_facebook", requestId: "follow-1")).Ok());
        (await p.AddAsync(2000, "social", "fc_facebook")).Fails(BackendErrorCode.AlreadyClaimed);
        (await p.AddAsync(2000, "social", "fc_youtube")).Ok();
        (await other.AddAsync(2000, "social", "fc_facebook")).Ok();
        // Two pages at 2000 each; the repeated request was not booked a second time.
        Assert.Equal(4000, await p.BalanceAsync());
        Assert.Equal(4000, await p.LedgerSumAsync());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Video_rewards_are_capped_per_day_and_a_refused_one_keeps_its_video(Store store)
    {
        var clock = new MovableClock();
        // The cap of 2 is shared between kinds of reward: one video pays coins and the next an
        // avatar, so the third is refused although just one coin reward was paid.
        await using var b = await TestBackend.StartAsync(store, LongSessions(("Rewards:VideosPerDay", "2")), clock);
        var p = await b.NewPlayerAsync();
        (await p.AddAsync(1000, "video", video: await p.WatchVideoAsync())).Ok();
        (await p.PostAsync<GrantItemsResult>("api/functions/grant-items", new GrantItemsRequest(null, ["avatar_3"], "1", await p.WatchVideoAsync()))).Ok();
        var third = await p.WatchVideoAsync();
        (await p.AddAsync(1000, "video", video: third)).Fails(BackendErrorCode.DailyLimitReached);
        Assert.Equal(1000, await p.BalanceAsync());

        // A day later the third video still pays, as the refusal did not spend it. Its second use
        // then fails because it is spent, not because of the cap.
        clock.Advance(TimeSpan.FromHours(24));
        (await p.AddAsync(1000, "video", video: third)).Ok();
        (await p.AddAsync(1000, "video", video: third)).Fails(BackendErrorCode.VideoNotVerified);
        (await p.AddAsync(500, "video", video: await p.WatchVideoAsync())).Fails(BackendErrorCode.InvalidAmount);
        Assert.Equal(2000, await p.BalanceAsync());
        Assert.Equal(2000, await p.StatisticAsync("income"));
    }

    /// <summary>
    /// Raw JSON bodies let a missing reason be sent apart from a null one. Stores are looped over
    /// here because the rows come from MemberData and not from the store attributes. The video row
    /// asks for 1000, the amount a video does pay, so its refusal comes from the missing video
    /// session.
    /// </summary>
    public static TheoryData<Store, string, BackendErrorCode> AddsWithoutAReason()
    {
        var data = new TheoryData<Store, string, BackendErrorCode>();
        foreach (var store in Stores.Available)
        {
            data.Add(store, "{\"virtualCurrency\":\"VC\",\"amount\":100}", BackendErrorCode.NotAllowed);
            data.Add(store, "{\"virtualCurrency\":\"VC\",\"amount\":100,\"reason\":null}", BackendErrorCode.NotAllowed);
            data.Add(store, "{\"virtualCurrency\":\"VC\",\"amount\":100,\"reason\":\"bonus\"}", BackendErrorCode.InvalidRequest);
            data.Add(store, "{\"virtualCurrency\":\"VC\",\"amount\":1000,\"reason\":\"video\"}", BackendErrorCode.VideoNotVerified);
            data.Add(store, "{\"virtualCurrency\":\"VC\",\"amount\":100,\"reason\":\"delivery\"}", BackendErrorCode.InvalidRequest);
        }
        return data;
    }

    [Theory, MemberData(nameof(AddsWithoutAReason))]
    public async Task An_add_without_a_checked_reason_is_refused(Store store, string body, BackendErrorCode code)
    {
        await using var b = await TestBackend.StartAsync(store);
        var p = await b.NewPlayerAsync(money: 100);
        // The starting 100 coins count as income, so 100 on both balance and income means the add
        // changed nothing. The subtraction, refused for carrying a reason, must leave the expense
        // at 0.
        var refused = (await b.PostRawAsync<ModifyCurrencyResult>("api/currency/add", body, p.Ticket)).Fails(code);
        if (code == BackendErrorCode.NotAllowed) Assert.Contains("reason", refused.ErrorReport);
        (await b.PostRawAsync<ModifyCurrencyResult>("api/currency/subtract", "{\"virtualCurrency\":\"VC\",\"amount\":50,\"reason\":\"spin\"}", p.Ticket))
            .Fails(BackendErrorCode.InvalidRequest);
        Assert.Equal(100, await p.BalanceAsync());
        Assert.Equal(100, await p.StatisticAsync("income"));
        Assert.Equal(0, await p.StatisticAsync("expense"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task An_avatar_is_granted_for_one_verified_video_each(Store store)
    {
        var clock = new MovableClock();
        await using var b = await TestBackend.StartAsync(store, LongSessions(), clock);
        var p = await b.NewPlayerAsync();
        var grant = (string item, string? video) => p.PostAsync<GrantItemsResult>("api/functions/grant-items", new GrantItemsRequest(p.Id, [item], "1", video));

        (await grant("avatar_5", null)).Fails(BackendErrorCode.VideoNotVerified);
        // Asking for two avatars at once is refused without spending the video, which then pays
        // for avatar_5 and is used up when avatar_6 is requested.
        var video = await p.WatchVideoAsync();
        (await p.PostAsync<GrantItemsResult>("api/functions/grant-items", new GrantItemsRequest(p.Id, ["avatar_5", "avatar_6"], "1", video)))
            .Fails(BackendErrorCode.InvalidRequest);
        Assert.Equal(1, (await grant("avatar_5", video)).Ok().GrantedCount);
        (await grant("avatar_6", video)).Fails(BackendErrorCode.VideoNotVerified);
        Assert.Equal(["avatar_5"], (await p.PostAsync<InventoryResult>("api/player/inventory", null)).Ok().Inventory.Select(i => i.ItemId));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Housekeeping_forgets_old_deliveries_and_videos_but_never_a_paid_social_page(Store store)
    {
        var clock = new MovableClock();
        await using var b = await TestBackend.StartAsync(store, LongSessions(), clock);
        var p = await b.NewPlayerAsync();
        var delivery = await OpenDeliveryAsync(p);
        var video = await p.WatchVideoAsync();
        (await p.AddAsync(2000, "social", "fc_facebook")).Ok();

        // Eight days also put the delivery far past its minimum driving time, so the refusal below
        // cannot be NotYetAvailable.
        clock.Advance(TimeSpan.FromDays(8));
        // Runs the sweep directly instead of waiting for its schedule. Single() makes the test
        // fail if the service is not registered exactly once.
        await b.Services.GetServices<Microsoft.Extensions.Hosting.IHostedService>().OfType<Storage.Housekeeping>().Single().SweepAsync();
        (await p.AddAsync(Payment, "delivery", delivery)).Fails(BackendErrorCode.PayoutNotFound);
        (await p.AddAsync(1000, "video", video: video)).Fails(BackendErrorCode.VideoNotVerified);
        (await p.AddAsync(2000, "social", "fc_facebook")).Fails(BackendErrorCode.AlreadyClaimed);
        // The balance is still the 2000 from the social page, so neither the forgotten records nor
        // the repeated claim added money.
        Assert.Equal(2000, await p.BalanceAsync());
    }
}
