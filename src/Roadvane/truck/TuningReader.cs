using Roadvane.Content;
using Roadvane.Engine.Vehicles;

namespace Roadvane.Truck;

/// <summary>
/// Reads the chassis and trailer figures of the truck content through the vehicle kit's own tuning
/// reader (<see cref="TuningFile"/>: names, defaults and the kit's checks), and adds the game's rules:
/// a chassis must state what sets it apart (mass, peak torque, torque curve, gear ratios, steering lock,
/// health and the loss curve of its knocks),
/// its gears must get taller, and its lock and a trailer's jack-knife stop must lie in a drivable range.
/// Every problem becomes a <see cref="ContentException"/> naming the file and the field.
/// </summary>
public static class TuningReader
{
    public static VehicleTuning ReadVehicle(ContentNode n)
    {
        n.Member("mass");
        var e = n.Member("engine");
        e.Member("maxTorque");
        e.Member("torqueCurve");
        var g = n.Member("gearbox");
        var ratios = g.Items("ratios");
        var s = n.Member("steering");
        s.Member("maxSteerAngle");
        // What a knock costs is the game's balance, so every chassis states it rather than leaning on the kit's default.
        var d = n.Member("damage");
        d.Member("maxHealth");
        d.Items("lossCurve");

        var t = ThroughKit(n, () => TuningFile.ReadVehicle(n.RawJson, n.Path));
        for (int i = 1; i < ratios.Count; i++)
            if (t.Gearbox.Ratios[i] >= t.Gearbox.Ratios[i - 1])
                throw ratios[i].Error("gears must get taller: each ratio below the one before");
        TruckContent.FloatIn(s, "maxSteerAngle", 5f, 60f, t.Steering.MaxSteerAngle);
        TruckContent.FloatIn(s, "highSpeedSteerAngle", 1f, t.Steering.MaxSteerAngle, t.Steering.HighSpeedSteerAngle);
        return t;
    }

    public static TrailerTuning ReadTrailer(ContentNode n)
    {
        n.Member("mass");
        var t = ThroughKit(n, () => TuningFile.ReadTrailer(n.RawJson, n.Path));
        TruckContent.FloatIn(n, "maxArticulation", 20f, 89f, t.MaxArticulation);
        return t;
    }

    /// <summary>The kit names the figure; the content file and the record's path are added here.</summary>
    private static T ThroughKit<T>(ContentNode n, Func<T> read)
    {
        try { return read(); }
        catch (InvalidDataException e)
        {
            var problem = e.Message.StartsWith(n.Path + ": ", StringComparison.Ordinal) ? e.Message[(n.Path.Length + 2)..] : e.Message;
            // An unknown member is named as a field of the content file, like the game's own readers do.
            if (problem.EndsWith(": " + TuningFile.UnknownField, StringComparison.Ordinal))
                throw n.Error(problem[..^(TuningFile.UnknownField.Length + 2)], TuningFile.UnknownField);
            throw n.Error(problem);
        }
    }
}
