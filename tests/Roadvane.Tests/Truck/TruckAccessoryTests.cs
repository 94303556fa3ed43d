/*
 * Checks that a truck's stored accessory record turns into visible parts and paint, that the
 * record keeps its stored form, and that the sale tables are copied and validated. The rig tests
 * go through WithRecord, which writes the preferences for a new rig, and then Built, which steps
 * one frame and returns the accessory component of the selected chassis. The other tests drive the
 * component, the record and the tables directly. The broken-table cases damage one field of the
 * shipped JSON and expect the parser to name it.
 */
using System.Text.Json.Nodes;
using Roadvane.Content;
using Roadvane.Engine;
using Roadvane.Truck;
using UtilityScript;
using UtilityScripts;

namespace Roadvane.Tests.Truck;

public class TruckAccessoryTests
{
    private static readonly TruckAccessoriesTables Tables = TruckContent.Shipped.Accessories;

    /// <summary>
    /// The record is stored under the catalog id of the same chassis that the index selects; under
    /// another id the truck would not find it. A null record writes nothing, which is the case of a
    /// truck that was never customised. Settling is off, and Built steps the one frame itself.
    /// </summary>
    private static RigFixture WithRecord(int chassis, TruckAccessory.CustomPrefs? record) => new(prefs: h =>
    {
        h.Preferences.SetInt(TruckChassis.m_sKeyChassis, chassis);
        record?.Write(TruckContent.Shipped.Chassis[chassis].CatalogItemId);
    }, settle: false);

    /// <summary>
    /// Steps before handing out the component, so assertions see the state after the first frame.
    /// The search includes inactive children, so a hidden object is still found.
    /// </summary>
    private static TruckAccessory Built(RigFixture f)
    {
        f.Game.Step();
        return f.Rig.Addon.GetChassis.GetComponentInChildren<TruckAccessory>(includeInactive: true)!;
    }

    /// <summary>
    /// SingleOrDefault gives null when the whole group is hidden and throws when two pieces are
    /// active, so a name from here also proves that exactly one piece shows.
    /// </summary>
    private static string? Shown(TruckAccessory.Accessory[] group) =>
        group.SingleOrDefault(a => a.accessoryObject!.ActiveSelf)?.accessoryObject!.Name;

