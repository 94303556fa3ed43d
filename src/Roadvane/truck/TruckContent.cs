/*
 * Reads three JSON texts into one record of chassis, trailers and sale tables, and refuses an
 * entry that breaks the rules checked here. Load and Parse both hand root nodes to ReadChassis,
 * ReadTrailers and ReadAccessories, so text passed in directly meets the same checks as files on
 * disk. Those readers draw fields through small helpers that test range, form or uniqueness and
 * throw an error made by the node at fault; tuning blocks go to TuningReader instead. Shipped
 * keeps the first successful load in a static field for later callers.
 */
using Roadvane.Content;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using UtilityScripts;

namespace Roadvane.Truck;

/// <summary>
/// The authored trucks, trailers and the garage's sale tables (content/trucks/chassis.json, trailers.json and
/// accessories.json), checked when loaded: a broken file throws a <see cref="ContentException"/> naming the
/// file and the field.
/// </summary>
public sealed record TruckContent(IReadOnlyList<ChassisDesign> Chassis, IReadOnlyList<TrailerDesign> Trailers, TruckAccessoriesTables Accessories)
{
    /// <summary>
    /// Name handed to ContentNode with the content, also by Parse when no file is opened. The path
    /// that is opened comes from ContentRoot.File, so moving a file means changing both.
    /// </summary>
    public const string ChassisFile = "content/trucks/chassis.json";
    public const string TrailersFile = "content/trucks/trailers.json";
    public const string AccessoriesFile = "content/trucks/accessories.json";

    /// <summary>
    /// Assigned only after Load has returned, so a load that throws leaves it null and the next
    /// read of Shipped tries again.
    /// </summary>
    private static TruckContent? s_loaded;

    /// <summary>The shipped content, read once per run.</summary>
    public static TruckContent Shipped => s_loaded ??= Load(
        ContentRoot.File("trucks/chassis.json"), ContentRoot.File("trucks/trailers.json"), ContentRoot.File("trucks/accessories.json"));

    /// <summary>
    /// The arguments run in order, so when several files are broken the chassis error surfaces
    /// first, then trailers, then accessories.
    /// </summary>
    public static TruckContent Load(string chassisPath, string trailersPath, string accessoriesPath) => new(
        ContentNode.Load(chassisPath, ChassisFile).ReadAll(ReadChassis),
        ContentNode.Load(trailersPath, TrailersFile).ReadAll(ReadTrailers),
        ContentNode.Load(accessoriesPath, AccessoriesFile).ReadAll(ReadAccessories));

    /// <summary>Content from texts; the shipped sale tables unless <paramref name="accessoriesJson"/> is given.</summary>
    public static TruckContent Parse(string chassisJson, string trailersJson, string? accessoriesJson = null) => new(
        ContentNode.Parse(chassisJson, ChassisFile).ReadAll(ReadChassis),
        ContentNode.Parse(trailersJson, TrailersFile).ReadAll(ReadTrailers),
        (accessoriesJson == null
            ? ContentNode.Load(ContentRoot.File("trucks/accessories.json"), AccessoriesFile)
            : ContentNode.Parse(accessoriesJson, AccessoriesFile)).ReadAll(ReadAccessories));

    private static IReadOnlyList<ChassisDesign> ReadChassis(ContentNode root)
    {
        var items = root.Items("chassis");
        if (items.Count == 0) throw root.Error("chassis", "needs at least one chassis");
        var list = new List<ChassisDesign>();
        // Compares ids by exact characters, so two that differ only in case count as different.
        var ids = new HashSet<string>();
        foreach (var c in items)
        {
            var id = c.String("id");
            if (!ids.Add(id)) throw c.Error("id", $"'{id}' is used twice");
            var b = c.Member("body");
            // Matched by exact spelling and case: "cabOver" passes, "CabOver" throws.
            var style = b.String("style") switch
            {
                "cabOver" => CabStyle.CabOver,
                "longNose" => CabStyle.LongNose,
                var s => throw b.Error("style", $"'{s}' is not cabOver or longNose"),
            };
            var body = new ChassisBody(style, ReadColor(b, "paint"), ReadColor(b, "trim"),
                IntIn(b, "rearAxles", 1, 2), IntIn(b, "exhaustStacks", 0, 2), b.Bool("sleeper", false), b.Bool("roofFairing", false),
                FloatIn(b, "cabHeight", 1.8f, 3.2f, 2.4f));
            var badge = new TruckBadge(NonEmpty(c, "brand"), NonEmpty(c, "type"), NonEmpty(c, "series"));
            list.Add(new ChassisDesign(id, NonEmpty(c, "catalogItemId"), badge, body, TuningReader.ReadVehicle(c.Member("tuning"))));
        }
        return list;
    }

