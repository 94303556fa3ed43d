using Roadvane.Engine.Vehicles;

namespace Roadvane.Truck;

/// <summary>
/// The handling figures the garage's truck card shows, worked out from the truck's tuning so the card
/// can never disagree with how the truck drives: peak power from the torque curve, top speed, weight.
/// </summary>
public readonly record struct TruckFigures(int PowerHp, int TopSpeedKmh, float MassTonnes)
{
    /// <summary>Metric horsepower per kilowatt.</summary>
    private const float HpPerKw = 1.35962f;

    public static TruckFigures Of(VehicleTuning tuning)
    {
        ArgumentNullException.ThrowIfNull(tuning);
        float peakKw = 0f;
        foreach (var point in tuning.Engine.TorqueCurve)
        {
            if (point.Length < 2) continue;
            float kw = tuning.Engine.MaxTorque * point[1] * point[0] * MathF.PI / 30f / 1000f;
            peakKw = MathF.Max(peakKw, kw);
        }
        return new TruckFigures((int)MathF.Round(peakKw * HpPerKw), (int)MathF.Round(tuning.MaxSpeed), tuning.Mass / 1000f);
    }
}
