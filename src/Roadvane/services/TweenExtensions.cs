using System.Globalization;
using Roadvane.Engine;

/// <summary>Money texts and count-up animations of texts.</summary>
public static class TweenExtensions
{
    /// <summary>Counts <paramref name="tx"/> from <paramref name="from"/> to <paramref name="to"/> over <paramref name="time"/> seconds as plain whole numbers.</summary>
    public static Tween AnimateText(UiText tx, float from, float to, float time) =>
        Count(tx, from, to, time, static v => ((long)v).ToString(CultureInfo.InvariantCulture));

    /// <summary>Counts a money display (see <see cref="ToCoinValues"/>); stops when the text is destroyed.</summary>
    public static Tween AnimateTextWithAbbreviation(UiText tx, float from, float to, float time) =>
        Count(tx, from, to, time, static v => ToCoinValues((long)v));

    /// <summary>Money as shown to the player: digits grouped by "," and a trailing "$" (1,234,567$), "0$" for zero.</summary>
    public static string ToCoinValues(long value) =>
        value == 0 ? "0$" : value.ToString("#,#$", CultureInfo.InvariantCulture);

    private static Tween Count(UiText tx, float from, float to, float time, Func<float, string> format) =>
        tx.Host.Tweens.To(() => from, v => { if (!tx.IsDestroyed) tx.Text = format(v); }, to, time)
            .From(from)
            .SetTarget(tx)
            .OnComplete(() => { if (!tx.IsDestroyed) tx.Text = format(to); });
}
