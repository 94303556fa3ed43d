/*
 * Draws a company avatar out of plain shapes instead of a picture. Create builds the disc and the
 * parts of all six emblems once, as children of the disc, and Show then switches parts on or off,
 * recolours them and rounds their corners. A change of avatar therefore goes through Show, which
 * takes the emblem and the colours from AvatarIcons.
 */
using System.Numerics;
using Roadvane.Engine;

/// <summary>
/// One drawn company avatar (see <see cref="AvatarIcons"/>): a disc with its emblem. The same badge shows
/// another avatar through <see cref="Show"/>, so the page's pictures follow the player's choice.
/// </summary>
public sealed class AvatarBadge : Component
{
    public UiImage disc = null!;
    /// <summary>
    /// The parts Show paints in the mark colour, by emblem; the ring's hole is held apart because
    /// it takes the disc's colour instead.
    /// </summary>
    private readonly Dictionary<AvatarIcons.Emblem, UiImage[]> _emblems = new();
    private UiImage _ringHole = null!;

    /// <summary>The avatar shown.</summary>
    public int Index { get; private set; }

    /// <summary>Makes a badge "<paramref name="name"/>" with its disc and the parts of every emblem, showing avatar 0.</summary>
    public static AvatarBadge Create(UiParent parent, string name, UiLayout layout)
    {
        var root = Ui.Rect(parent, name, layout);
        var badge = root.GameObject.AddComponent<AvatarBadge>();
        badge.disc = Ui.Image(root, "Img Disc", UiLayout.Fill);
        badge.disc.RaycastTarget = false;
        badge._emblems[AvatarIcons.Emblem.Ring] = [badge.Part("Img Ring", 0.2f, 0.2f, 0.8f, 0.8f)];
        badge._ringHole = badge.Part("Img RingHole", 0.35f, 0.35f, 0.65f, 0.65f);
        var diamond = badge.Part("Img Diamond", 0.3f, 0.3f, 0.7f, 0.7f);
        // An eighth of a full turn, 45 degrees, stands the square on its corner.
        diamond.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        badge._emblems[AvatarIcons.Emblem.Diamond] = [diamond];
        badge._emblems[AvatarIcons.Emblem.Half] = [badge.Part("Img Band", 0.12f, 0.4f, 0.88f, 0.6f), badge.Part("Img Dot", 0.42f, 0.66f, 0.58f, 0.82f)];
        var quarter = badge.Part("Img Quarter", 0.18f, 0.18f, 0.82f, 0.82f);
        quarter.FillMethod = FillMethod.Radial;
        quarter.FillAmount = 0.75f;
        badge._emblems[AvatarIcons.Emblem.Quarter] = [quarter];
        badge._emblems[AvatarIcons.Emblem.Square] = [badge.Part("Img Square", 0.28f, 0.28f, 0.72f, 0.72f)];
        badge._emblems[AvatarIcons.Emblem.Bars] =
            [badge.Part("Img Bar1", 0.24f, 0.3f, 0.36f, 0.7f), badge.Part("Img Bar2", 0.44f, 0.22f, 0.56f, 0.78f), badge.Part("Img Bar3", 0.64f, 0.3f, 0.76f, 0.7f)];
        badge.Show(0);
        return badge;
    }

    private UiImage Part(string name, float x0, float y0, float x1, float y1)
    {
        var image = Ui.Image(disc, name, new UiLayout(new Vector2(x0, y0), new Vector2(x1, y1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero));
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Draws avatar <paramref name="index"/>.</summary>
    public void Show(int index)
    {
        Index = index;
        // Index 23 gives emblem 23 / 10 = 2, Half, on disc colour 23 % 10 = 3. AvatarIcons wraps
        // numbers outside 0 to 59, so -1 draws avatar 59, while Index keeps the number as passed.
        var emblem = AvatarIcons.EmblemOf(index);
        var mark = AvatarIcons.Mark(index);
        disc.Color = AvatarIcons.Disc(index);
        disc.CornerRadius = Round(disc);
        foreach (var (kind, parts) in _emblems)
            foreach (var part in parts)
            {
                part.GameObject.SetActive(kind == emblem);
                part.Color = mark;
                // Half the shorter side turns a square part into a circle, a quarter of that only
                // softens its corners. In a badge 100 wide the Square part is 44 wide: a radius of
                // 22 would make it a disc, 5.5 leaves it square.
                part.CornerRadius = kind is AvatarIcons.Emblem.Square or AvatarIcons.Emblem.Diamond or AvatarIcons.Emblem.Bars ? Round(part) * 0.25f : Round(part);
            }
        _ringHole.GameObject.SetActive(emblem == AvatarIcons.Emblem.Ring);
        _ringHole.Color = disc.Color;
        _ringHole.CornerRadius = Round(_ringHole);
    }

    private static float Round(UiImage image) => Math.Min(image.RectTransform.Rect.Width, image.RectTransform.Rect.Height) / 2;
}
