namespace Roadvane.World;

/// <summary>Physics layers the city's objects are put on, and how far the vehicle camera draws them.</summary>
public static class CityLayers
{
    /// <summary>Ground, roads, bridge decks and guard-rail walls.</summary>
    public const int Default = 0;

    /// <summary>What traffic cars look ahead for: the player's truck, parking zones and the cars themselves.</summary>
    public const int TrafficSensing = 9;

    /// <summary>Buildings; the vehicle camera culls them beyond <see cref="BuildingsCullDistance"/>.</summary>
    public const int Buildings = 10;

    /// <summary>Small scenery (trees, lamp posts, benches); the vehicle camera culls it beyond <see cref="SmallSceneryCullDistance"/>.</summary>
    public const int SmallScenery = 12;

    public const float BuildingsCullDistance = 250f;
    public const float SmallSceneryCullDistance = 110f;

    /// <summary>
    /// Per-layer draw distances for a camera driving through the city (0: up to its far plane): the
    /// buildings of the far districts and the small scenery of the next streets are not drawn.
    /// </summary>
    public static float[] CameraCullDistances()
    {
        var distances = new float[32];
        distances[Buildings] = BuildingsCullDistance;
        distances[SmallScenery] = SmallSceneryCullDistance;
        return distances;
    }
}
