/*
 * Checks CityLoader on a small city held as text: that the values arrive, that omitted fields get
 * their defaults, and that bad input ends in a ContentException naming the file and the field. The
 * failure tests share SmallCity and break one field at a time through Replace, which edits a
 * freshly parsed copy, so the text itself stays valid. Loading from disk is covered by a folder
 * without a city file. Messages are compared word for word in the field tests, so rewording one in
 * the loader means changing its row here.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Roadvane.Content;
using Roadvane.World;

namespace Roadvane.Tests.World;

public class CityLoaderTests
{
    /// <summary>
    /// Hides System.IO.File inside this class, so code here that needs that type must write its
    /// full name. The value is the prefix expected in front of every message.
    /// </summary>
    private const string File = CityLoader.CityFile;

    /// <summary>The smallest city that has one of everything.</summary>
    private const string SmallCity = """
    {
      "name": "Tiny",
      "playArea": { "center": [0, 10, 0], "size": [400, 40, 400] },
      "surfaces": [ { "id": "grass", "kind": "grass", "center": [0, 0, 0], "size": [400, 400], "color": "#5E8C4A" } ],
      "nodes": [
        { "id": "n0", "position": [0, 0, 0] },
        { "id": "n1", "position": [100, 0, 0] },
        { "id": "n2", "position": [100, 0, 100] }
      ],
      "roads": [
        { "id": "r0", "from": "n0", "to": "n1", "width": 12, "lanes": 2, "kind": "street" },
        { "id": "r1", "from": "n1", "to": "n2", "width": 12, "lanes": 2, "kind": "curve", "points": [[130, 0, 50]] }
      ],
      "junctions": [ { "id": "j_n1", "node": "n1", "center": [100, 0, 0], "size": [12, 12] } ],
      "blocks": [ { "id": "b0", "kind": "city", "center": [50, 0, 50], "size": [60, 60] } ],
      "buildings": [ { "id": "bld0", "kind": "house", "center": [50, 5, 50], "size": [10, 10, 10], "color": "#C9B79C", "layer": 10, "block": "b0" } ],
      "props": [ { "id": "tree0", "kind": "tree_crown", "center": [30, 4, 30], "size": [3, 3, 3], "color": "#3F7A3A", "layer": 12, "collider": false } ],
      "guardRails": [ { "id": "rail0", "nodes": [ { "position": [0, 0, 7] }, { "position": [40, 0, 7], "tag": "NoCollider" }, { "position": [60, 0, 7] } ] } ],
      "bridges": [ { "id": "bridge0", "road": "r1",
                     "deck": { "id": "deck0", "kind": "deck", "center": [115, 1, 50], "size": [20, 1, 20], "color": "#8C8C88" },
                     "pillars": [ { "id": "pillar0", "kind": "pillar", "center": [115, -1, 50], "size": [2, 3, 2], "color": "#7A7A76" } ] } ],
      "startPoints": [ { "id": "s0", "position": [50, 0, 3], "heading": 90 } ],
      "parkingPlaces": [ { "id": "p0", "startPoint": "s0", "position": [100, 0, 60], "heading": 0, "boxSize": [6, 6, 24],
                           "gates": [ { "position": [100, 0, 40], "heading": 0, "width": 10 } ],
                           "lot": { "id": "lot0", "kind": "lot", "center": [100, 0, 60], "size": [18, 40], "color": "#55575C" } } ],
      "trafficLoops": [ { "id": "loop0", "carCount": 2, "waypoints": [[0, 0, 3], [100, 0, 3], [100, 0, -3], [0, 0, -3]] } ]
    }
    """;

    [Fact]
    public void Reads_every_part_of_the_file()
    {
        var city = CityLoader.Parse(SmallCity);
        Assert.Equal("Tiny", city.Name);
        // The area is centred on (0, 10, 0) with size 400 by 40 by 400, so x and z run from -200
        // to 200 and y from -10 to 30. This point is a corner, which counts as inside; 200.1 on
        // the next line is just out.
        Assert.True(city.PlayArea.Contains(new Vector3(200, 30, -200)));
        Assert.False(city.PlayArea.Contains(new Vector3(200.1f, 0, 0)));
        var curve = city.Roads[1];
        Assert.Equal(RoadKind.Curve, curve.Kind);
        // The path is the road's start node, then its listed points, then its end node. For r1
        // that is n1, the one point of the curve, and n2.
        Assert.Equal([new Vector3(100, 0, 0), new Vector3(130, 0, 50), new Vector3(100, 0, 100)], curve.Path);
        Assert.Equal(new CityColor(0xC9, 0xB7, 0x9C), city.Buildings[0].Color);
        Assert.Equal("b0", city.Buildings[0].Block);
        // The building gives no collider value, so it gets the default, true. The tree below turns
        // it off.
        Assert.True(city.Buildings[0].Collider);
        Assert.False(city.Props[0].Collider);
        Assert.Equal(GuardRailTags.NoCollider, city.GuardRails[0].Nodes[1].Tag);
        Assert.Equal(5, city.GuardRails[0].Height); // defaults of the rail generator
        Assert.Equal(2, city.GuardRails[0].Width);
        Assert.Equal("r1", city.Bridges[0].Road);
        Assert.Single(city.Bridges[0].Pillars);
        var place = city.ParkingPlaces[0];
        Assert.Equal("s0", place.StartPoint);
        Assert.Equal(new Vector3(6, 6, 24), place.BoxSize);
        // The place's position is on the ground while the box stands on it, so the centre is
        // raised by half the height: 0 + 6 / 2 = 3.
        Assert.Equal(new CityBox(new Vector3(100, 3, 60), new Vector3(6, 6, 24)), place.WorldBox);
        // The sum of carCount over the loops; here one loop with 2 cars.
        Assert.Equal(2, city.TrafficCarCount);
        Assert.True(city.Surfaces[0].Solid);
    }

    [Fact]
    public void Headings_turn_from_north_towards_east()
    {
        // Heading 0 looks along +Z and a growing heading turns towards +X, so 90 points straight
        // along +X.
        var start = new StartPoint("s", Vector3.Zero, 90);
        Assert.Equal(1, start.Forward.X, 5);
        Assert.Equal(0, start.Forward.Z, 5);
        Assert.Equal(1, CityAxes.Right(0).X, 5); // facing north, the right hand points east
        // An angle of 37 lies off the axes, so a wrong sign or swapped sine and cosine would show,
        // which some quarter turns could hide.
        var engineRight = Vector3.Transform(Vector3.UnitX, CityAxes.Rotation(37));
        Assert.True(Vector3.Distance(engineRight, CityAxes.Right(37)) < 1e-5f, "the city's right is the transform's right");
        var rotated = Vector3.Transform(Vector3.UnitZ, CityAxes.Rotation(90));
        Assert.Equal(1, rotated.X, 5);
        // A box turned a quarter lies across the x axis in the world.
        var turned = new ParkingPlace("p", "s", Vector3.Zero, 90, new Vector3(6, 6, 24), [],
            new CitySurface("l", "lot", Vector3.Zero, Vector2.One, default, true));
        // The box is 6 wide and 24 long. At heading 90 its length lies along X, so the world size
        // becomes 24 by 6.
        Assert.Equal(24, turned.WorldBox.Size.X, 3);
        Assert.Equal(6, turned.WorldBox.Size.Z, 3);
    }

    /// <summary>
    /// Each row holds the field to change, the JSON to put there and the message expected after the
    /// file name. A C# null removes the field, giving "missing", while the text "null" stores a
    /// JSON null, giving "found null". The path in the message can differ from the field changed:
    /// setting roads[1].from to n2, where the road already ends, is reported at roads[1].to.
    /// Likewise a curve point at (100, 0, 0) fails because it repeats the position of the road's
    /// start node.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "roads[0].to", "\"n99\"", "roads[0].to: unknown node 'n99'" },
        { "roads[1].from", "\"n2\"", "roads[1].to: road starts and ends at node 'n2'" },
        { "roads[0].width", "-1", "roads[0].width: must be greater than 0, found -1" },
        { "roads[0].lanes", "\"two\"", "roads[0].lanes: expected a whole number, found the text \"two\"" },
        { "roads[0].lanes", "2.5", "roads[0].lanes: expected a whole number, found 2.5" },
        { "roads[0].lanes", "3", "roads[0].lanes: a two-way road needs an even number of lanes, found 3" },
        { "roads[0].kind", "\"lane\"", "roads[0].kind: unknown road kind 'lane' (street, curve, bridge, driveway)" },
        { "roads[1].points", "[[100, 0, 0]]", "roads[1].points: two consecutive points of the centre line coincide at <100, 0, 0>" },
        { "nodes[1].position", "[1, 2]", "nodes[1].position: expected 3 numbers, found 2" },
        { "nodes[1].position", "[1, null, 2]", "nodes[1].position[1]: expected a number, found null" },
        { "nodes[1].id", "\"n0\"", "nodes[1].id: node id 'n0' is already used at nodes[0].id" },
        { "nodes[1]", "null", "nodes[1]: expected an object, found null" },
        { "nodes", "{}", "nodes: expected an array, found an object" },
        { "playArea", null!, "playArea: missing" },
        { "playArea.size", "[400, 0, 400]", "playArea.size: every size must be greater than 0, found <400, 0, 400>" },
        { "name", "5", "name: expected a string, found the number 5" },
        { "name", "\"\"", "name: empty" },
        { "buildings[0].color", "\"red\"", "buildings[0].color: expected a colour \"#RRGGBB\", found \"red\"" },
        { "buildings[0].layer", "40", "buildings[0].layer: a layer is 0 to 31, found 40" },
        { "buildings[0].block", "\"b9\"", "buildings[0].block: unknown block 'b9'" },
        { "buildings[0].id", "\"n1\"", "buildings[0].id: scenery id 'n1' is already used at nodes[1].id" },
        { "props[0].collider", "\"no\"", "props[0].collider: expected true or false, found the text \"no\"" },
        { "junctions[0].node", "\"n7\"", "junctions[0].node: unknown node 'n7'" },
        { "guardRails[0].nodes[1].tag", "\"Gap\"", "guardRails[0].nodes[1].tag: unknown tag 'Gap' (NoCollider, NoBarrier)" },
        { "guardRails[0].nodes", "[{ \"position\": [0, 0, 0] }]", "guardRails[0].nodes: needs at least 2 nodes, found 1" },
        { "bridges[0].road", "\"r5\"", "bridges[0].road: unknown road 'r5'" },
        { "bridges[0].deck.size", "[20, 1]", "bridges[0].deck.size: expected 3 numbers, found 2" },
        { "parkingPlaces[0].startPoint", "\"s4\"", "parkingPlaces[0].startPoint: unknown start point 's4'" },
        { "parkingPlaces[0].boxSize", null!, "parkingPlaces[0].boxSize: missing" },
        { "parkingPlaces[0].gates[0].width", "0", "parkingPlaces[0].gates[0].width: must be greater than 0, found 0" },
        { "parkingPlaces[0].lot", null!, "parkingPlaces[0].lot: missing" },
        { "startPoints[0].heading", "1e999", "startPoints[0].heading: not a finite number" },
        { "trafficLoops[0].carCount", "-1", "trafficLoops[0].carCount: must not be negative, found -1" },
        { "trafficLoops[0].waypoints", "[[0, 0, 0]]", "trafficLoops[0].waypoints: a loop needs at least 2 waypoints, found 1" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_field_is_named_with_its_file(string field, string? json, string expected)
    {
        // One field is broken per row, so the message cannot come from another fault in the city.
        var broken = Replace(SmallCity, field, json);
        var e = Assert.Throws<ContentException>(() => CityLoader.Parse(broken));
        Assert.Equal($"{File}: {expected}", e.Message);
        Assert.Equal(File, e.File);
    }

    [Fact]
    public void Messages_read_the_same_in_every_language()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a number formatted with the current culture would read
        // -0,5 and not match the -0.5 expected below.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var e = Assert.Throws<ContentException>(() => CityLoader.Parse(Replace(SmallCity, "playArea.size", "[400, -0.5, 400]")));
            Assert.Equal($"{File}: playArea.size: every size must be greater than 0, found <400, -0.5, 400>", e.Message);
        }
        finally
        {
            // Restored even on failure, so that later code does not run under the German culture.
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData("{ \"name\": ", "malformed JSON at line 1")]
    [InlineData("[]", "expected an object, found an array")]
    [InlineData("", "malformed JSON")]
    public void A_file_that_is_no_city_at_all_says_so(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => CityLoader.Parse(json));
        // Only the start is compared, which leaves the rest of the message free to carry further
        // detail.
        Assert.StartsWith($"{File}: {expected}", e.Message);
    }

    [Fact]
    public void A_missing_file_is_a_content_error()
    {
        // A new, empty folder is passed as the root, so the city file cannot be there.
        var empty = Directory.CreateTempSubdirectory("roadvane-city-").FullName;
        try
        {
            var e = Assert.Throws<ContentException>(() => CityLoader.Load(empty));
            Assert.StartsWith($"{File}: cannot read the file", e.Message);
        }
        finally
        {
            Directory.Delete(empty, true);
        }
    }

    /// <summary>Puts <paramref name="json"/> at the dotted <paramref name="field"/> path, or removes it when null.</summary>
    private static string Replace(string city, string field, string? json)
    {
        var root = JsonNode.Parse(city)!;
        // Puts a dot before each bracket so that an index becomes a step of its own:
        // guardRails[0].nodes[1].tag splits into guardRails, [0], nodes, [1] and tag.
        var parts = field.Replace("[", ".[").Split('.');
        JsonNode parent = root;
        // Walks to the parent of the last step. The steps on the way must exist in the city, or
        // the walk fails on a null node.
        for (var i = 0; i < parts.Length - 1; i++) parent = Step(parent, parts[i])!;
        var last = parts[^1];
        // Parsing the text "null" also gives a C# null, so the branches below test json, not
        // value, to tell removing a field from storing a null.
        var value = json == null ? null : JsonNode.Parse(json);
        if (last.StartsWith('['))
        {
            // An array element is replaced and never removed, so the indices after it stay the
            // same. The range 1..^1 strips the brackets: "[1]" becomes 1.
            parent.AsArray()[int.Parse(last[1..^1])] = value;
        }
        else if (json == null)
        {
            parent.AsObject().Remove(last);
        }
        else
        {
            // Adds the field if the object does not have it yet, and otherwise overwrites it.
            parent[last] = value;
        }
        return root.ToJsonString();
    }

    /// <summary>
    /// Follows one step: a bracketed part indexes an array, any other part is a property name,
    /// which gives null when the object has no such property.
    /// </summary>
    private static JsonNode? Step(JsonNode node, string part) =>
        part.StartsWith('[') ? node.AsArray()[int.Parse(part[1..^1])] : node[part];
}
