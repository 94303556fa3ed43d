/*
 * Turns tuning JSON into a vehicle or trailer record, or throws an InvalidDataException that
 * starts with the caller's source label. Parsing walks the document against the record's
 * serializer metadata and stops at the first unknown member, then deserializes the same text. The
 * record next goes through the Check iterators, whose problems are gathered into one message. The
 * wheel and damage checks yield paths relative to their own record, and the vehicle and trailer
 * checks put the prefix in front.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Roadvane.Engine.Vehicles;

/// <summary>
/// Reads tuning records from content JSON (camelCase names; members left out keep their defaults) and
/// checks the figures, so a broken file names itself and the field instead of making a truck that flies.
/// A member the tuning does not have is refused: a misspelt figure would otherwise keep its default unseen.
/// </summary>
public static class TuningFile
{
    /// <summary>
    /// The resolver is set here because FirstUnknown and Parse ask these options for type metadata
    /// before any Deserialize call has used them.
    /// </summary>
    private static readonly JsonSerializerOptions s_options = new(JsonSerializerDefaults.Web)
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    /// <summary>Members named "_comment", "_why" and so on are the authors' notes, as in every content file.</summary>
    public const string NotePrefix = "_";

    /// <summary>The problem of a member the tuning has no property for: "source: engine.maxTorqe: unknown field".</summary>
    public const string UnknownField = "unknown field";

    public static VehicleTuning ReadVehicle(string json, string source)
    {
        var t = Parse<VehicleTuning>(json, source);
        // Check is a lazy iterator, so nothing is tested until ToList runs it; the list lets one
        // exception report several bad figures together.
        var errors = Check(t).ToList();
        if (errors.Count > 0) throw new InvalidDataException($"{source}: {string.Join("; ", errors)}");
        return t;
    }

    public static TrailerTuning ReadTrailer(string json, string source)
    {
        var t = Parse<TrailerTuning>(json, source);
        var errors = Check(t).ToList();
        if (errors.Count > 0) throw new InvalidDataException($"{source}: {string.Join("; ", errors)}");
        return t;
    }

    /// <summary>
    /// An InvalidDataException thrown inside the try passes the catch untouched, since it is not a
    /// JsonException, so its message is not wrapped twice.
    /// </summary>
    private static T Parse<T>(string json, string source) where T : class
    {
        try
        {
            // Comments and trailing commas are allowed as in s_options; if the two differed, one
            // pass would refuse text the other accepts.
            using (var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
            {
                if (FirstUnknown(doc.RootElement, s_options.GetTypeInfo(typeof(T)), "") is { } unknown)
                    throw new InvalidDataException($"{source}: {unknown}: {UnknownField}");
            }
            // The JSON literal null gets past FirstUnknown, which looks into objects only, and
            // deserializes to null.
            return JsonSerializer.Deserialize<T>(json, s_options) ?? throw new InvalidDataException($"{source}: empty tuning");
        }
        catch (JsonException e)
        {
            // Path is null for a syntax error found by JsonDocument.Parse, hence the "?"; a value
            // of the wrong type found by Deserialize brings its path.
            throw new InvalidDataException($"{source}: {e.Path ?? "?"}: {e.Message}", e);
        }
    }

    /// <summary>The path of the first member of <paramref name="element"/> (at any depth) that the tuning type has no property for.</summary>
    private static string? FirstUnknown(JsonElement element, JsonTypeInfo type, string path)
    {
        // A value of the wrong kind is not reported here; Deserialize meets it afterwards. Arrays
        // are not entered.
        if (element.ValueKind != JsonValueKind.Object || type.Kind != JsonTypeInfoKind.Object) return null;
        foreach (var member in element.EnumerateObject())
        {
            // Skipping a note also skips whatever is nested in it.
            if (member.Name.StartsWith(NotePrefix, StringComparison.Ordinal)) continue;
            var at = path.Length == 0 ? member.Name : $"{path}.{member.Name}";
            // Case is ignored to match the Web defaults, under which Deserialize accepts
            // "MaxSpeed" for maxSpeed.
            var property = type.Properties.FirstOrDefault(p => string.Equals(p.Name, member.Name, StringComparison.OrdinalIgnoreCase));
            if (property == null) return at;
            if (FirstUnknown(member.Value, s_options.GetTypeInfo(property.PropertyType), at) is { } inner) return inner;
        }
        return null;
    }

    /// <summary>Every figure of a vehicle tuning that cannot work, as "field: problem".</summary>
    public static IEnumerable<string> Check(VehicleTuning t)
    {
        // The form !(x > 0) also reports NaN, which x <= 0 would let through because comparisons
        // with NaN are false.
        if (!(t.Mass > 0)) yield return "mass: must be positive";
        if (!(t.MaxSpeed > 0)) yield return "maxSpeed: must be positive";
        var e = t.Engine;
        if (!(e.IdleRpm > 0) || !(e.MaxRpm > e.IdleRpm)) yield return "engine.maxRpm: must be above engine.idleRpm (> 0)";
        if (!(e.MaxTorque > 0)) yield return "engine.maxTorque: must be positive";
        // An empty curve passes, as the loop then has nothing to test.
        for (int i = 0; i < e.TorqueCurve.Length; i++)
        {
            var p = e.TorqueCurve[i];
            // Skips to the next point because p[0] and p[1] may not exist.
            if (p.Length != 2) { yield return $"engine.torqueCurve[{i}]: must be [rpm, share]"; continue; }
            // The previous point's length is tested again since a malformed one was reported but
            // is still in the array. Equal rpm fails too: 1000 after 1000 yields "rpm must rise".
            if (i > 0 && e.TorqueCurve[i - 1].Length == 2 && !(p[0] > e.TorqueCurve[i - 1][0])) yield return $"engine.torqueCurve[{i}]: rpm must rise";
            if (p[1] < 0) yield return $"engine.torqueCurve[{i}]: share must not be negative";
        }
        var g = t.Gearbox;
        if (g.Ratios.Length == 0) yield return "gearbox.ratios: needs at least one gear";
        for (int i = 0; i < g.Ratios.Length; i++)
            if (!(g.Ratios[i] > 0)) yield return $"gearbox.ratios[{i}]: must be positive";
        if (!(g.ReverseRatio > 0)) yield return "gearbox.reverseRatio: must be positive";
        if (!(g.FinalDrive > 0)) yield return "gearbox.finalDrive: must be positive";
        if (!(g.UpshiftAt > g.DownshiftAt)) yield return "gearbox.upshiftAt: must be above gearbox.downshiftAt";
        // A front radius of 0 comes out as "frontWheels.radius: must be positive".
        foreach (var (name, w) in new[] { ("frontWheels", t.FrontWheels), ("rearWheels", t.RearWheels) })
            foreach (var problem in Check(w)) yield return $"{name}.{problem}";
        if (!(t.Fuel.Capacity > 0)) yield return "fuel.capacity: must be positive";
        if (!(t.Damage.MaxHealth > 0)) yield return "damage.maxHealth: must be positive";
        foreach (var problem in Check(t.Damage)) yield return $"damage.{problem}";
    }

    public static IEnumerable<string> Check(TrailerTuning t)
    {
        if (!(t.Mass > 0)) yield return "mass: must be positive";
        // Both bounds are exclusive, so 0 and 180 themselves are refused.
        if (!(t.MaxArticulation > 0 && t.MaxArticulation < 180)) yield return "maxArticulation: must lie between 0 and 180 degrees";
        if (!(t.MaxTilt > 0 && t.MaxTilt < 90)) yield return "maxTilt: must lie between 0 and 90 degrees";
        foreach (var problem in Check(t.Wheels)) yield return $"wheels.{problem}";
    }

    private static IEnumerable<string> Check(DamageTuning d)
    {
        var c = d.LossCurve;
        // Unlike the torque curve, this one may not be empty; the check ends here, leaving single
        // points unexamined.
        if (c.Length < 2) { yield return "lossCurve: needs at least two points [impulse, percent]"; yield break; }
        for (int i = 0; i < c.Length; i++)
        {
            var p = c[i];
            if (p.Length != 2) { yield return $"lossCurve[{i}]: must be [impulse, percent]"; continue; }
            if (!(p[0] > 0)) yield return $"lossCurve[{i}]: impulse must be positive";
            if (!(p[1] >= 0 && p[1] <= 100)) yield return $"lossCurve[{i}]: percent must lie between 0 and 100";
            if (i == 0 && p[1] != 0) yield return "lossCurve[0]: the first point is where knocks start to be felt and costs 0 percent";
            // Must stay ahead of the two comparisons below, which read both figures of the
            // previous point.
            if (i == 0 || c[i - 1].Length != 2) continue;
            if (!(p[0] > c[i - 1][0])) yield return $"lossCurve[{i}]: impulse must rise";
            // Equal percentages may follow each other, but impulses must strictly rise: [20, 30]
            // then [20, 25] yields both problems.
            if (p[1] < c[i - 1][1]) yield return $"lossCurve[{i}]: percent must not fall";
        }
    }

    private static IEnumerable<string> Check(WheelTuning w)
    {
        if (!(w.Radius > 0)) yield return "radius: must be positive";
        if (!(w.SuspensionDistance > 0)) yield return "suspensionDistance: must be positive";
        if (!(w.SpringStiffness > 0)) yield return "springStiffness: must be positive";
        // Zero damping is accepted, unlike a zero radius or stiffness.
        if (w.Damper < 0) yield return "damper: must not be negative";
        if (!(w.PeakSlipAngle > 0) || !(w.SlideSlipAngle > w.PeakSlipAngle)) yield return "slideSlipAngle: must be above peakSlipAngle (> 0)";
    }
}
