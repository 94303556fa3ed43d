using System.Numerics;
using Roadvane.Engine;

namespace Roadvane.Desktop.Rendering;

/// <summary>
/// Where the frame-time readout (F3) goes: the first of a few spots along the window's edges that covers
/// none of the interface drawn this frame, else the one that covers the least of it.
/// </summary>
public static class StatsPlacement
{
    public const float Margin = 8f;

    /// <summary>The top-left corner for a readout of <paramref name="size"/> pixels in a window of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static Vector2 Place(Vector2 size, IReadOnlyList<UiDrawItem> drawn, int width, int height)
    {
        float left = Margin, right = width - size.X - Margin, centre = (width - size.X) / 2;
        float top = Margin, bottom = height - size.Y - Margin, middle = (height - size.Y) / 2;
        ReadOnlySpan<Vector2> spots =
        [
            new(left, top), new(centre, top), new(right, top),
            new(left, middle), new(right, middle),
            new(centre, bottom), new(left, bottom), new(right, bottom),
        ];
        var best = spots[0];
        float least = float.MaxValue;
        foreach (var spot in spots)
        {
            var box = new Rect(MathF.Max(0, spot.X), MathF.Max(0, spot.Y), size.X, size.Y);
            float covered = 0;
            for (int i = 0; i < drawn.Count; i++)
            {
                if (drawn[i].Color.A <= 0.002f) continue;
                var hit = box.Intersect(drawn[i].ScreenRect);
                if (hit.Width > 0 && hit.Height > 0) covered += hit.Width * hit.Height;
            }
            if (covered < least)
            {
                least = covered;
                best = new Vector2(box.X, box.Y);
                if (covered == 0) break;
            }
        }
        return best;
    }
}
