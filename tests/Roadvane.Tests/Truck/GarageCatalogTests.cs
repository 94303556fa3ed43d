/*
 * Checks the shipped truck content against the shipped catalog and language files, without
 * starting a game. SoldItems turns the content into rows of item id and class, and two theories
 * look those rows up, one in a catalog dictionary read once, the other in the language files. The
 * remaining tests pin the order and number of trucks and the arithmetic of the card figures.
 */
using System.Text.Json.Nodes;
using Roadvane.Truck;

namespace Roadvane.Tests.Truck;

/// <summary>The garage sells only what the backend's catalog prices: both files read as shipped.</summary>
public class GarageCatalogTests
{
    private static readonly Dictionary<string, (string Class, int? Price)> Catalog = ReadCatalog();

    private static Dictionary<string, (string, int?)> ReadCatalog()
    {
        var root = JsonNode.Parse(File.ReadAllText(ContentPaths.Of("catalog", "catalog.json")))!;
        // ToDictionary throws on a repeated itemId, so ids must be unique. An item without a "VC"
        // price gets null here instead of throwing, and the price test then reports it.
        return root["items"]!.AsArray().ToDictionary(
            i => (string)i!["itemId"]!,
            i => ((string)i!["itemClass"]!, (int?)i["virtualCurrencyPrices"]?["VC"]));
    }

    public static TheoryData<string, string> SoldItems()
    {
        var data = new TheoryData<string, string>();
        var content = TruckContent.Shipped;
        foreach (var truck in content.Chassis) data.Add(truck.CatalogItemId, "truck");
        foreach (var a in content.Accessories.defguards) data.Add(a.id, "guard");
        foreach (var a in content.Accessories.defroofs) data.Add(a.id, "roof");
        foreach (var a in content.Accessories.defexhausts) data.Add(a.id, "exhaust");
        foreach (var a in content.Accessories.defcolors) data.Add(a.id, "color");
        return data;
    }

    [Theory]
    [MemberData(nameof(SoldItems))]
    public void Every_item_the_garage_sells_is_in_the_catalog_with_a_price_and_its_class(string itemId, string itemClass)
    {
        Assert.True(Catalog.TryGetValue(itemId, out var item), $"{itemId} is not in content/catalog/catalog.json");
        Assert.Equal(itemClass, item.Class);
        Assert.NotNull(item.Price);
        // The default truck may cost 0: a new account is given it through a purchase at that
        // price.
        if (itemId != "truck_01") Assert.True(item.Price > 0, $"{itemId} is sold for nothing");
    }

    [Theory]
    [MemberData(nameof(SoldItems))]
    public void Every_part_the_garage_sells_has_a_name_in_every_language(string itemId, string itemClass)
    {
        if (itemClass == "truck") return;
        foreach (var file in Directory.GetFiles(ContentPaths.Of("lang"), "*.json").Where(f => !f.EndsWith("languages.json", StringComparison.Ordinal)))
        {
            var texts = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
            Assert.True(texts.ContainsKey(itemId) && ((string?)texts[itemId])?.Trim().Length > 0, $"{Path.GetFileName(file)} names no {itemId}");
        }
    }

    [Fact]
    public void The_default_truck_is_the_first_of_the_garage_and_every_truck_has_a_name_plate()
    {
        var trucks = TruckContent.Shipped.Chassis;
        Assert.Equal("truck_01", trucks[0].CatalogItemId);
        Assert.Equal("SANIA", trucks[0].Badge.Brand);
        // The brand is sent as the character's name on purchase and an owned name is refused, so
        // two trucks must not share one.
        Assert.Equal(trucks.Count, trucks.Select(t => t.Badge.Brand).Distinct().Count());
        Assert.Equal(4, trucks.Count);
    }

    [Fact]
    public void The_card_figures_follow_the_tuning()
    {
        var tuning = new Engine.Vehicles.VehicleTuning { Mass = 7200, MaxSpeed = 85 };
        tuning.Engine.MaxTorque = 1000;
        // The other points give less power: 1000 N·m at 1000 rpm is 104.7 kW, 500 N·m at 2400 rpm
        // is 125.7 kW.
        tuning.Engine.TorqueCurve = [[1000, 1.0f], [2000, 0.75f], [2400, 0.5f]];

        var figures = TruckFigures.Of(tuning);

        // 1000 N·m × 0.75 at 2000 rpm = 157.1 kW, the curve's peak: 214 hp.
        Assert.Equal(new TruckFigures(214, 85, 7.2f), figures);
    }
}
