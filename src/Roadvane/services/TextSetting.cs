using Roadvane.Engine;

namespace Roadvane.Services;

/// <summary>A text entry; null while absent, and storing null removes the key.</summary>
public sealed class TextSetting(Preferences prefs, string key) : StoredSetting<string?>(prefs, key, null)
{
    protected override string? ReadStored() => Prefs.GetString(Key);

    protected override void Write(string? value)
    {
        if (value == null) Prefs.DeleteKey(Key);
        else Prefs.SetString(Key, value);
    }
}
