using Roadvane.Content;
using Roadvane.Engine.Vehicles;
using static System.FormattableString;

/// <summary>
/// Reads the vehicle kit's tuning records from content. Every figure is optional (the kit's default
/// stands in) except where a chassis must say what sets it apart: mass, peak torque, torque curve,
/// gear ratios and steering lock. Figures that would make a truck undrivable are refused.
/// </summary>
public static class TuningReader
{
    public static VehicleTuning ReadVehicle(ContentNode n)
    {
        var t = new VehicleTuning
        {
            Mass = Positive(n, "mass", null),
        };
        t.MaxSpeed = Positive(n, "maxSpeed", t.MaxSpeed);
        t.DragArea = Positive(n, "dragArea", t.DragArea);
        t.RollingResistance = Positive(n, "rollingResistance", t.RollingResistance);

        var e = n.Member("engine");
        t.Engine.IdleRpm = Positive(e, "idleRpm", t.Engine.IdleRpm);
        t.Engine.MaxRpm = Positive(e, "maxRpm", t.Engine.MaxRpm);
        if (t.Engine.MaxRpm <= t.Engine.IdleRpm) throw e.Error("maxRpm", "must lie above idleRpm");
        t.Engine.MaxTorque = Positive(e, "maxTorque", null);
        t.Engine.TorqueCurve = ReadCurve(e.Member("torqueCurve"));

        var g = n.Member("gearbox");
        var ratios = g.Items("ratios").Select(r => r.AsFloat()).ToArray();
        if (ratios.Length == 0) throw g.Error("ratios", "needs at least one gear");
        for (int i = 0; i < ratios.Length; i++)
        {
            if (ratios[i] <= 0) throw g.Error($"ratios[{i}]", "must be above 0");
            if (i > 0 && ratios[i] >= ratios[i - 1]) throw g.Error($"ratios[{i}]", "gears must get taller: each ratio below the one before");
        }
        t.Gearbox.Ratios = ratios;
        t.Gearbox.ReverseRatio = Positive(g, "reverseRatio", t.Gearbox.ReverseRatio);
        t.Gearbox.FinalDrive = Positive(g, "finalDrive", t.Gearbox.FinalDrive);
        t.Gearbox.ShiftDelay = TruckContent.FloatIn(g, "shiftDelay", 0f, 3f, t.Gearbox.ShiftDelay);

        var s = n.Member("steering");
        s.Member("maxSteerAngle"); // required: the lock is what sets a chassis's handling apart
        t.Steering.MaxSteerAngle = TruckContent.FloatIn(s, "maxSteerAngle", 5f, 60f, t.Steering.MaxSteerAngle);
        t.Steering.HighSpeedSteerAngle = TruckContent.FloatIn(s, "highSpeedSteerAngle", 1f, t.Steering.MaxSteerAngle, t.Steering.HighSpeedSteerAngle);
        t.Steering.HighSpeed = Positive(s, "highSpeed", t.Steering.HighSpeed);
        t.Steering.SteerRate = Positive(s, "steerRate", t.Steering.SteerRate);

        if (n.TryMember("brakes", out var b))
        {
            t.Brakes.BrakeTorque = Positive(b, "brakeTorque", t.Brakes.BrakeTorque);
            t.Brakes.HandbrakeTorque = Positive(b, "handbrakeTorque", t.Brakes.HandbrakeTorque);
            t.Brakes.EngineBrakeTorque = Positive(b, "engineBrakeTorque", t.Brakes.EngineBrakeTorque);
        }
        if (n.TryMember("frontWheels", out var fw)) ReadWheels(fw, t.FrontWheels);
        if (n.TryMember("rearWheels", out var rw)) ReadWheels(rw, t.RearWheels);
        if (n.TryMember("fuel", out var f)) t.Fuel.Capacity = Positive(f, "capacity", t.Fuel.Capacity);
        return t;
    }

    public static TrailerTuning ReadTrailer(ContentNode n)
    {
        var t = new TrailerTuning { Mass = Positive(n, "mass", null) };
        t.BrakeTorque = Positive(n, "brakeTorque", t.BrakeTorque);
        t.MaxArticulation = TruckContent.FloatIn(n, "maxArticulation", 20f, 89f, t.MaxArticulation);
        if (n.TryMember("wheels", out var w)) ReadWheels(w, t.Wheels);
        return t;
    }

    private static void ReadWheels(ContentNode n, WheelTuning w)
    {
        w.Radius = TruckContent.FloatIn(n, "radius", 0.3f, 0.8f, w.Radius);
        w.SpringStiffness = Positive(n, "springStiffness", w.SpringStiffness);
        w.Damper = Positive(n, "damper", w.Damper);
        w.ForwardGrip = Positive(n, "forwardGrip", w.ForwardGrip);
        w.SidewaysGrip = Positive(n, "sidewaysGrip", w.SidewaysGrip);
    }

    private static float[][] ReadCurve(ContentNode curve)
    {
        var points = curve.AsItems();
        if (points.Count < 2) throw curve.Error("needs at least two points [rpm, share]");
        var result = new float[points.Count][];
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i].AsVector2();
            if (i > 0 && p.X <= result[i - 1][0]) throw points[i].Error("rpm must rise from point to point");
            if (p.Y <= 0 || p.Y > 1.5f) throw points[i].Error(Invariant($"torque share {p.Y} is outside 0 .. 1.5"));
            result[i] = new[] { p.X, p.Y };
        }
        return result;
    }

    /// <summary>A number above 0; <paramref name="fallback"/> null makes it required.</summary>
    private static float Positive(ContentNode n, string name, float? fallback)
    {
        var v = fallback is { } f ? n.Float(name, f) : n.Float(name);
        if (!(v > 0)) throw n.Error(name, Invariant($"{v} must be above 0"));
        return v;
    }
}
