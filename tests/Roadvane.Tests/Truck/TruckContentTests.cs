/*
 * Checks the shipped truck and trailer content, and how its parser answers damaged input. The
 * first test holds the shipped data to real variety, so that no two trucks or trailers share
 * certain key figures. The two table-driven tests parse a shipped file into JSON nodes, apply one
 * edit, serialise it and expect a ContentException whose message begins with the file and the
 * field path. The last test removes optional sections and compares the result with a default
 * VehicleTuning.
 */
using System.Text.Json.Nodes;
using Roadvane.Content;
using UtilityScripts;
using Roadvane.Truck;

namespace Roadvane.Tests.Truck;

public class TruckContentTests
{
    private static string ChassisJson => File.ReadAllText(ContentRoot.File("trucks/chassis.json"));
    private static string TrailersJson => File.ReadAllText(ContentRoot.File("trucks/trailers.json"));

    [Fact]
    public void The_four_trucks_differ_in_shape_and_handling_and_the_five_trailers_in_cargo_and_weight()
    {
        var c = TruckContent.Shipped;

        // The order matters as well as the ids: a chassis is selected by its index in this list,
        // and that index is what the preferences store.
        Assert.Equal(new[] { "truck_01", "truck_02", "truck_03", "truck_04" }, c.Chassis.Select(x => x.CatalogItemId));
        Assert.Contains(c.Chassis, x => x.Body.Style == CabStyle.CabOver);
        Assert.Contains(c.Chassis, x => x.Body.Style == CabStyle.LongNose);
        Assert.Contains(c.Chassis, x => x.Body.RearAxles == 1);
        Assert.Contains(c.Chassis, x => x.Body.RearAxles == 2);
        // Four distinct values among four trucks means no two share one, so giving two trucks the
        // same paint, mass, torque, number of gears or steering lock fails here.
        Assert.Equal(4, c.Chassis.Select(x => x.Body.Paint).Distinct().Count());
        Assert.Equal(4, c.Chassis.Select(x => x.Tuning.Mass).Distinct().Count());
        Assert.Equal(4, c.Chassis.Select(x => x.Tuning.Engine.MaxTorque).Distinct().Count());
        Assert.Equal(4, c.Chassis.Select(x => x.Tuning.Gearbox.Ratios.Length).Distinct().Count());
        Assert.Equal(4, c.Chassis.Select(x => x.Tuning.Steering.MaxSteerAngle).Distinct().Count());

        // Compares element by element, so the trailers must stand in the same order as CargoKinds,
        // not merely cover the same kinds.
        Assert.Equal(TrailerCustomization.CargoKinds, c.Trailers.Select(t => t.Cargo));
        Assert.Equal(5, c.Trailers.Select(t => t.Tuning.Mass).Distinct().Count());
    }

    /// <summary>
    /// Each row is a label, one edit and the expected start of the message. Missing or out-of-range
    /// fields are named by a full dotted path, while some tuning checks put a colon after "tuning"
    /// and name the field relative to it. Ratios must fall from gear to gear, so 5.0 then 6.0 is
    /// refused at index 1. A loss curve is a list of impulse and percent pairs: impulse must rise,
    /// percent must not fall and must stay within 0 to 100, and a first point of 1000 and 5 is
    /// refused.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string> BrokenChassis => new()
    {
        { "no mass", j => j["chassis"]![0]!["tuning"]!.AsObject().Remove("mass"), "chassis[0].tuning.mass: missing" },
        { "zero torque", j => j["chassis"]![1]!["tuning"]!["engine"]!["maxTorque"] = 0, "chassis[1].tuning: engine.maxTorque: must be positive" },
        { "gears not taller", j => j["chassis"]![0]!["tuning"]!["gearbox"]!["ratios"] = new JsonArray(5.0, 6.0), "chassis[0].tuning.gearbox.ratios[1]: gears must get taller" },
        { "curve rpm falls", j => j["chassis"]![2]!["tuning"]!["engine"]!["torqueCurve"] = new JsonArray(new JsonArray(900, 0.9), new JsonArray(800, 1.0)), "chassis[2].tuning: engine.torqueCurve[1]: rpm must rise" },
        { "idle above max", j => j["chassis"]![0]!["tuning"]!["engine"]!["idleRpm"] = 3000, "chassis[0].tuning: engine.maxRpm: must be above engine.idleRpm" },
        { "no steering lock", j => j["chassis"]![3]!["tuning"]!["steering"]!.AsObject().Remove("maxSteerAngle"), "chassis[3].tuning.steering.maxSteerAngle: missing" },
        { "lock too wide", j => j["chassis"]![3]!["tuning"]!["steering"]!["maxSteerAngle"] = 80, "chassis[3].tuning.steering.maxSteerAngle: 80 is outside 5 .. 60" },
        { "bad paint", j => j["chassis"]![1]!["body"]!["paint"] = "red", "chassis[1].body.paint: 'red' is not a colour #RRGGBB" },
        { "unknown style", j => j["chassis"]![1]!["body"]!["style"] = "bus", "chassis[1].body.style: 'bus' is not cabOver or longNose" },
        { "three rear axles", j => j["chassis"]![1]!["body"]!["rearAxles"] = 3, "chassis[1].body.rearAxles: 3 is outside 1 .. 2" },
        { "same id twice", j => j["chassis"]![1]!["id"] = "city_cabover", "chassis[1].id: 'city_cabover' is used twice" },
        { "no chassis", j => j["chassis"] = new JsonArray(), "chassis: needs at least one chassis" },
        { "no damage", j => j["chassis"]![2]!["tuning"]!.AsObject().Remove("damage"), "chassis[2].tuning.damage: missing" },
        { "no loss curve", j => j["chassis"]![0]!["tuning"]!["damage"]!.AsObject().Remove("lossCurve"), "chassis[0].tuning.damage.lossCurve: missing" },
        { "loss falls", j => j["chassis"]![1]!["tuning"]!["damage"]!["lossCurve"] = new JsonArray(new JsonArray(1000, 0), new JsonArray(50000, 30), new JsonArray(90000, 20)), "chassis[1].tuning: damage.lossCurve[2]: percent must not fall" },
        { "impulse falls", j => j["chassis"]![1]!["tuning"]!["damage"]!["lossCurve"] = new JsonArray(new JsonArray(1000, 0), new JsonArray(800, 30)), "chassis[1].tuning: damage.lossCurve[1]: impulse must rise" },
        { "loss past all", j => j["chassis"]![3]!["tuning"]!["damage"]!["lossCurve"] = new JsonArray(new JsonArray(1000, 0), new JsonArray(90000, 140)), "chassis[3].tuning: damage.lossCurve[1]: percent must lie between 0 and 100" },
        { "first knock costs", j => j["chassis"]![0]!["tuning"]!["damage"]!["lossCurve"] = new JsonArray(new JsonArray(1000, 5), new JsonArray(90000, 40)), "chassis[0].tuning: damage.lossCurve[0]: the first point" },
        { "gear as text", j => j["chassis"]![0]!["tuning"]!["gearbox"]!["ratios"]![0] = "low", "chassis[0].tuning: $.gearbox.ratios[0]" },
    };

