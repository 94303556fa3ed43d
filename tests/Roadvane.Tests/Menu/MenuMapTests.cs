/*
 * Checks how the menu map is read from JSON and turned into what the map page draws: city places
 * as fractions of the map, and land as horizontal spans per row. One test loads the shipped file,
 * while the others parse small maps put together by Cities and Map. Loading is strict, so a city
 * missing from the file or unknown to City_Enum throws an error that names it and the file.
 */
using Roadvane.Content;
using Roadvane.Gameplay;

namespace Roadvane.Tests.Menu;

public sealed class MenuMapTests
{
    /// <summary>
    /// The skipped city is dropped before numbering, so the others still get longitudes 0, 1, 2 and
    /// so on, all at latitude 45.
    /// </summary>
    private static string Cities(string? skip = null) => string.Join(", ",
        Enum.GetNames<City_Enum>().Where(c => c != skip).Select((c, i) => $$"""{"city": "{{c}}", "place": [{{i}}, 45]}"""));

    /// <summary>
    /// With two dollar signs only double braces insert a value, and single ones stay as JSON.
    /// </summary>
    private static string Map(string cities, string land = """[{"ring": [[0, 40], [10, 40], [10, 50], [0, 50]]}]""") =>
        $$"""{"west": -10, "east": 20, "south": 35, "north": 55, "land": {{land}}, "cities": [{{cities}}]}""";

    [Fact]
    public void The_shipped_map_places_every_destination_inside_the_map()
    {
        var map = MenuMap.Load(ContentPaths.Of("menu", "map.json"), MenuMap.File);

        Assert.Equal(Enum.GetValues<City_Enum>().Order(), map.Cities.Keys.Order());
        Assert.All(map.Cities.Values, c => Assert.True(c.Place.X is > 0 and < 1 && c.Place.Y is > 0 and < 1, $"{c.City} at {c.Place}"));
        // More spans than rows means that at least one row holds several, so the land is broken up
        // by water somewhere.
        Assert.True(map.LandSpans(Mappage.LandRows).Count > Mappage.LandRows);
    }

    [Fact]
    public void Land_is_cut_into_bands_at_its_edges()
    {
        var map = MenuMap.Parse(Map(Cities()), "map.json");

        var spans = map.LandSpans(4);

        // The square spans latitudes 40..50 of 35..55: the middle two of four bands, longitudes 0..10 of -10..20.
        Assert.Equal([1, 2], spans.Select(s => s.Row));
        // Longitude 0 lies 10 of 30 degrees from the west edge and longitude 10 lies 20 of 30,
        // hence 1/3 and 2/3, compared with a small tolerance for float rounding.
        Assert.All(spans, s => Assert.Equal((1 / 3f, 2 / 3f), (s.From, s.To), (a, b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f));
    }

    [Theory]
    [InlineData("Rome", "has no place for Rome")]
    [InlineData(null, "'Lyon' is not a destination city")]
    public void A_broken_map_names_the_field(string? skip, string problem)
    {
        // The null case adds Lyon to a complete list, so the unknown name is the only mistake in
        // it.
        var cities = skip != null ? Cities(skip) : Cities() + """, {"city": "Lyon", "place": [1, 1]}""";

        var e = Assert.Throws<ContentException>(() => MenuMap.Parse(Map(cities), "map.json"));

        Assert.Contains(problem, e.Message);
        Assert.Contains("map.json", e.Message);
    }
}
