using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using Roadvane.Services;

namespace UtilityScripts;

/// <summary>
/// Picks the first quality level from the machine's hardware (<see cref="GraphicsQuality.Guess"/>) when
/// it first starts, and stores it under "#quality_settings" as the level the player starts with. Once a
/// level is stored, chosen by the player or guessed on an earlier run, it stays: the guess is made on the
/// first run only. The frame rate and vertical sync are the window's (its command line), not set here.
/// </summary>
public sealed class GameSettings : UniqueSingleton<GameSettings>
{
    private static readonly ILogger s_log = Log.For(typeof(GameSettings));
    /// <summary>Set by the builder: the stored quality level is the settings'.</summary>
    public StoredSettings settings = null!;

    public static GameSettings Create(Scene scene, StoredSettings settings) =>
        scene.CreateRoot(nameof(GameSettings)).AddComponent(new GameSettings { settings = settings });

    protected override void Start()
    {
        var device = Host.Device;
        s_log.LogInformation("System graphic memory {GraphicsMemory} System memory {SystemMemory} CPU speed {ProcessorFrequency} cores {ProcessorCount}", device.GraphicsMemorySize, device.SystemMemorySize, device.ProcessorFrequency, device.ProcessorCount);
        if (settings.QualitySettings.IsStored) return;
        if (GraphicsQuality.Guess(device) is not { } level) return;
        settings.QualitySettings.Value = level;
        s_log.LogInformation("Graphic Device is {GraphicsDevice} setting quality level to {Quality} ", device.GraphicsDeviceName ?? "unknown", GraphicsQuality.Levels[level].NameId);
    }
}
