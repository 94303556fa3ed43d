using Roadvane.Engine;

/// <summary>
/// The 60 company avatars, drawn by the game rather than loaded: avatar n is a disc in one of ten colours
/// (n mod 10) carrying one of six emblems (n div 10), so no two look alike. <see cref="m_sKey"/> is where the
/// chosen index is kept.
/// </summary>
public static class AvatarIcons
{
    public const string m_sKey = "#savatar";
    public const int Count = 60;

    /// <summary>The emblem drawn on the disc.</summary>
    public enum Emblem { Ring, Diamond, Half, Quarter, Square, Bars }

    private static readonly Color[] s_discs =
    [
        Color.FromHex("#D64541"), Color.FromHex("#E67E22"), Color.FromHex("#E2B33C"), Color.FromHex("#6BAF3F"), Color.FromHex("#1E9E7A"),
        Color.FromHex("#1F8FBF"), Color.FromHex("#3559C7"), Color.FromHex("#7D4CC2"), Color.FromHex("#C2457F"), Color.FromHex("#6C7A89"),
    ];

    /// <summary>The disc colour of avatar <paramref name="index"/>.</summary>
    public static Color Disc(int index) => s_discs[Wrap(index) % s_discs.Length];

    /// <summary>The emblem of avatar <paramref name="index"/>.</summary>
    public static Emblem EmblemOf(int index) => (Emblem)(Wrap(index) / s_discs.Length);

    /// <summary>The emblem's colour: a light tint of the disc, so it reads on every disc.</summary>
    public static Color Mark(int index)
    {
        var c = Disc(index);
        return new Color(0.55f + c.R * 0.45f, 0.55f + c.G * 0.45f, 0.55f + c.B * 0.45f);
    }

    private static int Wrap(int index) => ((index % Count) + Count) % Count;
}
