using Roadvane.Engine;

namespace Roadvane.Services;

/// <summary>Puts the player's stored sound choices (the switch and the two volumes) into the host's audio.</summary>
public static class SoundSettings
{
    public static void Apply(AudioSystem audio, StoredSettings settings)
    {
        SetSwitch(audio, settings.AudioSettings.Value);
        ApplyVolumes(audio, settings);
    }

    public static void ApplyVolumes(AudioSystem audio, StoredSettings settings)
    {
        audio.MusicVolume = settings.MusicVolume.Value / (float)StoredSettings.MaxVolume;
        audio.EffectsVolume = settings.EffectsVolume.Value / (float)StoredSettings.MaxVolume;
    }

    /// <summary>Switches every sound on or off at once; off also outlasts the resume of a whole-game pause.</summary>
    public static void SetSwitch(AudioSystem audio, bool on)
    {
        audio.SoundSwitchedOff = !on;
        audio.Paused = !on;
    }
}