    private static IReadOnlyList<TrailerDesign> ReadTrailers(ContentNode root)
    {
        var items = root.Items("trailers");
        // More trailers than cargo kinds are allowed; those past the last kind skip the cargo
        // check in the loop.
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

    private static TruckAccessoriesTables ReadAccessories(ContentNode root)
    {
        // One set serves all four groups, so a colour that reuses a guard's id throws as well, and
        // the error names the entry read later.
        var ids = new HashSet<string>();
        var tables = new TruckAccessoriesTables
        {
            defguards = ReadGroup(root, "guards", TruckAccessoriesTables.AccessoryType.Guard, AccessoryModelBuilder.GuardModels, ids),
            defroofs = ReadGroup(root, "roofs", TruckAccessoriesTables.AccessoryType.Roof, AccessoryModelBuilder.RoofModels, ids),
            defexhausts = ReadGroup(root, "exhausts", TruckAccessoriesTables.AccessoryType.Exhaust, AccessoryModelBuilder.ExhaustModels, ids),
            defcolors = root.Items("colors").Select(c => new TruckAccessoriesTables.ColorAccessory
            {
                id = UniqueId(c, ids), type = (int)TruckAccessoriesTables.AccessoryType.Color, color = ReadColor(c, "color"),
            }).ToArray(),
        };
        tables.Rebuild();
        return tables;
    }

    /// <summary>
    /// ToArray runs the lazy Select at once, so a bad model or id throws here, and ids are claimed
    /// in the order the groups are read.
    /// </summary>
    private static TruckAccessoriesTables.Accessory[] ReadGroup(ContentNode root, string name, TruckAccessoriesTables.AccessoryType type,
        string[] models, HashSet<string> ids) =>
        root.Items(name).Select(e =>
        {
            var model = e.String("model");
            if (!models.Contains(model)) throw e.Error("model", $"'{model}' is not one of {string.Join(", ", models)}");
            return new TruckAccessoriesTables.Accessory
            {
                id = UniqueId(e, ids), type = (int)type, model = model, finish = ReadColor(e, "finish"), sprite = e.OptionalString("sprite"),
            };
        }).ToArray();

    // Every id is one catalog item, and one item cannot be sold in two places.
    private static string UniqueId(ContentNode entry, HashSet<string> ids)
    {
        // The blank check comes first, so two empty ids are reported as empty, not as duplicates.
        // Add also claims the id: a second call for the same entry would throw.
        var id = NonEmpty(entry, "id");
        if (!ids.Add(id)) throw entry.Error("id", $"'{id}' is used twice");
        return id;
    }

    private static string NonEmpty(ContentNode node, string name)
    {
        var text = node.String(name);
        // Text of spaces alone is refused too, but accepted text is returned untrimmed.
        if (string.IsNullOrWhiteSpace(text)) throw node.Error(name, "must not be empty");
        return text;
    }

    internal static Color ReadColor(ContentNode node, string name)
    {
        var text = node.String(name);
        // The length test runs first, so an empty text never reaches text[0] and exactly six
        // characters are parsed. "#FF8000" passes, "#F80" fails on length and "#GG0000" on its
        // digits. The parsed number is dropped; it only proves the digits are hexadecimal.
        if (text.Length != 7 || text[0] != '#' ||
            !uint.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.AllowHexSpecifier, null, out _))
            throw node.Error(name, $"'{text}' is not a colour #RRGGBB");
        return Color.FromHex(text);
    }

    private static int IntIn(ContentNode node, string name, int min, int max)
    {
        var v = node.Int(name);
        // Both ends are allowed: for rearAxles with 1 and 2, a value of 0 or 3 throws.
        if (v < min || v > max) throw node.Error(name, $"{v} is outside {min} .. {max}");
        return v;
    }

    internal static float FloatIn(ContentNode node, string name, float min, float max, float fallback)
    {
        var v = node.Float(name, fallback);
        // A fallback meets the same limits, so it must lie between min and max, as 2.4 does for
        // cabHeight's 1.8 to 3.2. Invariant formatting keeps a decimal point in the message
        // whatever the system's language.
        if (v < min || v > max) throw node.Error(name, FormattableString.Invariant($"{v} is outside {min} .. {max}"));
        return v;
    }
}
