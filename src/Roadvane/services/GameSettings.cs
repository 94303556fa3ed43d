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
    /// <summary>Set by the builder: the stored quality level is the settings'.</summary>
    public StoredSettings settings = null!;

    public static GameSettings Create(Scene scene, StoredSettings settings) =>
        scene.CreateRoot(nameof(GameSettings)).AddComponent(new GameSettings { settings = settings });

    protected override void Start()
    {
        var device = Host.Device;
        Log.Info($"System graphic memory {device.GraphicsMemorySize} System memory {device.SystemMemorySize} CPU speed {device.ProcessorFrequency} cores {device.ProcessorCount}");
        if (settings.QualitySettings.IsStored) return;
        if (GraphicsQuality.Guess(device) is not { } level) return;
        settings.QualitySettings.Value = level;
        Log.Info("Graphic Device is " + (device.GraphicsDeviceName ?? "unknown") + " setting quality level to " + GraphicsQuality.Levels[level].NameId + " ");
    }
}
