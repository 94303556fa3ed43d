/*
 * Checks over HTTP that a caller cannot reach another player's things, grant itself goods, or
 * break the server with a malformed body. Each test starts its own TestBackend on the store it is
 * given, sends requests as signed-in players or as nobody, and reads every answer through Ok or
 * Fails. Where a refusal could have left something behind, the test then reads the balance or
 * inventory back, since an error code alone would not show a half-done change.
 */
using Roadvane.Backend.Contracts;
using Roadvane.Backend.Errors;

namespace Roadvane.Backend.Tests;

public class SecurityTests
{
    /// <summary>
    /// The character id sent is a real one, so only its ownership can cause the refusals. The
    /// answer is CharacterNotFound rather than NotAllowed, so it does not confirm that the id
    /// exists.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task A_player_cannot_reach_another_players_truck(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        var owner = await b.NewPlayerAsync();
        // 2000 covers the price of 500, so the purchase cannot be refused for lack of funds
        // instead.
        var thief = await b.NewPlayerAsync(money: 2000);
        var truck = (await owner.PostAsync<GrantCharacterResult>("api/characters/grant", new GrantCharacterRequest("1", "truck_01", "Default Truck"))).Ok();

        (await thief.PostAsync<CharacterInventoryResult>("api/characters/inventory", new CharacterInventoryRequest(truck.CharacterId, "1")))
            .Fails(BackendErrorCode.CharacterNotFound);
        (await thief.PostAsync<PurchaseItemResult>("api/purchase/for-character", new PurchaseForCharacterRequest("roof_01", truck.CharacterId, "1", "VC", 500)))
            .Fails(BackendErrorCode.CharacterNotFound);
        // A charge taken before the ownership check would show here as 1500.
        Assert.Equal(2000, await thief.BalanceAsync());
        Assert.Empty((await owner.PostAsync<CharacterInventoryResult>("api/characters/inventory", new CharacterInventoryRequest(truck.CharacterId, "1"))).Ok().Inventory);
    }

    /// <summary>
    /// Passing null as the player id names nobody else, so those refusals are about the item alone.
    /// The repeated avatar comes with a new WatchVideoAsync result, which leaves the avatar already
    /// owned as the reason for ValueAlreadyExists.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task Grant_items_function_gives_only_avatars_only_to_the_caller(Store store)
    {
        await using var b = await TestBackend.StartAsync(store, clock: new MovableClock());
        var p = await b.NewPlayerAsync();
        var other = await b.NewPlayerAsync();

        var granted = (await p.PostAsync<GrantItemsResult>("api/functions/grant-items", new GrantItemsRequest(p.Id, ["avatar_59"], "1", await p.WatchVideoAsync()))).Ok();
        Assert.Equal(1, granted.GrantedCount);
        Assert.Equal(["avatar_59"], (await p.PostAsync<InventoryResult>("api/player/inventory", null)).Ok().Inventory.Select(i => i.ItemId));
        // A grant costs nothing and is not booked as spending.
        Assert.Equal(0, await p.BalanceAsync());
        Assert.Equal(0, await p.StatisticAsync("expense"));

        (await p.PostAsync<GrantItemsResult>("api/functions/grant-items", new GrantItemsRequest(p.Id, ["avatar_59"], "1", await p.WatchVideoAsync())))
            .Fails(BackendErrorCode.ValueAlreadyExists);
        (await p.PostAsync<GrantItemsResult>("api/functions/grant-items", new GrantItemsRequest(other.Id, ["avatar_1"], "1"))).Fails(BackendErrorCode.NotAllowed);
        // Items go one per request, so one refused item cannot hide another that would be
        // accepted. avatar_60 and avatar_07 show that the avatar_ prefix is not enough.
        foreach (var item in new[] { "truck_04", "guard_01", "daily_gift", "avatar_60", "avatar_07", "VC" })
            (await p.PostAsync<GrantItemsResult>("api/functions/grant-items", new GrantItemsRequest(null, [item], "1"))).Fails(BackendErrorCode.NotAllowed);
        (await b.PostAsync<GrantItemsResult>("api/functions/grant-items", new GrantItemsRequest(p.Id, ["avatar_2"], "1"))).Fails(BackendErrorCode.NotSignedIn);
        Assert.Empty((await other.PostAsync<InventoryResult>("api/player/inventory", null)).Ok().Inventory);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task There_is_no_direct_privileged_operation(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        var p = await b.NewPlayerAsync();
        // The last path holds the caller's own id, so even one's own currency has no such route.
        foreach (var path in new[] { "api/admin/grant-items", "api/server/grant-items-to-user", "api/server/validate-ticket", "api/users/" + p.Id + "/currency" })
            (await p.PostAsync<object>(path, new { itemIds = new[] { "truck_04" }, amount = 1000 })).Fails(BackendErrorCode.NoSuchOperation);
        Assert.Equal(0, await p.BalanceAsync());
    }

    public static TheoryData<Store, string, string> BadBodies()
    {
        var data = new TheoryData<Store, string, string>();
        foreach (var store in Stores.Available)
        {
            data.Add(store, "api/currency/add", "{\"virtualCurrency\":\"VC\",\"amount\":");
            data.Add(store, "api/currency/add", "not json at all");
            data.Add(store, "api/currency/add", "{\"virtualCurrency\":\"VC\",\"amount\":\"lots\"}");
            // Well-formed JSON, but the number is above 2,147,483,647, the largest 32-bit integer.
            data.Add(store, "api/currency/add", "{\"virtualCurrency\":\"VC\",\"amount\":99999999999}");
            // This and the array below parse as JSON, yet neither is an object with fields to
            // read.
            data.Add(store, "api/purchase", "null");
            data.Add(store, "api/purchase", "[1,2]");
        }
        return data;
    }

    [Theory, MemberData(nameof(BadBodies))]
    public async Task Unreadable_requests_get_an_error_record_not_a_500(Store store, string path, string body)
    {
        await using var b = await TestBackend.StartAsync(store);
        var p = await b.NewPlayerAsync();
        // The body goes out exactly as written and with a valid ticket, so the refusal is about
        // the body and not the sign-in. The later custom-id call repeats it without a ticket.
        var answer = await b.PostRawAsync<object>(path, body, p.Ticket);
        answer.Fails(BackendErrorCode.InvalidRequest);
        Assert.Equal(400, answer.Status);
        // Lines of a .NET stack trace start with " at ", so this keeps traces out of what the
        // client sees.
        Assert.DoesNotContain(" at ", answer.Error!.ErrorReport);
        (await b.PostRawAsync<object>("api/auth/custom-id", body)).Fails(BackendErrorCode.InvalidRequest);
    }
}
