/*
 * Checks the shipped catalog and the loader's refusal of bad files. One test loads the catalog
 * found beside the test binaries and checks its items and how their prices relate. The others give
 * TitleCatalog.Load a broken or missing file and require a CatalogException whose message names
 * the path and, for a broken file, the faulty field as well.
 */
using Roadvane.Backend.Catalog;

namespace Roadvane.Backend.Tests;

public class CatalogFileTests
{
    /// <summary>
    /// Resolved against the directory of the test binaries, so the content folder must be present
    /// there, whatever the working directory is.
    /// </summary>
    static string Shipped => Path.Combine(AppContext.BaseDirectory, "content", "catalog", "catalog.json");

    [Fact]
    public void Shipped_catalog_holds_every_item_the_game_buys_or_grants()
    {
        var catalog = TitleCatalog.Load(Shipped);
        Assert.Equal("1", catalog.Version);
        Assert.Equal("truck_01", catalog.FirstTruck);
        var ids = catalog.Items.Select(i => i.ItemId).ToHashSet();
        foreach (var id in new[] { "truck_01", "truck_02", "truck_03", "truck_04", "FuelOut", "TimeOut", "HealthOut", "daily_gift" })
            Assert.Contains(id, ids);
        for (var n = 0; n < 60; n++) Assert.Contains("avatar_" + n, ids);
        foreach (var kind in new[] { "guard", "roof", "exhaust", "color" })
            Assert.Contains(catalog.Items, i => i.ItemClass == kind);

        // Economy: a refill after a few deliveries of 100-600 VC; the last truck takes real play.
        var price = catalog.Items.ToDictionary(i => i.ItemId, i => (long)catalog.PriceOf(i)!);
        Assert.InRange(price["FuelOut"], 100, 1200);
        // 50 * 600 is 30,000, so the last truck must cost more than fifty deliveries at the top
        // pay.
        Assert.True(price["truck_04"] > 50 * 600);
        Assert.True(price["truck_02"] < price["truck_03"] && price["truck_03"] < price["truck_04"]);
    }

    /// <summary>
    /// Pairs a file's JSON with text that the error message must contain. A repeated id, for
    /// example, is reported at items[1], the second holder, and not at items[0]. The last row is
    /// cut off in the middle of the object, so it expects a message about the file as a whole and
    /// no field.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles() => new()
    {
        { "{\"catalogVersion\":\"1\",\"currency\":\"VC\",\"firstTruck\":\"t\",\"items\":[{\"itemId\":\"t\",\"itemClass\":\"boat\",\"virtualCurrencyPrices\":{\"VC\":1}}]}", "items[0] (\"t\").itemClass" },
        { "{\"catalogVersion\":\"1\",\"currency\":\"VC\",\"firstTruck\":\"t\",\"items\":[{\"itemId\":\"t\",\"itemClass\":\"truck\",\"virtualCurrencyPrices\":{}}]}", "items[0] (\"t\").virtualCurrencyPrices" },
        { "{\"catalogVersion\":\"1\",\"currency\":\"VC\",\"firstTruck\":\"t\",\"items\":[{\"itemId\":\"t\",\"itemClass\":\"truck\",\"virtualCurrencyPrices\":{\"VC\":-4}}]}", "virtualCurrencyPrices.VC" },
        { "{\"catalogVersion\":\"1\",\"currency\":\"VC\",\"firstTruck\":\"t\",\"items\":[{\"itemId\":\"t\",\"itemClass\":\"truck\",\"virtualCurrencyPrices\":{\"VC\":1}},{\"itemId\":\"t\",\"itemClass\":\"truck\",\"virtualCurrencyPrices\":{\"VC\":1}}]}", "items[1] (\"t\").itemId" },
        { "{\"catalogVersion\":\"1\",\"currency\":\"VC\",\"firstTruck\":\"g\",\"items\":[{\"itemId\":\"g\",\"itemClass\":\"bundle\",\"virtualCurrencyPrices\":{\"VC\":0}}]}", "items[0] (\"g\").bundle" },
        { "{\"catalogVersion\":\"1\",\"currency\":\"VC\",\"firstTruck\":\"x\",\"items\":[{\"itemId\":\"t\",\"itemClass\":\"truck\",\"virtualCurrencyPrices\":{\"VC\":1}}]}", "firstTruck" },
        { "{\"currency\":\"VC\",\"items\":[]}", "catalogVersion" },
        { "{\"catalogVersion\":\"1\",\"currency\":\"VC\",\"firstTruck\":\"t\",\"items\":[{\"itemClass\":\"truck\"}]}", "items[0]" },
        { "{\"catalogVersion\":\"1\",\"colour\":\"VC\"}", "colour" },
        { "{\"catalogVersion\":\"1\",", "is not valid" },
    };

    [Theory, MemberData(nameof(BrokenFiles))]
    public void Broken_catalog_names_the_file_and_the_field(string json, string field)
    {
        // A fresh GUID gives each case its own file, so cases cannot overwrite one another.
        var path = Path.Combine(Path.GetTempPath(), $"catalog-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        try
        {
            var e = Assert.Throws<CatalogException>(() => TitleCatalog.Load(path));
            Assert.Contains(path, e.Message);
            Assert.Contains(field, e.Message);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Missing_catalog_file_names_the_file()
    {
        var e = Assert.Throws<CatalogException>(() => TitleCatalog.Load("/nowhere/catalog.json"));
        Assert.Contains("/nowhere/catalog.json", e.Message);
    }
}
