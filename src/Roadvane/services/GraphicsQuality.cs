using Roadvane.Engine;

namespace Roadvane.Services;

/// <summary>
/// The game's quality levels, lowest first: how far the cameras of a delivery draw and what share of each
/// traffic loop's cars drive. Fewer cars and a shorter view are what make the city cheaper to draw.
/// </summary>
public sealed record GraphicsQuality(string NameId, float ViewDistance, float TrafficShare)
{
    public static readonly IReadOnlyList<GraphicsQuality> Levels =
    [
        new("quality_low", 350f, 0.4f),
        new("quality_medium", 700f, 0.7f),
        new("quality_high", 1200f, 1f),
    ];

    /// <summary>The level until the player chooses one: the highest.</summary>
    public static int DefaultLevel => Levels.Count - 1;

    /// <summary>The index of the level stored under "#quality_settings", within the levels.</summary>
    public static int StoredLevel(StoredSettings settings) => IntSetting.ClampIndex(settings.QualitySettings.ValueOr(DefaultLevel), Levels.Count);

    /// <summary>The level stored in <paramref name="prefs"/>.</summary>
    public static GraphicsQuality Stored(Preferences prefs) => Levels[StoredLevel(StoredSettings.Of(prefs))];

    /// <summary>How many of a loop's <paramref name="cars"/> drive at this level; a loop with cars keeps at least one.</summary>
    public int TrafficCars(int cars) => cars <= 0 ? 0 : Math.Max(1, (int)MathF.Round(cars * TrafficShare));
}
