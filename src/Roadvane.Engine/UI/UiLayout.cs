using System.Numerics;

namespace Roadvane.Engine;

/// <summary>The nine pin points of a parent rectangle.</summary>
public enum UiAnchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// A rectangle's anchors, pivot, position and size in one value, for building UI in code
/// (see <see cref="UiRect"/> for the meaning; y is up).
/// </summary>
public readonly record struct UiLayout(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 SizeDelta)
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    /// <summary>Covers the parent.</summary>
    public static UiLayout Fill => Stretch();

    /// <summary>Covers the parent less the insets.</summary>
    public static UiLayout Stretch(float left = 0, float right = 0, float top = 0, float bottom = 0) =>
        new(Vector2.Zero, Vector2.One, Half, new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f), new Vector2(-(left + right), -(top + bottom)));

    /// <summary>A fixed size centred in the parent, moved by (x, y).</summary>
    public static UiLayout Center(float width, float height, float x = 0, float y = 0) =>
        new(Half, Half, Half, new Vector2(x, y), new Vector2(width, height));

    /// <summary>
    /// A fixed size pinned to a point of the parent; the same point of the rectangle sits there,
    /// moved by (x, y): At(TopLeft, 10, -10, 200, 50) is 10 units in from the top-left corner.
    /// </summary>
    public static UiLayout At(UiAnchor anchor, float x, float y, float width, float height)
    {
        var p = Point(anchor);
        return new(p, p, p, new Vector2(x, y), new Vector2(width, height));
    }

    /// <summary>A full-width strip along the parent's top edge, <paramref name="top"/> units below it.</summary>
    public static UiLayout TopStrip(float height, float top = 0, float left = 0, float right = 0) =>
        new(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2((left - right) * 0.5f, -top), new Vector2(-(left + right), height));

    /// <summary>A full-width strip along the parent's bottom edge.</summary>
    public static UiLayout BottomStrip(float height, float bottom = 0, float left = 0, float right = 0) =>
        new(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2((left - right) * 0.5f, bottom), new Vector2(-(left + right), height));

    /// <summary>A full-height strip along the parent's left edge.</summary>
    public static UiLayout LeftStrip(float width, float left = 0, float top = 0, float bottom = 0) =>
        new(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(left, (bottom - top) * 0.5f), new Vector2(width, -(top + bottom)));

    /// <summary>A full-height strip along the parent's right edge.</summary>
    public static UiLayout RightStrip(float width, float right = 0, float top = 0, float bottom = 0) =>
        new(new Vector2(1, 0), Vector2.One, new Vector2(1, 0.5f), new Vector2(-right, (bottom - top) * 0.5f), new Vector2(width, -(top + bottom)));

    /// <summary>An item of a layout group: only its length along the group's axis counts.</summary>
    public static UiLayout Item(float width, float height) => Center(width, height);

    public static Vector2 Point(UiAnchor anchor) => anchor switch
    {
        UiAnchor.TopLeft => new(0, 1),
        UiAnchor.Top => new(0.5f, 1),
        UiAnchor.TopRight => new(1, 1),
        UiAnchor.Left => new(0, 0.5f),
        UiAnchor.Right => new(1, 0.5f),
        UiAnchor.BottomLeft => new(0, 0),
        UiAnchor.Bottom => new(0.5f, 0),
        UiAnchor.BottomRight => new(1, 0),
        _ => Half,
    };

    public void ApplyTo(UiRect r)
    {
        r.AnchorMin = AnchorMin;
        r.AnchorMax = AnchorMax;
        r.Pivot = Pivot;
        r.AnchoredPosition = Position;
        r.SizeDelta = SizeDelta;
    }
}

/// <summary>Where a new UI object goes: any object or component (its object) converts to it.</summary>
public readonly struct UiParent
{
    private UiParent(GameObject o) => Object = o;

    public GameObject Object { get; }

    public static implicit operator UiParent(GameObject o) => new(o);
    public static implicit operator UiParent(Component c) => new(c.GameObject);
}
