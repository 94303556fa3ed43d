using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Roadvane.Engine;
using RlColor = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;

namespace Roadvane.Desktop.Rendering;

/// <summary>
/// Draws the UI of the running scenes over the 3D view, in the UI system's draw order, with the
/// colours it hands out (tint and canvas-group alpha applied) and the scroll views' clipping.
/// </summary>
public sealed class UiRenderer
{
    private const float LineSpacing = 1.2f;
    private readonly FontLibrary _fonts;
    private readonly TextureLibrary _textures;
    private readonly ConditionalWeakTable<UiText, LaidOutText> _layouts = new();

    private sealed record LaidOutText(string Text, int PixelSize, float Width, float Height, bool Wrap, TextOverflow Overflow, string? Face, bool Bold, List<string> Lines, float[] Widths);

    public UiRenderer(FontLibrary fonts, TextureLibrary textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    public void Draw(GameHost host)
    {
        var items = host.Ui.CollectDrawList();
        bool scissor = false;
        Roadvane.Engine.Rect clip = default;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Clipped != scissor || (it.Clipped && it.Clip != clip))
            {
                if (scissor) Raylib.EndScissorMode();
                scissor = it.Clipped;
                clip = it.Clip;
                if (scissor) Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
            }
            if (it.Color.A <= 0.002f || (scissor && (clip.Width <= 0 || clip.Height <= 0))) continue;
            if ((it.ScreenRect.Width <= 0 || it.ScreenRect.Height <= 0) && it.Graphic is UiImage) continue;
            switch (it.Graphic)
            {
                case UiImage when it.HasHole: DrawAroundHole(it); break;
                case UiImage image: DrawImage(image, it); break;
                case UiText text: DrawText(text, it, host); break;
            }
        }
        if (scissor) Raylib.EndScissorMode();
    }

    /// <summary>A darkening cover with a window cut out: up to four bands around the hole.</summary>
    private static void DrawAroundHole(in UiDrawItem it)
    {
        var tint = RaylibColors.From(it.Color);
        var r = it.ScreenRect;
        var h = it.Hole.Intersect(r);
        if (h.Width <= 0 || h.Height <= 0)
        {
            Raylib.DrawRectangleRec(new RlRect(r.X, r.Y, r.Width, r.Height), tint);
            return;
        }
        Band(r.X, r.Y, r.Width, h.Y - r.Y);                  // above
        Band(r.X, h.YMax, r.Width, r.YMax - h.YMax);         // below
        Band(r.X, h.Y, h.X - r.X, h.Height);                 // left
        Band(h.XMax, h.Y, r.XMax - h.XMax, h.Height);        // right
        void Band(float x, float y, float w, float height)
        {
            if (w > 0 && height > 0) Raylib.DrawRectangleRec(new RlRect(x, y, w, height), tint);
        }
    }

    private void DrawImage(UiImage image, in UiDrawItem it)
    {
        var r = it.ScreenRect;
        var tint = RaylibColors.From(it.Color);
        var rect = new RlRect(r.X, r.Y, r.Width, r.Height);
        float rotation = it.Rotation;
        var pivot = it.Pivot;
        Texture2D? texture = image.Sprite != null ? _textures.Get(image.Sprite) : null;

        if (image.FillMethod == FillMethod.Radial && image.FillAmount < 1f)
        {
            // A round image (corner radius of half its size) is a disc, so its pie is a sector of the circle.
            bool round = image.CornerRadius * it.PixelsPerUnit * 2 >= MathF.Min(rect.Width, rect.Height) - 0.5f;
            if (image.FillAmount > 0) DrawPie(rect, image.FillAmount, image.FillReversed, tint, texture, round, rotation, pivot);
            return;
        }
        // Straight fills shrink the rectangle (and the picture's source with it).
        float u0 = 0, u1 = 1, v0 = 0, v1 = 1;
        if (image.FillMethod == FillMethod.Horizontal)
        {
            float w = rect.Width * image.FillAmount;
            if (image.FillReversed) { rect.X += rect.Width - w; u0 = 1 - image.FillAmount; } else u1 = image.FillAmount;
            rect.Width = w;
        }
        else if (image.FillMethod == FillMethod.Vertical)
        {
            // Canvas y is up: a vertical fill grows from the bottom edge, reversed from the top.
            float h = rect.Height * image.FillAmount;
            if (!image.FillReversed) { rect.Y += rect.Height - h; v0 = 1 - image.FillAmount; } else v1 = image.FillAmount;
            rect.Height = h;
        }
        if (rect.Width <= 0 || rect.Height <= 0) return;

        if (texture is { } tex)
        {
            var dest = rect;
            if (image.PreserveAspect)
            {
                float k = MathF.Min(rect.Width / tex.Width, rect.Height / tex.Height);
                dest = new RlRect(rect.X + (rect.Width - tex.Width * k) / 2, rect.Y + (rect.Height - tex.Height * k) / 2, tex.Width * k, tex.Height * k);
            }
            var source = new RlRect(u0 * tex.Width, v0 * tex.Height, (u1 - u0) * tex.Width, (v1 - v0) * tex.Height);
            // A camera's picture lies upside down in OpenGL's memory: read it bottom up.
            if (_textures.IsRenderTarget(image.Sprite!)) source = new RlRect(source.X, tex.Height - source.Y, source.Width, -source.Height);
            DrawRotated(dest, rotation, pivot, (d, origin, angle) => Raylib.DrawTexturePro(tex, source, d, origin, angle, tint));
            return;
        }
        float radius = image.CornerRadius * it.PixelsPerUnit;
        if (radius > 0.5f)
        {
            float shorter = MathF.Min(rect.Width, rect.Height);
            float roundness = Math.Clamp(radius * 2f / shorter, 0f, 1f);
            int segments = Math.Clamp((int)(radius / 2), 4, 16);
            if (rotation == 0)
            {
                Raylib.DrawRectangleRounded(rect, roundness, segments, tint);
                return;
            }
            // Turned about the pivot by the batch's transform, so a round shape stays round at every angle.
            Rlgl.PushMatrix();
            Rlgl.Translatef(pivot.X, pivot.Y, 0);
            Rlgl.Rotatef(-rotation, 0, 0, 1);
            Rlgl.Translatef(-pivot.X, -pivot.Y, 0);
            Raylib.DrawRectangleRounded(rect, roundness, segments, tint);
            Rlgl.PopMatrix();
            return;
        }
        if (rotation == 0 && rect.Width > 0 && rect.Height > 0 && (rect.Width < 2 || rect.Height < 2))
        {
            // A hairline on a page drawn smaller than its units falls between pixel centres and vanishes: snap it to whole pixels.
            Raylib.DrawRectangle((int)MathF.Round(rect.X), (int)MathF.Round(rect.Y),
                Math.Max(1, (int)MathF.Round(rect.Width)), Math.Max(1, (int)MathF.Round(rect.Height)), tint);
            return;
        }
        DrawRotated(rect, rotation, pivot, (d, origin, angle) => Raylib.DrawRectanglePro(d, origin, angle, tint));
    }

    /// <summary>UI rotation turns counter-clockwise about the pivot; Raylib turns clockwise (y down) about an origin inside the rectangle.</summary>
    private static void DrawRotated(RlRect rect, float degrees, Vector2 pivot, Action<RlRect, Vector2, float> draw)
    {
        if (degrees == 0) { draw(rect, Vector2.Zero, 0); return; }
        var origin = pivot - new Vector2(rect.X, rect.Y);
        draw(new RlRect(pivot.X, pivot.Y, rect.Width, rect.Height), origin, -degrees);
    }

    /// <summary>
    /// A pie of the rectangle (and its picture, if any) from twelve o'clock, clockwise (counter-clockwise
    /// when reversed): a fan from the centre through the rectangle's corners that the pie passes, or for a
    /// round image through points of its circle. The whole pie turns with the image's rotation about its pivot.
    /// </summary>
    private static void DrawPie(RlRect rect, float amount, bool reversed, RlColor color, Texture2D? texture, bool round, float rotation, Vector2 pivot)
    {
        var c = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        float hw = rect.Width / 2, hh = rect.Height / 2;
        float sign = reversed ? -1 : 1;
        // Direction at a turn (0..1) from straight up, clockwise on screen, stretched to the border.
        Vector2 Edge(float turn)
        {
            float a = turn * MathF.Tau;
            var d = new Vector2(MathF.Sin(a) * sign, -MathF.Cos(a));
            if (round) return c + new Vector2(d.X * hw, d.Y * hh);
            float k = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue,
                                MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue);
            return c + d * k;
        }
        var turns = new List<float> { 0 };
        if (round)
            for (float t = 1 / 96f; t < amount; t += 1 / 96f) turns.Add(t);
        else
        {
            float corner = MathF.Atan2(hw, hh) / MathF.Tau;
            foreach (var t in new[] { corner, 0.5f - corner, 0.5f + corner, 1 - corner })
                if (t < amount) turns.Add(t);
        }
        turns.Add(amount);
        // UI rotation is counter-clockwise, which on a y-down screen turns by the negative angle.
        float rad = -rotation * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        Vector2 Turned(Vector2 p)
        {
            if (rotation == 0) return p;
            var v = p - pivot;
            return pivot + new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
        }

        // Raylib's 2D batch takes textured shapes as quads (a texture set for a switch to
        // triangles is lost); each triangle is a quad with its last corner twice, as Raylib does.
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        void Vertex(Vector2 p)
        {
            Rlgl.TexCoord2f((p.X - rect.X) / rect.Width, (p.Y - rect.Y) / rect.Height);
            var q = Turned(p);
            Rlgl.Vertex2f(q.X, q.Y);
        }
        for (int i = 1; i < turns.Count; i++)
        {
            Vector2 a = Edge(turns[i - 1]), b = Edge(turns[i]);
            // Counter-clockwise corners on screen (y down), as Raylib's 2D batch expects.
            Vertex(c);
            if (reversed) { Vertex(a); Vertex(b); Vertex(b); } else { Vertex(b); Vertex(a); Vertex(a); }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawText(UiText text, in UiDrawItem it, GameHost host)
    {
        var r = it.ScreenRect;
        var color = it.Color;
        var field = text.GameObject.Parent?.GetComponent<UiInputField>();
        bool caret = field != null && field.IsFocused && field.TextComponent == text && host.Time.UnscaledTime % 1f < 0.5f;
        if (string.IsNullOrEmpty(text.Text) && !caret) return;
        int pixelSize = Math.Max(6, (int)MathF.Round(text.FontSize * it.PixelsPerUnit));
        var font = _fonts.Get(pixelSize, text.Bold, text.Font);
        var layout = Layout(text, font, pixelSize, r);
        float lineHeight = pixelSize * LineSpacing;
        float blockHeight = layout.Lines.Count * lineHeight;
        float y = text.Alignment switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => r.Y,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => r.YMax - blockHeight,
            _ => r.Y + (r.Height - blockHeight) / 2,
        };
        var tint = RaylibColors.From(color);
        float x = 0;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            x = AlignedX(text.Alignment, r, layout.Widths[i]);
            // Whole pixels keep the glyphs sharp.
            var at = new Vector2(MathF.Round(x), MathF.Round(y + i * lineHeight + (lineHeight - pixelSize) / 2));
            if (layout.Lines[i].Length == 0) continue;
            if (it.Rotation == 0) Raylib.DrawTextEx(font, layout.Lines[i], at, pixelSize, 0, tint);
            // Turned texts rotate about the rectangle's pivot like images do.
            else Raylib.DrawTextPro(font, layout.Lines[i], it.Pivot, it.Pivot - at, -it.Rotation, pixelSize, 0, tint);
        }
        if (caret)
        {
            int last = Math.Max(0, layout.Lines.Count - 1);
            float cx = (layout.Lines.Count == 0 || string.IsNullOrEmpty(text.Text) ? AlignedX(text.Alignment, r, 0) : x + layout.Widths[last]) + 1;
            float cy = y + last * lineHeight + (lineHeight - pixelSize) / 2;
            Raylib.DrawRectangle((int)cx, (int)cy, Math.Max(1, pixelSize / 14), pixelSize, tint with { A = (byte)Math.Max(tint.A, (byte)200) });
        }
    }

    private static float AlignedX(TextAlign a, Roadvane.Engine.Rect r, float width) => a switch
    {
        TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => r.X,
        TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => r.XMax - width,
        _ => r.X + (r.Width - width) / 2,
    };

    /// <summary>Line breaks of a text, remembered until the text, its size or its box changes.</summary>
    private LaidOutText Layout(UiText text, Font font, int pixelSize, Roadvane.Engine.Rect r)
    {
        if (_layouts.TryGetValue(text, out var l) && l.Text == text.Text && l.PixelSize == pixelSize && l.Width == r.Width
            && l.Height == r.Height && l.Wrap == text.WordWrap && l.Overflow == text.Overflow && l.Face == text.Font && l.Bold == text.Bold)
            return l;
        float Measure(string s) => Raylib.MeasureTextEx(font, s, pixelSize, 0).X;
        int maxLines = text.Overflow == TextOverflow.Overflow ? int.MaxValue : Math.Max(1, (int)((r.Height + 0.5f) / (pixelSize * LineSpacing)));
        var lines = TextLayout.Lines(text.Text, r.Width, Measure, text.WordWrap, maxLines, text.Overflow == TextOverflow.Ellipsis);
        var widths = lines.Select(Measure).ToArray();
        l = new LaidOutText(text.Text, pixelSize, r.Width, r.Height, text.WordWrap, text.Overflow, text.Font, text.Bold, lines, widths);
        _layouts.AddOrUpdate(text, l);
        return l;
    }

}
