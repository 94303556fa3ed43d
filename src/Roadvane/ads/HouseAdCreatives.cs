using Microsoft.Extensions.Logging;
using Roadvane.Content;
using Roadvane.Engine;
using UtilityScripts;

namespace Roadvane.Ads;

/// <summary>
/// What the house ads show: the game's own trucks (their paint) and cities (from the levels), each with a
/// localised slogan. Creatives are handed out in turn, so consecutive ads differ.
/// </summary>
public sealed class HouseAdCreatives
{
    private static readonly ILogger s_log = Log.For(typeof(HouseAdCreatives));

    public const int SloganCount = 4;

    private readonly Color[] _paints;
    private readonly string[] _cities;
    private int _next;

    public HouseAdCreatives(IReadOnlyList<Color> paints, IReadOnlyList<string> cities)
    {
        _paints = paints.Count > 0 ? paints.ToArray() : [Color.FromHex("#F2A541")];
        _cities = cities.Count > 0 ? cities.ToArray() : ["Roadvane"];
    }

    /// <summary>The creatives of the authored content: every truck's paint and every level's city.</summary>
    public static HouseAdCreatives From(GameContent content)
    {
        var paints = new List<Color>();
        try
        {
            foreach (var chassis in content.Trucks.Chassis) paints.Add(chassis.Body.Paint);
        }
        catch (ContentException e)
        {
            s_log.LogWarning("House ads use their plain colour: {Message}", e.Message);
        }
        var cities = content.Levels.Select(l => l.cityName).Where(c => c.Length > 0).Distinct().ToList();
        return new HouseAdCreatives(paints, cities);
    }

    /// <summary>One creative: a truck's paint, a city and the localised slogan.</summary>
    public (Color Paint, string Slogan) Next()
    {
        int i = _next++;
        var city = _cities[i % _cities.Length];
        var slogan = string.Format(Localization.GetText("ad_slogan_" + i % SloganCount), city);
        return (_paints[i % _paints.Length], slogan);
    }
}
