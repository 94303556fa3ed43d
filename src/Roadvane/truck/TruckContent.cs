using Roadvane.Content;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using UtilityScripts;

namespace Roadvane.Truck;

/// <summary>
/// The authored trucks and trailers (content/trucks/chassis.json and trailers.json), checked when loaded:
/// a broken file throws a <see cref="ContentException"/> naming the file and the field.
/// </summary>
public sealed record TruckContent(IReadOnlyList<ChassisDesign> Chassis, IReadOnlyList<TrailerDesign> Trailers)
{
    public const string ChassisFile = "content/trucks/chassis.json";
    public const string TrailersFile = "content/trucks/trailers.json";

    private static TruckContent? s_loaded;

    /// <summary>The shipped content, read once per run.</summary>
    public static TruckContent Shipped => s_loaded ??= Load(
        ContentRoot.File("trucks/chassis.json"), ContentRoot.File("trucks/trailers.json"));

    public static TruckContent Load(string chassisPath, string trailersPath) => new(
        ReadChassis(ContentNode.Load(chassisPath, ChassisFile)),
        ReadTrailers(ContentNode.Load(trailersPath, TrailersFile)));

    public static TruckContent Parse(string chassisJson, string trailersJson) => new(
        ReadChassis(ContentNode.Parse(chassisJson, ChassisFile)),
        ReadTrailers(ContentNode.Parse(trailersJson, TrailersFile)));

    private static IReadOnlyList<ChassisDesign> ReadChassis(ContentNode root)
    {
        var items = root.Items("chassis");
        if (items.Count == 0) throw root.Error("chassis", "needs at least one chassis");
        var list = new List<ChassisDesign>();
        var ids = new HashSet<string>();
        foreach (var c in items)
        {
            var id = c.String("id");
            if (!ids.Add(id)) throw c.Error("id", $"'{id}' is used twice");
            var b = c.Member("body");
            var style = b.String("style") switch
            {
                "cabOver" => CabStyle.CabOver,
                "longNose" => CabStyle.LongNose,
                var s => throw b.Error("style", $"'{s}' is not cabOver or longNose"),
            };
            var body = new ChassisBody(style, ReadColor(b, "paint"), ReadColor(b, "trim"),
                IntIn(b, "rearAxles", 1, 2), IntIn(b, "exhaustStacks", 0, 2), b.Bool("sleeper", false), b.Bool("roofFairing", false),
                FloatIn(b, "cabHeight", 1.8f, 3.2f, 2.4f));
            list.Add(new ChassisDesign(id, c.String("catalogItemId"), body, TuningReader.ReadVehicle(c.Member("tuning"))));
        }
        return list;
    }

    private static IReadOnlyList<TrailerDesign> ReadTrailers(ContentNode root)
    {
        var items = root.Items("trailers");
        if (items.Count < TrailerCustomization.CargoKinds.Length)
            throw root.Error("trailers", $"needs the {TrailerCustomization.CargoKinds.Length} trailers {string.Join(", ", TrailerCustomization.CargoKinds)} in this order");
        var list = new List<TrailerDesign>();
        for (int i = 0; i < items.Count; i++)
        {
            var t = items[i];
            var cargo = t.String("cargo");
            // The map page stores the trailer index the cargo kind maps to, so each kind must sit at its index.
            if (i < TrailerCustomization.CargoKinds.Length && TrailerCustomization.GetTrailer(cargo) != i)
                throw t.Error("cargo", $"trailer {i} must carry {TrailerCustomization.CargoKinds[i]}, found '{cargo}'");
            list.Add(new TrailerDesign(t.String("id"), cargo, ReadColor(t, "paint"), ReadColor(t, "trim"), TuningReader.ReadTrailer(t.Member("tuning"))));
        }
        return list;
    }

    internal static Color ReadColor(ContentNode node, string name)
    {
        var text = node.String(name);
        if (text.Length != 7 || text[0] != '#' ||
            !uint.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.AllowHexSpecifier, null, out _))
            throw node.Error(name, $"'{text}' is not a colour #RRGGBB");
        return Color.FromHex(text);
    }

    private static int IntIn(ContentNode node, string name, int min, int max)
    {
        var v = node.Int(name);
        if (v < min || v > max) throw node.Error(name, $"{v} is outside {min} .. {max}");
        return v;
    }

    internal static float FloatIn(ContentNode node, string name, float min, float max, float fallback)
    {
        var v = node.Float(name, fallback);
        if (v < min || v > max) throw node.Error(name, FormattableString.Invariant($"{v} is outside {min} .. {max}"));
        return v;
    }
}
