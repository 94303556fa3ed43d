using System.Globalization;

/// <summary>Money texts and count-up animations of texts.</summary>
public static class TweenExtensions
{
    /// <summary>Money as shown to the player: digits grouped by "," and a trailing "$" (1,234,567$), "0$" for zero.</summary>
    public static string ToCoinValues(long value) =>
        value == 0 ? "0$" : value.ToString("#,#$", CultureInfo.InvariantCulture);
}
