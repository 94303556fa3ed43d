/*
 * Sends hand-written JSON to a real backend to pin down how strictly it reads request bodies. One
 * test shows that well-formed bodies work and follows the balance through them. The other goes
 * through a table of loose bodies, each on every available store, and demands a 400 that names the
 * field at fault and leaves the data untouched. Both use PostRawAsync, because a serializer could
 * not write most of these faults.
 */
using Roadvane.Backend.Contracts;
using Roadvane.Backend.Errors;

namespace Roadvane.Backend.Tests;

/// <summary>Bodies are read strictly: numbers as numbers, each field once, no unknown fields, names as the client writes them.</summary>
public class StrictInputTests
{
    /// <summary>
    /// Crosses the cases with the stores: 17 rows on SQLite alone, 34 when PostgreSQL is available
    /// too.
    /// </summary>
    public static TheoryData<Store, string, string, string> LooseBodies()
    {
        var data = new TheoryData<Store, string, string, string>();
        // Field is the name the error must give, spelled as the body spells it, so "Amount" keeps
        // its capital. Inside lists and objects it is a path, such as statistics[0].value. For a
        // repeated field it is the repeated name, even when both values would be valid.
        var cases = new (string Path, string Body, string Field)[]
        {
            ("api/currency/add", "{\"virtualCurrency\":\"VC\",\"amount\":\"5\"}", "amount"),
            ("api/purchase", "{\"itemId\":\"FuelOut\",\"catalogVersion\":\"1\",\"virtualCurrency\":\"VC\",\"price\":\"450\"}", "price"),
            ("api/currency/add", "{\"virtualCurrency\":\"VC\",\"amount\":5,\"amount\":5000}", "amount"),
            ("api/currency/add", "{\"virtualCurrency\":\"GOLD\",\"virtualCurrency\":\"VC\",\"amount\":5}", "virtualCurrency"),
            ("api/currency/add", "{\"virtualCurrency\":\"VC\",\"amount\":5,\"bonus\":1}", "bonus"),
            ("api/currency/add", "{\"virtualCurrency\":\"VC\",\"Amount\":5}", "Amount"),
            ("api/currency/add", "{\"virtualCurrency\":\"VC\",\"amount\":5.0}", "amount"),
            ("api/currency/add", "{\"virtualCurrency\":\"VC\",\"amount\":5e0}", "amount"),
            ("api/currency/add", "{\"virtualCurrency\":\"VC\",\"amount\":null}", "amount"),
            ("api/currency/add", "{\"virtualCurrency\":5,\"amount\":5}", "virtualCurrency"),
            ("api/player/combined-info", "{\"getUserVirtualCurrency\":\"true\"}", "getUserVirtualCurrency"),
            ("api/statistics/update", "{\"statistics\":[{\"statisticName\":\"income\",\"value\":\"3\"}]}", "statistics[0].value"),
            ("api/statistics/update", "{\"statistics\":[{\"statisticName\":\"income\",\"value\":1,\"value\":2}]}", "statistics[0].value"),
            ("api/statistics/update", "{\"statistics\":[{\"statisticName\":\"income\",\"value\":1,\"extra\":2}]}", "statistics[0].extra"),
            ("api/leaderboard", "{\"statisticName\":\"income\",\"startPosition\":0,\"maxResultsCount\":\"50\"}", "maxResultsCount"),
            ("api/auth/custom-id", "{\"titleId\":\"roadvane\",\"customId\":\"loose\",\"createAccount\":\"true\"}", "createAccount"),
            ("api/auth/custom-id", "{\"titleId\":\"roadvane\",\"customId\":\"loose\",\"createAccount\":true,\"infoRequestParameters\":{\"getEverything\":true}}",
                "infoRequestParameters.getEverything"),
        };
        foreach (var store in Stores.Available)
            foreach (var (path, body, field) in cases)
                data.Add(store, path, body, field);
        return data;
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_same_requests_written_strictly_go_through(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        var p = await b.NewPlayerAsync(money: 2000);
        // The balance runs 2000 - 5 = 1995, then 1995 - 990 = 1005.
        Assert.Equal(1995, (await b.PostRawAsync<ModifyCurrencyResult>("api/currency/subtract", "{\"virtualCurrency\":\"VC\",\"amount\":5}", p.Ticket)).Ok().Balance);
        (await b.PostRawAsync<ModifyCurrencyResult>("api/currency/subtract", "{\"virtualCurrency\":\"VC\",\"amount\":990}", p.Ticket)).Ok();
        // 1005 + 2000 = 3005. A null is accepted for videoSession, whereas the table below has it
        // refused for amount.
        Assert.Equal(3005, (await b.PostRawAsync<ModifyCurrencyResult>("api/currency/add",
            "{\"virtualCurrency\":\"VC\",\"amount\":2000,\"reason\":\"social\",\"reference\":\"fc_youtube\",\"videoSession\":null}", p.Ticket)).Ok().Balance);
        (await b.PostRawAsync<PurchaseItemResult>("api/purchase",
            "{\"itemId\":\"FuelOut\",\"catalogVersion\":\"1\",\"virtualCurrency\":\"VC\",\"price\":450,\"characterId\":null,\"customData\":\"x\"}", p.Ticket)).Ok();
        // The purchase took its price: 3005 - 450 = 2555.
        Assert.Equal(2555, await p.BalanceAsync());
    }

    [Theory, MemberData(nameof(LooseBodies))]
    public async Task Loose_json_is_refused_with_a_record_naming_the_field(Store store, string path, string body, string field)
    {
        await using var b = await TestBackend.StartAsync(store);
        var p = await b.NewPlayerAsync(money: 1000);
        // The answer type is only a placeholder, as no result is expected.
        var answer = await b.PostRawAsync<object>(path, body, p.Ticket);
        var error = answer.Fails(BackendErrorCode.InvalidRequest);
        Assert.Equal(400, answer.Status);
        // The space after the name ends it, so a longer field name beginning the same way does not
        // match.
        Assert.Contains("Field " + field + " ", error.ErrorReport);
        // The report is meant for the client, so it must carry no .NET type names, nor the "Path:"
        // detail that System.Text.Json adds to its own messages.
        Assert.DoesNotContain("System.", error.ErrorReport);
        Assert.DoesNotContain("Path:", error.ErrorReport);
        // Several rows would change the balance if a lenient reader took one of the two amounts or
        // converted the text.
        Assert.Equal(1000, await p.BalanceAsync());
        // The one account is the player made above. The sign-in rows ask for an account to be
        // created, so a body let through there would make it two.
        Assert.Equal(1, await b.ScalarAsync("SELECT COUNT(*) FROM accounts"));
    }
}
