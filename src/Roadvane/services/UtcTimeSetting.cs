using System.Globalization;
using Roadvane.Engine;

namespace Roadvane.Services;

/// <summary>
/// A moment in UTC stored as text: the decimal tick count (100-nanosecond units since 0001-01-01) in
/// invariant digits. Null while absent; a stored text that is no tick count reads as absent too.
/// </summary>
public sealed class UtcTimeSetting(Preferences prefs, string key) : StoredSetting<DateTime?>(prefs, key, null)
{
    protected override DateTime? ReadStored() =>
        long.TryParse(Prefs.GetString(Key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)
        && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks
            ? new DateTime(ticks, DateTimeKind.Utc)
            : null;

    protected override void Write(DateTime? value)
    {
        if (value is not { } at) Prefs.DeleteKey(Key);
        else Prefs.SetString(Key, at.ToUniversalTime().Ticks.ToString(CultureInfo.InvariantCulture));
    }
}