    [Fact]
    public void A_truck_without_a_record_shows_no_accessories_its_stock_stacks_and_its_own_paint()
    {
        using var f = WithRecord(1, null);
        var a = Built(f);

        Assert.Null(Shown(a.guards));
        Assert.Null(Shown(a.roofs));
        Assert.Null(Shown(a.exhausts));
        // Assert.All passes on an empty list, so without this check the next line could prove
        // nothing.
        Assert.NotEmpty(a.stockExhausts);
        Assert.All(a.stockExhausts, s => Assert.True(s.ActiveSelf));
        Assert.Equal(TruckContent.Shipped.Chassis[1].Body.Paint, a.colorMaterial!.Color);
        Assert.All(a.colorMaterial.Panels, p => Assert.Equal(a.defaultColor, p.Color));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_mission_truck_shows_the_stored_record_as_shapes_and_paint(int chassis)
    {
        // Indices count from zero and object names from one: guardIndex 1 is guard_02, roofIndex 3
        // is roof_04, exhaustIndex 0 is exhaust_01. A fitted exhaust must also hide the stock
        // stacks.
        using var f = WithRecord(chassis, new TruckAccessory.CustomPrefs { guardIndex = 1, roofIndex = 3, exhaustIndex = 0, colorIndex = 4 });
        var a = Built(f);

        Assert.Equal(TruckContent.Shipped.Chassis[chassis].CatalogItemId, a.CatalogItemId);
        Assert.Equal("guard_02", Shown(a.guards));
        Assert.Equal("roof_04", Shown(a.roofs));
        Assert.Equal("exhaust_01", Shown(a.exhausts));
        Assert.All(a.stockExhausts, s => Assert.False(s.ActiveSelf));
        Assert.All(a.colorMaterial!.Panels, p => Assert.Equal(Tables.colors[4].color, p.Color));
        // Real shapes on the truck, not a tint: every fitted piece draws something of its own.
        foreach (var group in new[] { a.guards, a.roofs, a.exhausts })
            Assert.All(group, g => Assert.NotEmpty(g.accessoryObject!.GetComponentsInChildren<MeshRenderer>(includeInactive: true)));
    }

    [Theory]
    [InlineData(8)]
    [InlineData(40)]
    [InlineData(-5)]
    public void A_stored_colour_the_model_does_not_have_paints_the_default_colour(int colorIndex)
    {
        // A valid guard is stored next to the unusable colour to show that the bad field falls
        // back alone and the rest of the record still applies.
        using var f = WithRecord(2, new TruckAccessory.CustomPrefs { colorIndex = colorIndex, guardIndex = 0 });
        var a = Built(f);

        Assert.All(a.colorMaterial!.Panels, p => Assert.Equal(a.defaultColor, p.Color));
        Assert.Equal("guard_01", Shown(a.guards));
        Assert.Equal(a.defaultColor, a.ColorOf(colorIndex));
    }

    [Fact]
    public void An_unknown_index_hides_the_group_and_objects_sharing_an_id_show_together()
    {
        using var game = new Roadvane.TestKit.TestGame();
        TruckAccessory a = null!;
        GameObject[] objects = null!;
        game.LoadScene("Menu", s =>
        {
            var root = s.CreateRoot("Model");
            objects = Enumerable.Range(0, 3).Select(i => root.AddChild($"Guard {i}")).ToArray();
            a = root.AddComponent<TruckAccessory>();
            a.CatalogItemId = "truck_x";
            // Two entries share id 1, so the argument of SetGuard is matched against ids, not
            // array positions: SetGuard(1) shows objects 1 and 2 together.
            a.guards = new[]
            {
                new TruckAccessory.Accessory { id = 0, accessoryObject = objects[0] },
                new TruckAccessory.Accessory { id = 1, accessoryObject = objects[1] },
                new TruckAccessory.Accessory { id = 1, accessoryObject = objects[2] },
            };
        });

        a.SetGuard(1);
        Assert.Equal(new[] { false, true, true }, objects.Select(o => o.ActiveSelf));
        // No entry has id 7, so everything hides. The following SetGuard(0) shows that a hidden
        // group can be brought back.
        a.SetGuard(7);
        Assert.All(objects, o => Assert.False(o.ActiveSelf));
        a.SetGuard(0);
        Assert.Equal(new[] { true, false, false }, objects.Select(o => o.ActiveSelf));
        a.SetGuard(-1);
        Assert.All(objects, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void A_record_is_stored_encoded_with_its_four_fields_in_order_under_the_truck_id()
    {
        using var game = new Roadvane.TestKit.TestGame();
        new TruckAccessory.CustomPrefs { guardIndex = 2, roofIndex = -1, exhaustIndex = 0, colorIndex = 5 }.Write("truck_03");

        var stored = game.Host.Preferences.GetString(Storage.Keys.Accessories("truck_03"));
        // The decoded text is compared as a whole, so field names, their order and the compact
        // spacing all belong to the stored format. Renaming or reordering a field breaks this.
        Assert.Equal("{\"guardIndex\":2,\"roofIndex\":-1,\"exhaustIndex\":0,\"colorIndex\":5}", Storage.FromEncodedJSON(stored));
        Assert.Equal(5, TruckAccessory.CustomPrefs.Read("truck_03")!.colorIndex);
        // For an id without a record, Read returns null while ReadOrNew returns a fresh record
        // whose guardIndex is -1.
        Assert.Null(TruckAccessory.CustomPrefs.Read("truck_04"));
        Assert.Equal(-1, TruckAccessory.CustomPrefs.ReadOrNew("truck_04").guardIndex);
    }

    [Fact]
    public void The_working_tables_are_copies_of_the_authored_ones()
    {
        var tables = new TruckAccessoriesTables
        {
            defguards = new[] { new TruckAccessoriesTables.Accessory { id = "g", price = 5, type = 1, model = "bullBar" } },
            defcolors = new[] { new TruckAccessoriesTables.ColorAccessory { id = "c", type = 4, color = Color.Red } },
        };
        // Rebuild must run before ApplyPrices, because the prices go onto the working copies:
        // guard "g" becomes 700 in guards while defguards keeps its 5.
        tables.Rebuild();
        tables.ApplyPrices(id => id == "g" ? 700 : 300);

        Assert.NotSame(tables.defguards[0], tables.guards[0]);
        Assert.Equal((700, 5), (tables.guards[0].price, tables.defguards[0].price));
        Assert.Equal(("c", Color.Red, 300), (tables.colors[0].id, tables.colors[0].color, tables.colors[0].price));
        Assert.Equal(TruckAccessoriesTables.AccessoryType.Guard, tables.guards[0].GetEType);
    }

    private static string AccessoriesJson => File.ReadAllText(ContentRoot.File("trucks/accessories.json"));
    private static string ChassisJson => File.ReadAllText(ContentRoot.File("trucks/chassis.json"));
    private static string TrailersJson => File.ReadAllText(ContentRoot.File("trucks/trailers.json"));

    /// <summary>
    /// Each row holds a label for the failure text, one edit to the parsed file, and the start of
    /// the expected message after the file name. A row may stop early, as the ledBar row does
    /// before the list of allowed models.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string> BrokenTables => new()
    {
        { "unknown model", j => j["guards"]![1]!["model"] = "wings", "guards[1].model: 'wings' is not one of bullBar, grilleGuard, lampBar, pushBar" },
        { "roof model on an exhaust", j => j["exhausts"]![0]!["model"] = "ledBar", "exhausts[0].model: 'ledBar' is not one of" },
        { "id twice", j => j["colors"]![2]!["id"] = "guard_01", "colors[2].id: 'guard_01' is used twice" },
        { "empty id", j => j["roofs"]![0]!["id"] = " ", "roofs[0].id: must not be empty" },
        { "bad colour", j => j["colors"]![0]!["color"] = "blue", "colors[0].color: 'blue' is not a colour #RRGGBB" },
        { "no paints", j => j.AsObject().Remove("colors"), "colors: missing" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_broken_sale_table_file_names_the_file_and_the_field(string what, Action<JsonNode> breakIt, string message)
    {
        // Parsed anew for each row, so one row's damage cannot reach the next.
        var json = JsonNode.Parse(AccessoriesJson)!;
        breakIt(json);

        // The chassis and trailer files are passed as shipped, which leaves the edited table as
        // the only intended cause of the exception.
        var e = Assert.Throws<ContentException>(() => TruckContent.Parse(ChassisJson, TrailersJson, json.ToJsonString()));

        Assert.True(e.Message.StartsWith($"{TruckContent.AccessoriesFile}: {message}", StringComparison.Ordinal), $"{what}: {e.Message}");
    }
}
