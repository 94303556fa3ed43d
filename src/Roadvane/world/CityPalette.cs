/*
 * Gives the city's built surfaces, parking markings, gates and traffic cars their fixed colours,
 * each parsed from a hex string once when the class is initialised. These are engine colours,
 * separate from the CityColor values that CityLoader reads for scenery and surfaces.
 */
using Roadvane.Engine;

namespace Roadvane.World;

/// <summary>Colours of the city's built surfaces; scenery brings its own colours from the city file.</summary>
internal static class CityPalette
{
    public static readonly Color Asphalt = Color.FromHex("#3A3D42");
    public static readonly Color Marking = Color.FromHex("#E8E6DA");
    public static readonly Color Pavement = Color.FromHex("#A19E96");
    public static readonly Color Park = Color.FromHex("#6C9E55");
    public static readonly Color Windows = Color.FromHex("#4B5B6C");
    public static readonly Color Roof = Color.FromHex("#5B5E63");
    public static readonly Color Rail = Color.FromHex("#B9BDC3");
    public static readonly Color Concrete = Color.FromHex("#8C8C88");
    public static readonly Color ParkingLine = Color.FromHex("#F4F1E6");
    /// <summary>
    /// Same yellow as ParkingBox at 35 % opacity, so the ground shows through the pad. The hex is
    /// written out twice; change both together to keep them matching.
    /// </summary>
    public static readonly Color ParkingPad = Color.FromHex("#F2C230").WithAlpha(0.35f);
    public static readonly Color ParkingBox = Color.FromHex("#F2C230");
    public static readonly Color GateArm = Color.FromHex("#D23B2E");
    /// <summary>
    /// Equal to ParkingLine in value but independent of it, so either can be changed alone.
    /// </summary>
    public static readonly Color GateStripe = Color.FromHex("#F4F1E6");
    public static readonly Color GatePost = Color.FromHex("#4A4D52");
    public static readonly Color TyreRubber = Color.FromHex("#1C1C1E");
    public static readonly Color CarGlass = Color.FromHex("#2E3B47");

    /// <summary>Paints of the traffic cars, one car template each.</summary>
    public static readonly Color[] CarPaints =
    [
        Color.FromHex("#C0392B"), Color.FromHex("#2E86C1"), Color.FromHex("#F4F6F7"), Color.FromHex("#1C2833"),
        Color.FromHex("#F1C40F"), Color.FromHex("#7F8C8D"), Color.FromHex("#27AE60"), Color.FromHex("#8E44AD"),
    ];
}
