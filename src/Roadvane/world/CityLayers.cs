namespace Roadvane.World;

/// <summary>Physics layers the city's objects are put on.</summary>
public static class CityLayers
{
    /// <summary>Ground, roads, bridge decks and guard-rail walls.</summary>
    public const int Default = 0;

    /// <summary>What traffic cars look ahead for: the player's truck, parking zones and the cars themselves.</summary>
    public const int TrafficSensing = 9;

    /// <summary>Buildings; the vehicle camera culls them beyond 250 m.</summary>
    public const int Buildings = 10;

    /// <summary>Small scenery (trees, lamp posts, benches); the vehicle camera culls it beyond 110 m.</summary>
    public const int SmallScenery = 12;
}
