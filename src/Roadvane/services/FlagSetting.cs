using Roadvane.Engine;

namespace Roadvane.Services;

/// <summary>A yes/no entry stored as the integer 1 or 0; any other stored integer is clamped into 0..1.</summary>
public sealed class FlagSetting(Preferences prefs, string key, bool defaultValue) : StoredSetting<bool>(prefs, key, defaultValue)
{
    protected override bool ReadStored() => Math.Clamp(Prefs.GetInt(Key, Default ? 1 : 0), 0, 1) == 1;

    protected override void Write(bool value) => Prefs.SetInt(Key, value ? 1 : 0);
}
