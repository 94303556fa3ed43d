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

    /// <summary>The level until the player chooses one, where the machine gave no first guess (<see cref="Guess"/>): the highest.</summary>
    public static int DefaultLevel => Levels.Count - 1;

    /// <summary>The index of the level stored under "#quality_settings", within the levels.</summary>
    public static int StoredLevel(StoredSettings settings) => IntSetting.ClampIndex(settings.QualitySettings.ValueOr(DefaultLevel), Levels.Count);

    /// <summary>The level stored in <paramref name="prefs"/>.</summary>
    public static GraphicsQuality Stored(Preferences prefs) => Levels[StoredLevel(StoredSettings.Of(prefs))];

    /// <summary>
    /// The first level for a machine, before the player chooses one; null when too little is known of it
    /// (the level stays <see cref="DefaultLevel"/>). A software renderer, less than 256 MB of graphics
    /// memory, a processor below 1200 MHz or two cores at most get the low level; four cores at most or
    /// less than 8 GB of memory the medium one; more the high one. Known graphics memory and frequency
    /// that are enough, with nothing known of the cores, give the medium level.
    /// </summary>
    public static int? Guess(DeviceInfo device)
    {
        if (IsSoftwareRenderer(device.GraphicsDeviceName)) return 0;
        if (device.GraphicsMemorySize is > 0 and < 256 || device.ProcessorFrequency is > 0 and < 1200) return 0;
        if (device.ProcessorCount > 0)
        {
            if (device.ProcessorCount <= 2 || device.SystemMemorySize is > 0 and < 4096) return 0;
            if (device.ProcessorCount <= 4 || device.SystemMemorySize is > 0 and < 8192) return 1;
            return 2;
        }
        return device.GraphicsMemorySize > 0 && device.ProcessorFrequency > 0 ? 1 : null;
    }

    /// <summary>OpenGL drawn by the processor (Mesa's llvmpipe and softpipe, SwiftShader, Windows' fallback): every pixel costs.</summary>
    public static bool IsSoftwareRenderer(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swiftshader", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase));

    /// <summary>How many of a loop's <paramref name="cars"/> drive at this level; a loop with cars keeps at least one.</summary>
    public int TrafficCars(int cars) => cars <= 0 ? 0 : Math.Max(1, (int)MathF.Round(cars * TrafficShare));
}
