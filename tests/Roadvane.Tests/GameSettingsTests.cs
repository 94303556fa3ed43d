/*
 * Checks how the first graphics level is chosen: guessed from the hardware, overruled by a stored
 * level, or left at the default when too little is known. The first test calls the guess directly
 * with made-up devices. The others run it through a game: Start describes the machine, loads a
 * scene holding the settings object and steps a frame, after which the stored value is read back.
 */
using Roadvane.Engine;
using Roadvane.Services;
using UtilityScripts;

namespace Roadvane.Tests;

public sealed class GameSettingsTests
{
    // renderer, graphics MB, memory MB, MHz, cores → first level (null: no guess, the default stays)
    [Theory]
    [InlineData(null, 0, 0, 0, 0, null)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 0, 32000, 3000, 16, 0)]
    [InlineData("Microsoft Corporation - GDI Generic", 0, 16000, 3000, 8, 0)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", 0, 32000, 3600, 16, 2)]
    [InlineData(null, 1024, 0, 2000, 0, 1)]            // enough graphics memory and speed, cores unknown: medium
    [InlineData(null, 128, 0, 2000, 0, 0)]             // too little graphics memory
    [InlineData(null, 1024, 0, 1000, 0, 0)]            // a slow processor
    [InlineData(null, 1024, 0, 0, 0, null)]            // no frequency reported: too little known
    [InlineData("Mesa Intel(R) UHD Graphics 620", 0, 8000, 1800, 2, 0)]
    [InlineData("Mesa Intel(R) UHD Graphics 620", 0, 8000, 1800, 4, 1)]
    [InlineData("AMD Radeon RX 6600", 0, 6000, 3500, 12, 1)]   // many cores but little memory
    [InlineData("AMD Radeon RX 6600", 0, 3000, 3500, 12, 0)]
    [InlineData("AMD Radeon RX 6600", 0, 0, 0, 8, 2)]
    public void The_first_level_follows_renderer_memory_processor_and_cores(string? renderer, int graphicsMb, int memoryMb, int mhz, int cores, int? level)
    {
        // Zero and null stand for values the device did not report. The rows pin the limits by
        // changing one number at a time: the UHD 620 goes from level 0 to 1 as cores rise from 2
        // to 4, and the RX 6600 with 12 cores from 0 to 1 as memory rises from 3000 to 6000 MB.
        var device = new DeviceInfo
        {
            GraphicsDeviceName = renderer, GraphicsMemorySize = graphicsMb, SystemMemorySize = memoryMb, ProcessorFrequency = mhz, ProcessorCount = cores,
        };
        Assert.Equal(level, GraphicsQuality.Guess(device));
    }

    /// <summary>
    /// The device must be described before the scene is loaded, since the guess is made from it
    /// once the settings object runs.
    /// </summary>
    private static StoredSettings Start(ClientTestGame game, Action<DeviceInfo> machine)
    {
        machine(game.Host.Device);
        var settings = StoredSettings.Of(game.Host.Preferences);
        game.Game.LoadScene("Launcher", scene => GameSettings.Create(scene, settings));
        game.Game.Step();
        return settings;
    }

    [Fact]
    public void The_first_run_stores_the_guess_and_the_rest_of_the_game_reads_it()
    {
        using var game = new ClientTestGame();
        var settings = Start(game, d => d.GraphicsDeviceName = "llvmpipe (LLVM 15.0.6, 256 bits)");

        Assert.Equal(0, settings.QualitySettings.Value);
        // Reads through the preferences instead of the settings object, the way other code gets at
        // the level, so the guess must really have been stored.
        Assert.Equal(350f, GraphicsQuality.Stored(game.Host.Preferences).ViewDistance);
        Assert.True(game.Game.LogLines.Contains("setting quality level to quality_low"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    public void A_stored_level_wins_over_the_hardware(int stored)
    {
        using var game = new ClientTestGame();
        // Written under the raw key before Start, as if left by an earlier run. The renderer below
        // would be guessed as level 0, which neither 1 nor 2 equals, so an overwritten choice
        // would show.
        game.Host.Preferences.SetInt("#quality_settings", stored);
        var settings = Start(game, d => d.GraphicsDeviceName = "llvmpipe");

        Assert.Equal(stored, settings.QualitySettings.Value);
    }

    [Fact]
    public void A_machine_it_knows_nothing_of_keeps_the_highest_level_unstored()
    {
        using var game = new ClientTestGame();
        var settings = Start(game, _ => { });

        // Nothing may be written when no guess is possible; the level read is then the fallback,
        // and a later start can still guess.
        Assert.False(settings.QualitySettings.IsStored);
        Assert.Equal(GraphicsQuality.DefaultLevel, GraphicsQuality.StoredLevel(settings));
    }
}
