/*
 * Tests the static Database class against a fake backend that records requests and leaves them
 * open. A test signs in through SetUser, starts an operation, fetches the recorded request with
 * Backend.Last and answers it with Succeed or Fail. It then compares the outcome callback, the
 * local figures, the requests sent and the log. Because the test chooses when the answer comes, it
 * can check what happens before it and after it separately. Database keeps its state in static
 * fields, so a test sets the user, and the catalog or inventory it relies on, before it acts.
 */
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using Roadvane.Platform;
using static Roadvane.Tests.PlayerRecords;

namespace Roadvane.Tests;

public sealed class DatabaseTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the game, its backend and
    /// the Outcomes list start fresh, and Dispose ends the game after the case.
    /// </summary>
    private readonly ClientTestGame _game = new();
    private FakeGameBackend Backend => _game.Backend;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Collects the answers given to Outcome, which is passed as callback. Comparing the whole list
    /// also proves that the callback ran exactly once; a success is recorded as (true, 0).
    /// </summary>
    private List<(bool Ok, int Code)> Outcomes { get; } = new();
    private void Outcome(bool ok, int code) => Outcomes.Add((ok, code));

    /// <summary>
    /// Reads the local copy of the statistic, which Database changes itself on a booking; what was
    /// sent to the backend is checked through the recorded request.
    /// </summary>
    private static int Expense => BackendExtension.GetStatistic(Database.m_statistics, "expense");
    private static int Income => BackendExtension.GetStatistic(Database.m_statistics, "income");

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void A_sign_in_without_a_company_name_generates_one_and_sends_it(string? displayName)
    {
        Database.SetUser(Login(displayName: displayName));

        var name = Database.m_profile!.DisplayName!;
        // Allows 0, or one to five digits without a leading zero, so the number lies between 0 and
        // 99999.
        Assert.Matches(new Regex("^Tolmar-(0|[1-9][0-9]{0,4})$"), name);
        var sent = Backend.Last(nameof(IGameBackend.UpdateUserTitleDisplayName));
        Assert.Equal(name, sent.RequestAs<UpdateDisplayNameRequest>().DisplayName);

        // The expected error line is announced before the refusal that causes it.
        _game.Game.ExpectLogged("name refused");
        sent.Fail(1008, "name refused");
        // The generated name was set locally before the answer, and a refusal does not take it
        // back.
        Assert.Equal(name, Database.m_profile!.DisplayName);
        Assert.True(_game.Game.LogLines.Contains("name refused", LogLevel.Error));
    }

    [Fact]
    public void A_sign_in_without_a_profile_keeps_the_earlier_one_and_sends_nothing()
    {
        Database.SetUser(Login(displayName: "Northern Haul"));
        // This sign-in brings a balance but no profile, so the balance is replaced while the
        // profile from the first one stays.
        Database.SetUser(Login(withProfile: false, money: 70));

        Assert.Equal("Northern Haul", Database.m_profile!.DisplayName);
        Assert.Equal(70, BackendExtension.GetCurrency(Database.m_currencies, "VC"));
        // Neither sign-in sends a name: the first brought its own, and the second still finds that
        // one.
        Assert.Empty(Backend.All(nameof(IGameBackend.UpdateUserTitleDisplayName)));
    }

    [Fact]
    public void A_first_sign_in_without_a_profile_generates_a_name_and_logs_its_update()
    {
        // With no profile from the answer or from an earlier sign-in, Database has to create one
        // to hold the generated name.
        Database.SetUser(Login(withProfile: false));
        var name = Database.m_profile!.DisplayName!;
        Assert.StartsWith("Tolmar-", name);
        Backend.Last(nameof(IGameBackend.UpdateUserTitleDisplayName)).Succeed(new UpdateDisplayNameResult { DisplayName = name });
        Assert.True(_game.Game.LogLines.Contains("UpdateUserTitleDisplayName is update with name " + name, LogLevel.Information));
    }

    [Fact]
    public void Figures_of_a_player_without_income_read_zero_and_profit_is_minus_the_expense()
    {
        Database.SetUser(Login(income: null, expense: 250));
        Assert.Equal(0, Income);
        // GetDiff subtracts the second statistic from the first and counts a missing one as 0, so
        // this is 0 - 250 = -250.
        Assert.Equal(-250, BackendExtension.GetDiff(Database.m_statistics, "income", "expense"));
    }

    [Fact]
    public void Adding_money_reports_first_then_books_income_once_and_refreshes_the_balance()
    {
        Database.SetUser(Login(money: 100, income: 500));
        // The callback and the balance event write to the same list, so their positions show which
        // came first.
        var order = new List<string>();
        Database.OnCurrenciesUpdated += () => order.Add("balance event");
        // The number of calls is read at the moment the callback runs; a count of 1 means that
        // neither the booking nor the refresh had been sent.
        Database.AddVirtualCurrency(300, Payout.ForDelivery("delivery-9", "video-4"), (ok, _) => order.Add($"callback {ok}; calls so far {Backend.Calls.Count}"));

        var sent = Backend.Last(nameof(IGameBackend.AddUserVirtualCurrency)).RequestAs<ModifyCurrencyRequest>();
        Assert.Equal((300, "delivery", "delivery-9", "video-4"), (sent.Amount, sent.Reason, sent.Reference, sent.VideoSession));
        Backend.Last(nameof(IGameBackend.AddUserVirtualCurrency)).Succeed(new ModifyCurrencyResult { Balance = 400, BalanceChange = 300 });

        Assert.Equal("callback True; calls so far 1", order[0]); // only the add: nothing booked yet
        // The local income becomes 500 + 300 = 800 as soon as the addition succeeds; the
        // statistics request is still unanswered here.
        Assert.Equal(800, Income);
        var update = Backend.Last(nameof(IGameBackend.UpdatePlayerStatistics)).RequestAs<UpdatePlayerStatisticsRequest>();
        // The request carries the 300 to add, not the new total of 800.
        Assert.Equal(("income", 300), (update.Statistics.Single().StatisticName, update.Statistics.Single().Value));
        // The exact list fixes the order, addition, booking, refresh, and rules out a second
        // booking.
        Assert.Equal([nameof(IGameBackend.AddUserVirtualCurrency), nameof(IGameBackend.UpdatePlayerStatistics), nameof(IGameBackend.GetPlayerCombinedInfo)],
            Backend.Operations);
        // The refresh has to ask for the currency explicitly, or the answer could not update the
        // balance.
        Assert.True(Backend.Last(nameof(IGameBackend.GetPlayerCombinedInfo)).RequestAs<CombinedInfoRequest>().GetUserVirtualCurrency);

        Assert.Equal(100, BackendExtension.GetCurrency(Database.m_currencies, "VC")); // shown only after the refresh
        Backend.Last(nameof(IGameBackend.GetPlayerCombinedInfo)).Succeed(Balance(400));
        Assert.Equal(400, BackendExtension.GetCurrency(Database.m_currencies, "VC"));
        Assert.Equal("balance event", order[1]);
        Assert.True(_game.Game.LogLines.Contains("AddVirtualCurrency Request is successful 300 added to user's account."));
    }

    [Fact]
    public void A_failed_addition_books_nothing()
    {
        Database.SetUser(Login(income: 500));
        // Nullable, so that a callback that never ran also fails the check below: Assert.False
        // does not accept null.
        bool? reported = null;
        Database.AddVirtualCurrency(300, Payout.ForSpin("spin-1"), (ok, _) => reported = ok);
        _game.Game.ExpectLogged("AddVirtualCurrency Request is failed unreachable");
        Backend.Last(nameof(IGameBackend.AddUserVirtualCurrency)).Fail(2000, "unreachable");

        Assert.False(reported);
        // The income is still the 500 from the sign-in, so the local figure is booked only on
        // success, like the request.
        Assert.Equal(500, Income);
        Assert.Empty(Backend.All(nameof(IGameBackend.UpdatePlayerStatistics)));
        Assert.True(_game.Game.LogLines.Contains("AddVirtualCurrency Request is failed unreachable added to user's account.", LogLevel.Error));
    }

    /// <summary>
    /// Pairs each operation that moves money with the start of the line logged when it fails. The
    /// operation name both selects the call to make and finds its request in the backend.
    /// </summary>
    public static TheoryData<string, string> MoneyOperations() => new()
    {
        { nameof(IGameBackend.AddUserVirtualCurrency), "AddVirtualCurrency Request is failed" },
        { nameof(IGameBackend.SubtractUserVirtualCurrency), "SubstractVirtualCurrency Request is failed" },
        { nameof(IGameBackend.PurchaseItem), "Purchase is failed" },
        { nameof(IGameBackend.PurchaseCharacter), "Purchase is failed" },
        { nameof(IGameBackend.PurchaseForCharacter), "Purchase is failed" },
    };

    [Theory, MemberData(nameof(MoneyOperations))]
    public void After_a_failed_money_request_the_balance_is_read_again_from_the_server(string operation, string logged)
    {
        Database.SetUser(Login(money: 900, trucks: TruckCharacter("c1", "Default Truck", "truck_01")));
        // The accessory price of 600 lies within the balance of 900, so PurchaseForCharacter gets
        // past its own balance check and sends its request.
        Database.m_catalog = [CatalogItem("guard_01", 600), CatalogItem("truck_02", 800)];
        int updates = 0;
        Database.OnCurrenciesUpdated += () => updates++;
        // The last arm stands for PurchaseForCharacter, the only name in the data that the arms
        // above do not match.
        Action start = operation switch
        {
            nameof(IGameBackend.AddUserVirtualCurrency) => () => Database.AddVirtualCurrency(300, Payout.ForVideo("s1"), null),
            nameof(IGameBackend.SubtractUserVirtualCurrency) => () => Database.SubstractVirtualCurrency(300, null),
            nameof(IGameBackend.PurchaseItem) => () => Database.Purchase("guard_01", null, expense: true),
            nameof(IGameBackend.PurchaseCharacter) => () => Database.PurchaseCharacter("truck_02", "Second Truck", null),
            _ => () => Database.PurchaseForCharacter("guard_01", "c1", 600, null),
        };
        start();
        // No refresh may exist before the answer, so the one found below can only come from the
        // failure.
        Assert.Empty(Backend.All(nameof(IGameBackend.GetPlayerCombinedInfo)));
        _game.Game.ExpectLogged(logged);

        // No answer in time, though the server may have moved the money.
        Backend.Last(operation).Fail(BackendError.Timeout, "no answer");

        var refresh = Backend.Last(nameof(IGameBackend.GetPlayerCombinedInfo));
        Assert.True(refresh.RequestAs<CombinedInfoRequest>().GetUserVirtualCurrency);
        // The server's 1200 differs from the 900 at sign-in, so the balance checked next must have
        // come from this answer.
        refresh.Succeed(Balance(1200));
        Assert.Equal(1200, BackendExtension.GetCurrency(Database.m_currencies, "VC"));
        // The failure leads to exactly one balance event, raised with the refresh.
        Assert.Equal(1, updates);
    }

    [Fact]
    public void A_failing_balance_subscriber_does_not_keep_the_refresh_from_reporting()
    {
        Database.SetUser(Login(money: 10));
        var heard = new List<string>();
        // The failing subscriber is registered first on purpose. Invoking the event as a whole
        // would stop at its exception, so Database has to call the subscribers one by one and
        // catch for each.
        Database.OnCurrenciesUpdated += () => throw new InvalidOperationException("broken money display");
        Database.OnCurrenciesUpdated += () => heard.Add("navigation bar");
        _game.Game.ExpectLogged("A subscriber of OnCurrenciesUpdated failed");

        Database.UpdateCurrencies(ok => heard.Add($"outcome {ok}"));
        Backend.Last(nameof(IGameBackend.GetPlayerCombinedInfo)).Succeed(Balance(50));

        // Both the later subscriber and the caller's callback still run, in this order.
        Assert.Equal(["navigation bar", "outcome True"], heard);
    }

    // The caller's outcome callback runs before the booking: a callback that throws must not cost the booking.
    [Fact]
    public void A_failing_outcome_callback_still_books_the_purchase()
    {
        Database.SetUser(Login(money: 1000, expense: 100));
        Database.m_catalog = [CatalogItem("FuelOut", 450, "consumable")];
        _game.Game.ExpectLogged("A subscriber of Purchase failed");

        Database.Purchase("FuelOut", (_, _) => throw new InvalidOperationException("broken shop page"), expense: true);
        Backend.Last(nameof(IGameBackend.PurchaseItem)).Succeed(new PurchaseItemResult { Items = [Item("FuelOut", "consumable")] });

        // 100 + 450 = 550: the price is booked although the callback threw, and the single request
        // shows it was booked once.
        Assert.Equal(550, Expense);
        Assert.Single(Backend.All(nameof(IGameBackend.UpdatePlayerStatistics)));
    }

    [Fact]
    public void Income_for_a_player_without_the_statistic_is_sent_but_not_added_locally()
    {
        Database.SetUser(Login(income: null, expense: 5));
        Database.UpdateIncome(40);
        // The backend still gets the 40, although there is no local entry to add it to.
        Assert.Equal(40, Backend.Last(nameof(IGameBackend.UpdatePlayerStatistics)).RequestAs<UpdatePlayerStatisticsRequest>().Statistics[0].Value);
        // The local list gets no new entry, so the income keeps reading as 0 until the statistics
        // are loaded again.
        Assert.DoesNotContain(Database.m_statistics!, s => s.StatisticName == "income");
    }

    [Fact]
    public void Buying_an_owned_item_answers_1031_at_once_and_sends_nothing()
    {
        Database.SetUser(Login());
        Database.m_inventory = [Item("avatar_3", "avatar")];
        // Counted after the sign-in, so that only calls made by the purchase would change it.
        int before = Backend.Calls.Count;

        Database.Purchase("avatar_3", Outcome, expense: true);

        // No backend answer was given, so the code comes from the check of the local inventory.
        Assert.Equal([(false, 1031)], Outcomes);
        Assert.Equal(before, Backend.Calls.Count);
        Assert.True(_game.Game.LogLines.Contains("Database Purchase method you are trying to buy an item already exists in inventory.", LogLevel.Warning));
    }

    /// <summary>
    /// The last value is what the purchase adds to the expense of 1000: 450 when it is booked, 0
    /// when the caller passes expense as false.
    /// </summary>
    [Theory]
    [InlineData(true, 450, 450)]
    [InlineData(false, 450, 0)]
    public void A_purchase_sends_the_catalog_price_and_books_it_when_asked(bool expense, int price, int booked)
    {
        Database.SetUser(Login(expense: 1000));
        Database.m_catalog = [CatalogItem("FuelOut", (uint)price, "consumable")];

        Database.Purchase("FuelOut", Outcome, expense);
        var call = Backend.Last(nameof(IGameBackend.PurchaseItem));
        // The price comes from the catalog entry; the caller gives only the item id.
        Assert.Equal((price, "1", "VC"), (call.RequestAs<PurchaseItemRequest>().Price, call.RequestAs<PurchaseItemRequest>().CatalogVersion, call.RequestAs<PurchaseItemRequest>().VirtualCurrency));
        call.Succeed(new PurchaseItemResult { Items = [Item("FuelOut", "consumable")] });

        Assert.Equal([(true, 0)], Outcomes);
        Assert.Equal(1000 + booked, Expense);
        // Without the expense flag no statistics request may be sent, not even one with 0.
        Assert.Equal(expense ? 1 : 0, Backend.All(nameof(IGameBackend.UpdatePlayerStatistics)).Count);
        Assert.True(_game.Game.LogLines.Contains("Purchase is successful FuelOut itemId : FuelOut"));
    }

    [Fact]
    public void A_purchase_of_an_item_missing_from_the_catalog_sends_price_0_and_passes_the_code_of_a_refusal()
    {
        Database.SetUser(Login());
        // An item the catalog lacks is not refused locally: the request goes out with price 0 and
        // the server decides.
        Database.m_catalog = [];
        Database.Purchase("daily_gift", Outcome, expense: false);
        var call = Backend.Last(nameof(IGameBackend.PurchaseItem));
        Assert.Equal(0, call.RequestAs<PurchaseItemRequest>().Price);
        _game.Game.ExpectLogged("Purchase is failed not yet itemId : daily_gift");
        call.Fail(1014, "not yet");
        // The caller gets the server's code unchanged, so it can tell one refusal from another.
        Assert.Equal([(false, 1014)], Outcomes);
        Assert.True(_game.Game.LogLines.Contains("Purchase is failed not yet itemId : daily_gift", LogLevel.Error));
    }

    [Fact]
    public void An_accessory_costing_the_whole_balance_is_bought_in_one_operation_and_booked_once()
    {
        // Price and balance are both 600, the limit case: the balance check must let equality
        // through.
        Database.SetUser(Login(money: 600, expense: 100, trucks: TruckCharacter("c1", "Default Truck", "truck_01")));
        Database.m_catalog = [CatalogItem("guard_01", 600)];

        Database.PurchaseForCharacter("guard_01", "c1", 600, Outcome);
        var call = Backend.Last(nameof(IGameBackend.PurchaseForCharacter));
        var request = call.RequestAs<PurchaseForCharacterRequest>();
        Assert.Equal(("guard_01", "c1", 600), (request.ItemId, request.CharacterId, request.Price));
        // Charging and granting are one request, so no separate subtraction may appear that could
        // succeed without the item.
        Assert.Empty(Backend.All(nameof(IGameBackend.SubtractUserVirtualCurrency)));

        call.Succeed(new PurchaseItemResult { Items = [Item("guard_01")] });
        Assert.Equal([(true, 0)], Outcomes);
        // The local expense becomes 100 + 600 = 700, and the one request below carries the 600.
        Assert.Equal(700, Expense);
        Assert.Equal(600, Backend.All(nameof(IGameBackend.UpdatePlayerStatistics)).Single().RequestAs<UpdatePlayerStatisticsRequest>().Statistics[0].Value);
    }

    [Fact]
    public void An_accessory_costing_one_more_than_the_balance_answers_1059_before_anything_is_sent()
    {
        // One below the price of 600, the smallest shortfall that must be refused.
        Database.SetUser(Login(money: 599, expense: 100));
        Database.m_catalog = [CatalogItem("guard_01", 600)];
        int before = Backend.Calls.Count;
        _game.Game.ExpectLogged("Purchase is failed not enough currency price is 600 money is 599");

        Database.PurchaseForCharacter("guard_01", "c1", 600, Outcome);

        // The refusal is given locally but reaches the caller through the same callback as a
        // server's answer.
        Assert.Equal([(false, 1059)], Outcomes);
        Assert.Equal(before, Backend.Calls.Count);
        Assert.Equal(100, Expense);
        Assert.True(_game.Game.LogLines.Contains("Purchase is failed not enough currency price is 600 money is 599", LogLevel.Error));
    }

    [Fact]
    public void An_accessory_is_charged_at_its_catalog_price_whatever_the_caller_shows()
    {
        Database.SetUser(Login(money: 700));
        Database.m_catalog = [CatalogItem("roof_02", 650)];
        // The caller passes 10, but the request below carries the catalog's 650.
        Database.PurchaseForCharacter("roof_02", "c1", 10, Outcome);
        Assert.Equal(650, Backend.Last(nameof(IGameBackend.PurchaseForCharacter)).RequestAs<PurchaseForCharacterRequest>().Price);

        Database.PurchaseForCharacter("roof_02", "c1", 800, Outcome); // 800 shown, 650 charged: affordable
        // 800 would exceed the balance of 700, so the second request shows that the check uses the
        // catalog price too.
        Assert.Equal(2, Backend.All(nameof(IGameBackend.PurchaseForCharacter)).Count);
    }

    [Theory]
    [InlineData("player")]
    [InlineData("truck")]
    public void An_accessory_already_owned_answers_1031_without_a_request(string where)
    {
        Database.SetUser(Login(money: 5000));
        // Ownership counts in either place: the player's own inventory, or the one stored under
        // the truck's character id.
        if (where == "player") Database.m_inventory = [Item("color_02", "color")];
        else Database.m_charInventories["c1"] = [Item("color_02", "color")];
        int before = Backend.Calls.Count;

        Database.PurchaseForCharacter("color_02", "c1", 300, Outcome);

        Assert.Equal([(false, 1031)], Outcomes);
        Assert.Equal(before, Backend.Calls.Count);
    }

    [Fact]
    public void A_refused_accessory_purchase_books_nothing_and_passes_the_code()
    {
        Database.SetUser(Login(money: 5000, expense: 10));
        // The price of 900 is well within the 5000, so the refusal tested here is the server's and
        // not the local balance check.
        Database.PurchaseForCharacter("guard_02", "c9", 900, Outcome);
        _game.Game.ExpectLogged("Purchase is failed no such truck itemId : guard_02");
        Backend.Last(nameof(IGameBackend.PurchaseForCharacter)).Fail(1005, "no such truck");
        Assert.Equal([(false, 1005)], Outcomes);
        Assert.Equal(10, Expense);
        Assert.Empty(Backend.All(nameof(IGameBackend.UpdatePlayerStatistics)));
    }

    [Theory]
    [InlineData("My Truck", "truck_03")] // same name
    [InlineData("Another", "truck_02")]  // same truck
    public void Buying_a_truck_already_owned_answers_1031_without_a_request(string name, string itemId)
    {
        // The owned truck shares only its name with the first case and only its type with the
        // second, so either match alone must refuse the purchase.
        Database.SetUser(Login(trucks: TruckCharacter("c2", "My Truck", "truck_02")));
        int before = Backend.Calls.Count;
        Database.PurchaseCharacter(itemId, name, Outcome);
        Assert.Equal([(false, 1031)], Outcomes);
        Assert.Equal(before, Backend.Calls.Count);
    }

    [Fact]
    public void A_bought_truck_is_owned_before_the_callback_runs_and_its_price_is_booked_once()
    {
        Database.SetUser(Login(money: 9000, expense: 0, trucks: TruckCharacter("c1", "Default Truck", "truck_01")));
        Database.m_catalog = [CatalogItem("truck_02", 9000, "truck")];
        // Read inside the callback, because a check after the answer would also pass if the truck
        // were added later than the callback.
        var ownedInCallback = false;
        Database.PurchaseCharacter("truck_02", "Blue Truck", (ok, code) =>
        {
            Outcome(ok, code);
            ownedInCallback = Database.HasCharacter("truck_02");
        });
        var call = Backend.Last(nameof(IGameBackend.PurchaseCharacter));
        Assert.Equal(9000, call.RequestAs<PurchaseCharacterRequest>().Price);
        // Payment and grant travel in the one PurchaseCharacter request, so neither of the two
        // separate requests may appear.
        Assert.Empty(Backend.All(nameof(IGameBackend.PurchaseItem)));
        Assert.Empty(Backend.All(nameof(IGameBackend.GrantCharacterToUser)));

        // The character id is known only from this answer; Database stores the truck under it
        // before it reports success.
        call.Succeed(new GrantCharacterResult { CharacterId = "c2", CharacterType = "truck_02", CharacterName = "Blue Truck" });

        Assert.Equal([(true, 0)], Outcomes);
        Assert.True(ownedInCallback);
        Assert.Equal("Blue Truck", Database.m_characters.Single(c => c.CharacterId == "c2").CharacterName);
        Assert.Equal(9000, Expense);
        Assert.Single(Backend.All(nameof(IGameBackend.UpdatePlayerStatistics)));
    }

    [Fact]
    public void A_refused_truck_purchase_leaves_the_player_without_the_truck_and_books_nothing()
    {
        // The balance of 100 is far below the price of 9000, yet the request is sent: unlike
        // PurchaseForCharacter, this operation leaves the check of the money to the server.
        Database.SetUser(Login(money: 100));
        Database.m_catalog = [CatalogItem("truck_02", 9000, "truck")];
        Database.PurchaseCharacter("truck_02", "Blue Truck", Outcome);
        _game.Game.ExpectLogged("Purchase is failed Insufficient funds itemId : truck_02");
        Backend.Last(nameof(IGameBackend.PurchaseCharacter)).Fail(1059, "Insufficient funds");
        Assert.Equal([(false, 1059)], Outcomes);
        Assert.False(Database.HasCharacter("truck_02"));
        Assert.Equal(0, Expense);
    }

    [Fact]
    public void Truck_inventories_and_lookups()
    {
        Database.SetUser(Login());
        Assert.False(Database.CharacterHasItem("c1", "guard_01")); // nothing loaded for the truck

        Database.GetCharacterInventory("c1", Outcome);
        // The items are kept under the character id, apart from the player's own inventory.
        Backend.Last(nameof(IGameBackend.GetCharacterInventory)).Succeed(new GetCharacterInventoryResult { CharacterId = "c1", Inventory = [Item("guard_01"), Item("roof_01", "roof")] });

        Assert.True(Database.CharacterHasItem("c1", "guard_01"));
        Assert.False(Database.HasItem("guard_01")); // the truck's, not the player's
        Assert.True(_game.Game.LogLines.Contains("GetCharacterInventory is successful inventory count 2 characterId : c1"));
    }

    [Fact]
    public void Renaming_the_company_changes_the_local_name_only_on_success()
    {
        Database.SetUser(Login(displayName: "Old Name"));
        var results = new List<bool>();
        Database.UpdateUserName("New Name", results.Add);
        _game.Game.ExpectLogged("bad");
        Backend.Last(nameof(IGameBackend.UpdateUserTitleDisplayName)).Fail(1008, "bad");
        // Unlike the name generated at sign-in, which is set before the answer, a rename waits for
        // the server.
        Assert.Equal("Old Name", Database.m_profile!.DisplayName);

        Database.UpdateUserName("New Name", results.Add);
        Backend.Last(nameof(IGameBackend.UpdateUserTitleDisplayName)).Succeed(new UpdateDisplayNameResult { DisplayName = "New Name" });
        Assert.Equal("New Name", Database.m_profile!.DisplayName);
        // One result per attempt, in order, so the callback hears of the failure as well as the
        // success.
        Assert.Equal([false, true], results);
    }
}
