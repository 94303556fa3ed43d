/*
 * Keeps an optional pair of integers in one text entry, written and parsed with the invariant
 * culture so the device's locale cannot change its form.
 */
using System.Globalization;
using Roadvane.Engine;

namespace Roadvane.Services;

/// <summary>Two integers stored as text "first,second"; null while absent or when the text is not such a pair.</summary>
public sealed class IntPairSetting(Preferences prefs, string key) : StoredSetting<(int First, int Second)?>(prefs, key, null)
{
    protected override (int First, int Second)? ReadStored()
    {
        var parts = Prefs.GetString(Key).Split(',');
        var culture = CultureInfo.InvariantCulture;
        // "3,-7" gives (3, -7); "3", "3,x", "1,2,3" or a number beyond int's range gives null
        // instead of throwing.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, culture, out var first)
            && int.TryParse(parts[1], NumberStyles.Integer, culture, out var second)
                ? (first, second)
                : null;
    }

    protected override void Write((int First, int Second)? value)
    {
        // Null has no text form, so it removes the entry.
        if (value is not { } pair) Prefs.DeleteKey(Key);
        else Prefs.SetString(Key, string.Create(CultureInfo.InvariantCulture, $"{pair.First},{pair.Second}"));
    }
}
