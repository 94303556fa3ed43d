using System.Numerics;

namespace Roadvane.Engine;

public enum UiLayoutAxis { Vertical, Horizontal }

public readonly record struct UiPadding(float Left, float Right, float Top, float Bottom)
{
    public static UiPadding All(float p) => new(p, p, p, p);
}

/// <summary>
/// Stacks the active children (top to bottom, or left to right) with <see cref="Spacing"/> between
/// them, keeping each child's own length along the axis (its size delta) and, with
/// <see cref="StretchChildren"/>, filling the other axis. With <see cref="FitContent"/> this object's
/// own length along the axis follows the children (for the content of a scroll view; its anchors must
/// not stretch along that axis). Applied every time the UI is laid out for drawing or input.
/// </summary>
public sealed class UiLayoutGroup : Component
{
    public UiLayoutAxis Axis { get; set; } = UiLayoutAxis.Vertical;
    public float Spacing { get; set; }
    public UiPadding Padding { get; set; }
    public bool StretchChildren { get; set; } = true;
    public bool FitContent { get; set; }

    internal void Arrange()
    {
        var pad = Padding;
        bool vertical = Axis == UiLayoutAxis.Vertical;
        float pos = vertical ? pad.Top : pad.Left;
        int placed = 0;
        var children = GameObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var r = child.GetComponent<UiRect>();
            if (r == null) continue;
            var size = r.SizeDelta;
            r.Pivot = new Vector2(0, 1);
            if (vertical)
            {
                r.AnchorMin = new Vector2(0, 1);
                r.AnchorMax = new Vector2(StretchChildren ? 1 : 0, 1);
                if (StretchChildren) r.SizeDelta = new Vector2(-(pad.Left + pad.Right), size.Y);
                r.AnchoredPosition = new Vector2(pad.Left, -pos);
                pos += size.Y + Spacing;
            }
            else
            {
                r.AnchorMin = new Vector2(0, StretchChildren ? 0 : 1);
                r.AnchorMax = new Vector2(0, 1);
                if (StretchChildren) r.SizeDelta = new Vector2(size.X, -(pad.Top + pad.Bottom));
                r.AnchoredPosition = new Vector2(pos, -pad.Top);
                pos += size.X + Spacing;
            }
            placed++;
        }
        if (!FitContent) return;
        if (placed > 0) pos -= Spacing;
        pos += vertical ? pad.Bottom : pad.Right;
        var own = GameObject.GetComponent<UiRect>();
        if (own == null) return;
        own.SizeDelta = vertical ? new Vector2(own.SizeDelta.X, pos) : new Vector2(pos, own.SizeDelta.Y);
    }
}