    [Theory]
    [MemberData(nameof(BrokenChassis))]
    public void A_broken_chassis_file_names_the_file_and_the_field(string what, Action<JsonNode> breakIt, string message)
    {
        // A fresh tree for each row keeps the edits apart, since they change the nodes in place.
        var json = JsonNode.Parse(ChassisJson)!;
        breakIt(json);

        // Only the chassis text is damaged. The trailers come straight from the shipped file, and
        // this call passes no accessories.
        var e = Assert.Throws<ContentException>(() => TruckContent.Parse(json.ToJsonString(), TrailersJson));

        // An ordinal prefix match lets rows leave out the tail of a message, and the label tells
        // which row failed.
        Assert.True(e.Message.StartsWith($"{TruckContent.ChassisFile}: {message}", StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    /// <summary>
    /// Trailers are tied to their position. The first row swaps the cargo of trailers 1 and 2, and
    /// the error is reported for trailer 1, the first one out of place. Removing index 4 leaves
    /// four trailers, which is refused for the list as a whole. An articulation of 120 falls
    /// outside the accepted 20 to 89.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string> BrokenTrailers => new()
    {
        { "out of order", j => (j["trailers"]![1]!["cargo"], j["trailers"]![2]!["cargo"]) = ("CARS", "CEMENT"), "trailers[1].cargo: trailer 1 must carry CEMENT, found 'CARS'" },
        { "too few", j => j["trailers"]!.AsArray().RemoveAt(4), "trailers: needs the 5 trailers FOOD, CEMENT, CARS, BULLDOZER, GAS in this order" },
        { "weightless", j => j["trailers"]![3]!["tuning"]!["mass"] = -1, "trailers[3].tuning: mass: must be positive" },
        { "jack-knife stop off", j => j["trailers"]![0]!["tuning"]!["maxArticulation"] = 120, "trailers[0].tuning.maxArticulation: 120 is outside 20 .. 89" },
    };

    [Theory]
    [MemberData(nameof(BrokenTrailers))]
    public void A_broken_trailer_file_names_the_file_and_the_field(string what, Action<JsonNode> breakIt, string message)
    {
        var json = JsonNode.Parse(TrailersJson)!;
        breakIt(json);

        // Here the chassis text is the intact one, so the message has to start with the trailers
        // file's name.
        var e = Assert.Throws<ContentException>(() => TruckContent.Parse(ChassisJson, json.ToJsonString()));

        Assert.True(e.Message.StartsWith($"{TruckContent.TrailersFile}: {message}", StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void Optional_figures_fall_back_to_the_kits_defaults()
    {
        var json = JsonNode.Parse(ChassisJson)!;
        var tuning = json["chassis"]![0]!["tuning"]!.AsObject();
        // Removes two whole sections rather than single fields. Parsing must still succeed, unlike
        // the removal of "damage" or "mass", which the rows above show to be an error.
        tuning.Remove("brakes");
        tuning.Remove("fuel");

        var c = TruckContent.Parse(json.ToJsonString(), TrailersJson);

        // The expected figures are read from a new VehicleTuning instead of being written out, so
        // changing a default there does not break this test.
        var defaults = new Roadvane.Engine.Vehicles.VehicleTuning();
        Assert.Equal(defaults.Brakes.BrakeTorque, c.Chassis[0].Tuning.Brakes.BrakeTorque);
        Assert.Equal(defaults.Fuel.Capacity, c.Chassis[0].Tuning.Fuel.Capacity);
    }
}
