using System.Numerics;
using Roadvane.Content;

namespace Roadvane.Gameplay;

/// <summary>Which side of its marker a city's name is written on.</summary>
public enum MapLabelSide { Right, Left, Above, Below }

/// <summary>A destination's rough place on the menu's map and the side its name goes.</summary>
public readonly record struct MapCity(City_Enum City, Vector2 Place, MapLabelSide Label);

/// <summary>
/// The menu's stylised map of Europe, authored in content/menu/map.json: coastlines as rings of
/// longitude and latitude, and each destination's rough place. Everything is handed out in map
/// fractions (0..1 from the west and from the south), on a plain projection that shrinks longitude by
/// the cosine of the map's middle latitude so the shapes are not stretched.
/// </summary>
public sealed class MenuMap
{
    public const string File = "menu/map.json";

    private readonly float _west, _south, _width, _height, _lonScale;

    private MenuMap(float west, float east, float south, float north, List<Vector2[]> land, Dictionary<City_Enum, MapCity> cities)
    {
        _west = west;
        _south = south;
        _lonScale = MathF.Cos((south + north) * 0.5f * MathF.PI / 180f);
        _width = (east - west) * _lonScale;
        _height = north - south;
        Land = land.Select(ring => ring.Select(Fraction).ToArray()).ToList();
        Cities = cities.Values.Select(c => c with { Place = Fraction(c.Place) }).ToDictionary(c => c.City);
    }

    /// <summary>Width over height of the map as drawn.</summary>
    public float Aspect => _width / _height;

    /// <summary>Coastline rings in map fractions.</summary>
    public IReadOnlyList<Vector2[]> Land { get; }

    /// <summary>Every destination of <see cref="City_Enum"/>, its place in map fractions.</summary>
    public IReadOnlyDictionary<City_Enum, MapCity> Cities { get; }

    private Vector2 Fraction(Vector2 lonLat) => new((lonLat.X - _west) * _lonScale / _width, (lonLat.Y - _south) / _height);

    /// <summary>
    /// The land cut into <paramref name="rows"/> horizontal bands: for each band (0 at the bottom) the spans
    /// of land across its middle line, as (from, to) map fractions. Drawing them as bars gives the map its look.
    /// </summary>
    public List<(int Row, float From, float To)> LandSpans(int rows)
    {
        var spans = new List<(int, float, float)>();
        var crossings = new List<float>();
        for (int row = 0; row < rows; row++)
        {
            float y = (row + 0.5f) / rows;
            foreach (var ring in Land)
            {
                crossings.Clear();
                for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
                {
                    var (a, b) = (ring[j], ring[i]);
                    if ((a.Y > y) == (b.Y > y)) continue;
                    crossings.Add(a.X + (y - a.Y) / (b.Y - a.Y) * (b.X - a.X));
                }
                crossings.Sort();
                for (int k = 0; k + 1 < crossings.Count; k += 2)
                    spans.Add((row, Math.Clamp(crossings[k], 0, 1), Math.Clamp(crossings[k + 1], 0, 1)));
            }
        }
        return spans;
    }

    /// <exception cref="ContentException">the file is missing, not JSON, or a field is wrong.</exception>
    public static MenuMap Load(string fullPath, string file) => ContentNode.Load(fullPath, file).ReadAll(Read);

    /// <exception cref="ContentException">the text is not JSON, or a field is wrong.</exception>
    public static MenuMap Parse(string json, string file) => ContentNode.Parse(json, file).ReadAll(Read);

    private static MenuMap Read(ContentNode root)
    {
        float west = root.Float("west"), east = root.Float("east"), south = root.Float("south"), north = root.Float("north");
        if (!(east > west)) throw root.Error("east", "must lie east of west");
        if (!(north > south)) throw root.Error("north", "must lie north of south");
        var land = new List<Vector2[]>();
        foreach (var shape in root.Items("land"))
        {
            var points = shape.Items("ring");
            if (points.Count < 3) throw shape.Error("ring", "needs at least 3 points");
            land.Add(points.Select(p => p.AsVector2()).ToArray());
        }
        var cities = new Dictionary<City_Enum, MapCity>();
        foreach (var entry in root.Items("cities"))
        {
            var name = entry.String("city");
            if (!Enum.TryParse<City_Enum>(name, out var city) || !Enum.IsDefined(city) || name != city.ToString())
                throw entry.Error("city", $"'{name}' is not a destination city");
            if (!cities.TryAdd(city, new MapCity(city, entry.Vector2("place"), Side(entry))))
                throw entry.Error("city", $"'{name}' is placed twice");
        }
        var missing = Enum.GetValues<City_Enum>().Where(c => !cities.ContainsKey(c)).ToList();
        if (missing.Count > 0) throw root.Error("cities", "has no place for " + string.Join(", ", missing));
        return new MenuMap(west, east, south, north, land, cities);
    }

    private static MapLabelSide Side(ContentNode entry) => entry.OptionalString("label") switch
    {
        null or "right" => MapLabelSide.Right,
        "left" => MapLabelSide.Left,
        "above" => MapLabelSide.Above,
        "below" => MapLabelSide.Below,
        var other => throw entry.Error("label", $"'{other}' is not right, left, above or below"),
    };
}
