using System.Globalization;

namespace Roadvane.Gameplay;

/// <summary>How the dashboard writes the truck's figures: speed with its unit, gear, fuel and health in percent.</summary>
public static class DashboardReadings
{
    /// <summary>km/h with no decimals and "KMH" below, or miles an hour (× 0.62) with "MPH".</summary>
    public static string Speed(float kmh, bool miles) => miles
        ? (kmh * 0.62f).ToString("0", CultureInfo.InvariantCulture) + "\nMPH"
        : kmh.ToString("0", CultureInfo.InvariantCulture) + "\nKMH";

    /// <summary>"N" in neutral or while shifting, the gear number from 1 driving forward, "R" otherwise.</summary>
    public static string Gear(bool neutral, bool changing, int direction, int gear)
    {
        if (neutral || changing) return "N";
        return direction == 1 ? (gear + 1).ToString("0", CultureInfo.InvariantCulture) : "R";
    }

    /// <summary>
    /// value × 100 ÷ max in double: whole figures give whole percents (29 of 100 is 29, where 29 ÷ 100 × 100
    /// is 28.999…, and in float 53 of 100 is 52.99…); 0 when there is no maximum.
    /// </summary>
    public static double Percent(float value, float max) => max > 0 ? (double)value * 100.0 / max : 0;

    /// <summary>"%" and the health percent truncated toward zero (0.5 of 100 shows %0).</summary>
    public static string Health(float health, float maxHealth) =>
        "%" + ((int)Percent(health, maxHealth)).ToString(CultureInfo.InvariantCulture);

    /// <summary>"%" and the fuel percent rounded half up (9.6 % shows %10).</summary>
    public static string Fuel(float tank, float capacity) =>
        "%" + ((int)(Percent(tank, capacity) + 0.5)).ToString(CultureInfo.InvariantCulture);
}
