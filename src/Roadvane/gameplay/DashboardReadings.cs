using System.Globalization;

namespace Roadvane.Gameplay;

/// <summary>
/// How the dashboard writes speed with its unit and the gear; health and fuel it writes as the cab does
/// (<see cref="Roadvane.Truck.TruckCabLabels"/>).
/// </summary>
public static class DashboardReadings
{
    /// <summary>km/h with no decimals and its unit ("KMH") below, or miles an hour (× 0.62) with theirs ("MPH").</summary>
    public static string Speed(float kmh, bool miles, string? unit = null) => miles
        ? (kmh * 0.62f).ToString("0", CultureInfo.InvariantCulture) + "\n" + (unit ?? "MPH")
        : Roadvane.Truck.TruckCabLabels.SpeedText(kmh, unit ?? "KMH");

    /// <summary>"N" in neutral or while shifting, the gear number from 1 driving forward, "R" otherwise (each sign in the player's language when given).</summary>
    public static string Gear(bool neutral, bool changing, int direction, int gear, string neutralSign = "N", string reverseSign = "R")
    {
        if (neutral || changing) return neutralSign;
        return direction == 1 ? (gear + 1).ToString("0", CultureInfo.InvariantCulture) : reverseSign;
    }
}
