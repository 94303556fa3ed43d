using System.Globalization;

namespace Roadvane.Gameplay;

/// <summary>
/// How the dashboard writes speed with its unit and the gear; health and fuel it writes as the cab does
/// (<see cref="Roadvane.Truck.TruckCabLabels"/>).
/// </summary>
public static class DashboardReadings
{
    /// <summary>km/h with no decimals and "KMH" below, or miles an hour (× 0.62) with "MPH".</summary>
    public static string Speed(float kmh, bool miles) => miles
        ? (kmh * 0.62f).ToString("0", CultureInfo.InvariantCulture) + "\nMPH"
        : Roadvane.Truck.TruckCabLabels.SpeedText(kmh);

    /// <summary>"N" in neutral or while shifting, the gear number from 1 driving forward, "R" otherwise.</summary>
    public static string Gear(bool neutral, bool changing, int direction, int gear)
    {
        if (neutral || changing) return "N";
        return direction == 1 ? (gear + 1).ToString("0", CultureInfo.InvariantCulture) : "R";
    }
}
