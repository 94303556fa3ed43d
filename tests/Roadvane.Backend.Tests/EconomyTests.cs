/*
 * Exercises the money rules through the HTTP routes: adding and subtracting, buying refills,
 * avatars, trucks and accessories, the daily gift, the free first truck and the statistics that
 * follow from them. Each test starts its own backend with a fresh player, sends requests, and
 * reads balance, income, expense or ledger back to see what moved; a refused request must move
 * nothing. Item ids and prices are written into the requests, so a price change in the catalog has
 * to be repeated here.
 */
using Roadvane.Backend.Contracts;
using Roadvane.Backend.Errors;

namespace Roadvane.Backend.Tests;

public class EconomyTests
{
    /// <summary>
    /// The price is what the client believes the item costs. The server compares it with its own,
    /// so a wrong figure ends in PriceMismatch and not in a cheaper sale. The character id stays
    /// null unless the item is meant for a truck.
    /// </summary>
    static PurchaseItemRequest Buy(string item, int price, string? character = null) => new(item, "1", "VC", price, character, null);

    [Theory, OnSqlite, OnPostgres]
    public async Task Add_and_subtract_move_money_and_book_income_and_expense(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        var p = await b.NewPlayerAsync();
        var added = await p.EarnAsync(600);
        Assert.Equal(600, added.Balance);
        var taken = (await p.PostAsync<ModifyCurrencyResult>("api/currency/subtract", new ModifyCurrencyRequest("VC", 250))).Ok();
        Assert.Equal(350, taken.Balance);
        // The change carries a sign, while the expense statistic below counts the same debit as a
        // positive 250.
        Assert.Equal(-250, taken.BalanceChange);
        Assert.Equal(350, await p.BalanceAsync());
        Assert.Equal(600, await p.StatisticAsync("income"));
        Assert.Equal(250, await p.StatisticAsync("expense"));
        Assert.Equal(350, await p.LedgerSumAsync());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Subtract_beyond_the_balance_is_insufficient_funds_and_moves_nothing(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        var p = await b.NewPlayerAsync(money: 100);
        (await p.PostAsync<ModifyCurrencyResult>("api/currency/subtract", new ModifyCurrencyRequest("VC", 101))).Fails(BackendErrorCode.InsufficientFunds);
        (await p.PostAsync<ModifyCurrencyResult>("api/currency/subtract", new ModifyCurrencyRequest("VC", 100))).Ok();
        // 101 was refused and 100 went through: a balance may be spent down to exactly zero, and
        // expense holds only the debit that took place.
        Assert.Equal(0, await p.BalanceAsync());
        Assert.Equal(100, await p.StatisticAsync("expense"));
    }

    /// <summary>
    /// Builds the rows in code because the store attributes supply a store alone, and each case
    /// here needs an amount and an error code with it. Stores.Available decides which stores take
    /// part.
    /// </summary>
    public static TheoryData<Store, int, BackendErrorCode> BadAmounts()
    {
        var data = new TheoryData<Store, int, BackendErrorCode>();
        foreach (var store in Stores.Available)
        {
            data.Add(store, 0, BackendErrorCode.InvalidAmount);
            data.Add(store, -5, BackendErrorCode.InvalidAmount);
            // Above the cap on one request under the default settings, which this test leaves in
            // place.
            data.Add(store, 10_001, BackendErrorCode.InvalidAmount);
            // int.MinValue has no positive counterpart in 32 bits, so this case would show an
            // amount whose sign is flipped before its range is checked.
            data.Add(store, int.MinValue, BackendErrorCode.InvalidAmount);
        }
        return data;
    }

    [Theory, MemberData(nameof(BadAmounts))]
    public async Task Amounts_must_be_positive_and_under_the_cap(Store store, int amount, BackendErrorCode code)
    {
        await using var b = await TestBackend.StartAsync(store);
        var p = await b.NewPlayerAsync(money: 50);
        (await p.PostAsync<ModifyCurrencyResult>("api/currency/add", new ModifyCurrencyRequest("VC", amount))).Fails(code);
        (await p.PostAsync<ModifyCurrencyResult>("api/currency/subtract", new ModifyCurrencyRequest("VC", amount))).Fails(code);
        (await p.PostAsync<ModifyCurrencyResult>("api/currency/add", new ModifyCurrencyRequest("GOLD", 5))).Fails(BackendErrorCode.UnknownCurrency);
        // The starting 50 is untouched by the bad amounts and by the unknown currency.
        Assert.Equal(50, await p.BalanceAsync());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Balance_and_statistics_never_wrap_past_32_bits(Store store)
    {
        // The cap on one request is raised to int.MaxValue so that a single earning can fill the
        // balance to its limit.
        await using var b = await TestBackend.StartAsync(store, new Dictionary<string, string?> { ["Economy:MaxAmountPerRequest"] = int.MaxValue.ToString() });
        var p = await b.NewPlayerAsync();
        await p.EarnAsync(int.MaxValue);
        (await p.AddAsync(2000, "social", "fc_facebook")).Fails(BackendErrorCode.ValueOverflow);
        // The add that does not fit is refused as a whole. The balance keeps 2147483647 and is
        // neither wrapped to a negative number nor topped up by a part of the 2000.
        Assert.Equal(int.MaxValue, await p.BalanceAsync());

        // Balance has room again but "income" is full: the money still moves, the statistic stays at its ceiling.
        (await p.PostAsync<ModifyCurrencyResult>("api/currency/subtract", new ModifyCurrencyRequest("VC", 10))).Ok();
        // int.MaxValue - 10 + 5 gives int.MaxValue - 5. Income was full already, so from here on
        // it no longer equals balance plus expense; the ledger sum is the record that still
        // matches the balance.
        Assert.Equal(int.MaxValue - 5, (await p.EarnAsync(5)).Balance);
        Assert.Equal(int.MaxValue - 5, await p.BalanceAsync());
        Assert.Equal(int.MaxValue, await p.StatisticAsync("income"));
        Assert.Equal(int.MaxValue - 5, await p.LedgerSumAsync());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_full_income_never_refuses_money_and_is_logged_once(Store store)
    {
        await using var b = await TestBackend.StartAsync(store, new Dictionary<string, string?> { ["Economy:MaxAmountPerRequest"] = int.MaxValue.ToString() });
        var p = await b.NewPlayerAsync();
        // Income now stands 100 below its ceiling. Spending 2000 brings the balance down to
        // int.MaxValue - 2100, so the adds that follow have plenty of room in the balance but soon
        // none in income.
        await p.EarnAsync(int.MaxValue - 100);
        (await p.PostAsync<ModifyCurrencyResult>("api/currency/subtract", new ModifyCurrencyRequest("VC", 2000))).Ok();
        // This add takes "income" past its ceiling: the money moves, the statistic stops there.
        Assert.Equal(int.MaxValue - 1900, (await p.EarnAsync(200)).Balance);
        // These three adds and the gift after them arrive when income is already full. They must
        // still pay out, 300 and 250, and must not log the full statistic again.
        for (var i = 0; i < 3; i++) await p.EarnAsync(100);
        (await p.PostAsync<PurchaseItemResult>("api/purchase", Buy("daily_gift", 0))).Ok();

        Assert.Equal(int.MaxValue - 1900 + 300 + 250, await p.BalanceAsync());
        Assert.Equal(int.MaxValue, await p.StatisticAsync("income"));
        Assert.Equal(2000, await p.StatisticAsync("expense"));
        // The ledger follows the money and not the capped statistic, so it still equals the
        // balance.
        Assert.Equal(await p.BalanceAsync(), await p.LedgerSumAsync());
        // The leaderboard has to show the same capped figure as the statistic itself.
        var own = Assert.Single((await p.PostAsync<LeaderboardResult>("api/leaderboard/around-player", new LeaderboardAroundPlayerRequest("income", 1))).Ok().Leaderboard);
        Assert.Equal(int.MaxValue, own.StatValue);
        // A line counts only if it names the statistic, the player and the ceiling, 2147483647,
        // which keeps unrelated warnings out of the count. CollectingLogs keeps warnings and up,
        // so the message must be logged at that level or higher.
        var logged = b.Logs.Lines.Where(l => l.Contains("income") && l.Contains(p.Id) && l.Contains("2147483647")).ToList();
        Assert.Single(logged);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Refills_can_be_bought_again_and_again_but_an_avatar_only_once(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        var p = await b.NewPlayerAsync(money: 2000);
        var first = (await p.PostAsync<PurchaseItemResult>("api/purchase", Buy("FuelOut", 450))).Ok();
        Assert.Equal("FuelOut", Assert.Single(first.Items).ItemId);
        (await p.PostAsync<PurchaseItemResult>("api/purchase", Buy("FuelOut", 450))).Ok();
        (await p.PostAsync<PurchaseItemResult>("api/purchase", Buy("avatar_3", 250))).Ok();
        (await p.PostAsync<PurchaseItemResult>("api/purchase", Buy("avatar_3", 250))).Fails(BackendErrorCode.ValueAlreadyExists);

        var inventory = (await p.PostAsync<InventoryResult>("api/player/inventory", null)).Ok();
        // The two refills were in the purchase answers but are not kept in the inventory, so
        // nothing stands in the way of buying them again. The avatar stays, and a second purchase
        // of it is refused.
        Assert.Equal(["avatar_3"], inventory.Inventory.Select(i => i.ItemId));
        // The second avatar purchase is missing from the sum because a refusal costs nothing: 2000
        // - 1150 leaves 850.
        Assert.Equal(2000 - 450 - 450 - 250, inventory.VirtualCurrency["VC"]);
        Assert.Equal(1150, await p.StatisticAsync("expense"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Purchase_refuses_unknown_items_wrong_prices_versions_and_short_funds(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        // 500 is too little for truck_02 and guard_01 as well, yet they answer NotAllowed and not
        // InsufficientFunds. This route judges the kind of item before the funds: trucks have
        // their own purchase route, and accessories need a character.
        var p = await b.NewPlayerAsync(money: 500);
        (await p.PostAsync<PurchaseItemResult>("api/purchase", Buy("rocket", 0))).Fails(BackendErrorCode.ItemNotFound);
        (await p.PostAsync<PurchaseItemResult>("api/purchase", Buy("FuelOut", 1))).Fails(BackendErrorCode.PriceMismatch);
        (await p.PostAsync<PurchaseItemResult>("api/purchase", new PurchaseItemRequest("FuelOut", "2", "VC", 450, null, null))).Fails(BackendErrorCode.UnknownCatalogVersion);
        (await p.PostAsync<PurchaseItemResult>("api/purchase", Buy("HealthOut", 600))).Fails(BackendErrorCode.InsufficientFunds);
        (await p.PostAsync<PurchaseItemResult>("api/purchase", Buy("truck_02", 9000))).Fails(BackendErrorCode.NotAllowed);
        (await p.PostAsync<PurchaseItemResult>("api/purchase", Buy("guard_01", 600))).Fails(BackendErrorCode.NotAllowed);
        Assert.Equal(500, await p.BalanceAsync());
        Assert.Equal(0, await p.StatisticAsync("expense"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Daily_gift_pays_its_bundle_once_per_period(Store store)
    {
        var clock = new MovableClock();
        // Sessions last 100 hours here so that the ticket outlives the twelve-hour jump of the
        // clock. With a shorter life, the later calls could fail for the sign-in instead of
        // showing the gift's own rule.
        await using var b = await TestBackend.StartAsync(store, new Dictionary<string, string?> { ["Auth:SessionHours"] = "100" }, clock);
        var p = await b.NewPlayerAsync();
        (await p.PostAsync<PurchaseItemResult>("api/purchase", Buy("daily_gift", 0))).Ok();
        Assert.Equal(250, await p.BalanceAsync());
        Assert.Equal(250, await p.StatisticAsync("income"));
        (await p.PostAsync<PurchaseItemResult>("api/purchase", Buy("daily_gift", 0))).Fails(BackendErrorCode.NotYetAvailable);
        Assert.Equal(250, await p.BalanceAsync());
        var inventory = (await p.PostAsync<InventoryResult>("api/player/inventory", null)).Ok();
        // The gift turns into coins at once and leaves no item in the inventory.
        Assert.Empty(inventory.Inventory);

        // The period runs on the server's clock, whatever the client's says.
        clock.Advance(TimeSpan.FromHours(12) - TimeSpan.FromSeconds(2));
        (await p.PostAsync<PurchaseItemResult>("api/purchase", Buy("daily_gift", 0))).Fails(BackendErrorCode.NotYetAvailable);
        // Two seconds short of twelve hours the gift was still refused, and these two seconds
        // complete the period. The refused attempts did not start it anew, or the next purchase
        // would fail.
        clock.Advance(TimeSpan.FromSeconds(2));
        (await p.PostAsync<PurchaseItemResult>("api/purchase", Buy("daily_gift", 0))).Ok();
        Assert.Equal(500, await p.BalanceAsync());
        Assert.Equal(500, await p.StatisticAsync("income"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Buying_a_truck_charges_and_makes_the_character_together(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        // One coin short of the price, so the first attempt must leave neither a truck nor a
        // debit. The single coin earned afterwards brings the balance to exactly 9000, which must
        // be enough.
        var p = await b.NewPlayerAsync(money: 8999);
        var request = new PurchaseCharacterRequest("truck_02", "1", "VC", 9000, "Volta");
        (await p.PostAsync<GrantCharacterResult>("api/purchase/character", request)).Fails(BackendErrorCode.InsufficientFunds);
        Assert.Empty(await Characters(p));
        Assert.Equal(8999, await p.BalanceAsync());

        await p.EarnAsync(1);
        var truck = (await p.PostAsync<GrantCharacterResult>("api/purchase/character", request)).Ok();
        Assert.Equal("truck_02", truck.CharacterType);
        Assert.Equal("Volta", truck.CharacterName);
        var character = Assert.Single(await Characters(p));
        Assert.Equal(truck.CharacterId, character.CharacterId);
        Assert.Equal(0, await p.BalanceAsync());
        Assert.Equal(9000, await p.StatisticAsync("expense"));

        // With 9000 in hand again, the second truck_02 is refused for being owned and not for lack
        // of money. truck_03 at 24,000 is out of reach, yet its answer is ValueAlreadyExists
        // because the name Volta is taken, so the name is checked before the funds. FuelOut is no
        // truck, and this route does not find it.
        await p.EarnAsync(9000);
        (await p.PostAsync<GrantCharacterResult>("api/purchase/character", request)).Fails(BackendErrorCode.ValueAlreadyExists);
        (await p.PostAsync<GrantCharacterResult>("api/purchase/character", new PurchaseCharacterRequest("truck_03", "1", "VC", 24000, "Volta")))
            .Fails(BackendErrorCode.ValueAlreadyExists);
        (await p.PostAsync<GrantCharacterResult>("api/purchase/character", new PurchaseCharacterRequest("FuelOut", "1", "VC", 450, "Fuel")))
            .Fails(BackendErrorCode.ItemNotFound);
        Assert.Equal(9000, await p.BalanceAsync());
        Assert.Single(await Characters(p));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Buying_an_accessory_charges_fits_and_books_it_once(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        var p = await b.NewPlayerAsync(money: 1000);
        // An accessory needs a truck to go on. The granted one is free, so the full 1000 is left
        // for the purchase.
        var truck = (await p.PostAsync<GrantCharacterResult>("api/characters/grant", new GrantCharacterRequest("1", "truck_01", "Default Truck"))).Ok();
        var buy = new PurchaseForCharacterRequest("guard_02", truck.CharacterId, "1", "VC", 900);

        var result = (await p.PostAsync<PurchaseItemResult>("api/purchase/for-character", buy)).Ok();
        Assert.Equal(truck.CharacterId, Assert.Single(result.Items).CharacterId);
        var inventory = (await p.PostAsync<CharacterInventoryResult>("api/characters/inventory", new CharacterInventoryRequest(truck.CharacterId, "1"))).Ok();
        Assert.Equal(["guard_02"], inventory.Inventory.Select(i => i.ItemId));
        Assert.Equal(100, await p.BalanceAsync());
        Assert.Equal(900, await p.StatisticAsync("expense"));
        // The accessory belongs to the truck: it shows in the character's inventory and must not
        // show in the player's own.
        Assert.Empty((await p.PostAsync<InventoryResult>("api/player/inventory", null)).Ok().Inventory);

        // The balance is back at 1000, enough for guard_02, so its refusal is about owning it
        // already, and too little for guard_04 at 1600. The last case offers price 0 for the same
        // owned guard_02 and gets PriceMismatch, so the price is compared before ownership.
        await p.EarnAsync(900);
        (await p.PostAsync<PurchaseItemResult>("api/purchase/for-character", buy)).Fails(BackendErrorCode.ValueAlreadyExists);
        (await p.PostAsync<PurchaseItemResult>("api/purchase/for-character", buy with { ItemId = "guard_04", Price = 1600 }))
            .Fails(BackendErrorCode.InsufficientFunds);
        (await p.PostAsync<PurchaseItemResult>("api/purchase/for-character", buy with { ItemId = "avatar_1", Price = 250 }))
            .Fails(BackendErrorCode.ItemNotFound);
        (await p.PostAsync<PurchaseItemResult>("api/purchase/for-character", buy with { Price = 0 })).Fails(BackendErrorCode.PriceMismatch);

        // The purchase operation with a character id is the same operation.
        (await p.PostAsync<PurchaseItemResult>("api/purchase", Buy("color_01", 300, truck.CharacterId))).Ok();
        inventory = (await p.PostAsync<CharacterInventoryResult>("api/characters/inventory", new CharacterInventoryRequest(truck.CharacterId, "1"))).Ok();
        // The lists are compared in order, so the inventory must give accessories in the order
        // they were bought.
        Assert.Equal(["guard_02", "color_01"], inventory.Inventory.Select(i => i.ItemId));
        // 100 + 900 - 300 = 700 is left, and 900 + 300 = 1200 was spent, so the four refusals in
        // between moved nothing.
        Assert.Equal(700, await p.BalanceAsync());
        Assert.Equal(1200, await p.StatisticAsync("expense"));
        Assert.Equal(700, await p.LedgerSumAsync());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task First_truck_is_granted_once_per_account(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        var p = await b.NewPlayerAsync();
        var grant = new GrantCharacterRequest("1", "truck_01", "Default Truck");
        var first = (await p.PostAsync<GrantCharacterResult>("api/characters/grant", grant)).Ok();
        var again = (await p.PostAsync<GrantCharacterResult>("api/characters/grant", grant)).Ok();
        // These eight grants arrive when the truck already exists. Each must succeed with the same
        // character id, as a repeated grant returns the truck and does not report an error.
        var parallel = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => p.PostAsync<GrantCharacterResult>("api/characters/grant", grant)));

        Assert.Equal(first.CharacterId, again.CharacterId);
        Assert.All(parallel, a => Assert.Equal(first.CharacterId, a.Ok().CharacterId));
        Assert.Equal("truck_01", Assert.Single(await Characters(p)).CharacterType);
        Assert.Equal(0, await p.BalanceAsync());

        (await p.PostAsync<GrantCharacterResult>("api/characters/grant", new GrantCharacterRequest("1", "truck_04", "Free?"))).Fails(BackendErrorCode.NotAllowed);
        (await p.PostAsync<GrantCharacterResult>("api/characters/grant", new GrantCharacterRequest("1", "avatar_1", "Free?"))).Fails(BackendErrorCode.NotAllowed);
        // Only truck_01, the catalog's first truck, may be had for free. The refused grants of
        // another truck and of an avatar added no character.
        Assert.Single(await Characters(p));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Client_statistic_updates_are_acknowledged_but_not_counted_twice(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        var p = await b.NewPlayerAsync(money: 300);
        // The server books income itself when money moves, so a client's own report is answered
        // with success but Applied is false. Counting it would turn 300 into 600.
        var answer = (await p.PostAsync<UpdateStatisticsResult>("api/statistics/update",
            new UpdateStatisticsRequest([new StatisticUpdate("income", 300)]))).Ok();
        Assert.False(answer.Applied);
        Assert.Equal(300, await p.StatisticAsync("income"));
        // The expense of the dearest truck is acknowledged too, though it is more than one money move may carry.
        Assert.False((await p.PostAsync<UpdateStatisticsResult>("api/statistics/update",
            new UpdateStatisticsRequest([new StatisticUpdate("expense", 60_000)]))).Ok().Applied);
        // The ignored report left expense at zero. Reports are still validated, though: an unknown
        // statistic or a negative value is refused and not just acknowledged.
        Assert.Equal(0, await p.StatisticAsync("expense"));
        (await p.PostAsync<UpdateStatisticsResult>("api/statistics/update", new UpdateStatisticsRequest([new StatisticUpdate("speed", 3)])))
            .Fails(BackendErrorCode.UnknownStatistic);
        (await p.PostAsync<UpdateStatisticsResult>("api/statistics/update", new UpdateStatisticsRequest([new StatisticUpdate("income", -3)])))
            .Fails(BackendErrorCode.InvalidAmount);
    }

    /// <summary>
    /// Reads the player's characters through combined-info. The request must ask for the list,
    /// because the result is returned as non-null without a check.
    /// </summary>
    static async Task<List<CharacterRecord>> Characters(Player p) =>
        (await p.PostAsync<CombinedInfoPayload>("api/player/combined-info", new CombinedInfoRequest(GetCharacterList: true))).Ok().CharacterList!;
}
