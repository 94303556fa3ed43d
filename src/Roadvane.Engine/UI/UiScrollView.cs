using System.Numerics;

namespace Roadvane.Engine;

/// <summary>
/// A scrolled list: the <see cref="Content"/> rectangle moves inside the <see cref="Viewport"/>
/// (by default this object's rectangle) by dragging and by the mouse wheel, and is kept inside it:
/// content shorter than the viewport sits at its top (or left). Everything below this object is
/// clipped to the viewport, for drawing and for the pointer.
/// </summary>
public sealed class UiScrollView : Component, IUiDragTarget, IUiScrollTarget
{
    private UiRef<UiRect> _content, _viewport;

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40;

    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    public UiRect? Content
    {
        get => _content.Get(this);
        set => _content.Set(this, value);
    }

    public UiRect? Viewport
    {
        get => _viewport.Get(this);
        set => _viewport.Set(this, value);
    }

    public UiRect ViewportRect => Viewport ?? GameObject.GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();

    /// <summary>0..1 per axis: x 0 shows the left end, y 1 shows the top.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var content = Content;
            if (content == null) return new Vector2(0, 1);
            var view = ViewportRect.CanvasRect;
            var c = content.CanvasRect;
            float x = c.Width > view.Width ? (view.X - c.X) / (c.Width - view.Width) : 0;
            float y = c.Height > view.Height ? (view.Y - c.Y) / (c.Height - view.Height) : 1;
            return new Vector2(Math.Clamp(x, 0, 1), Math.Clamp(y, 0, 1));
        }
        set
        {
            var content = Content;
            if (content == null) return;
            var view = ViewportRect.CanvasRect;
            var c = content.CanvasRect;
            float dx = Horizontal ? view.X - Math.Clamp(value.X, 0, 1) * (c.Width - view.Width) - c.X : 0;
            float dy = Vertical ? view.Y - Math.Clamp(value.Y, 0, 1) * (c.Height - view.Height) - c.Y : 0;
            MoveBy(content, new Vector2(dx, dy));
        }
    }

    /// <summary>Moves the content by a distance in canvas units, kept inside the viewport.</summary>
    public void ScrollBy(Vector2 canvasDelta)
    {
        var content = Content;
        if (content == null) return;
        var before = NormalizedPosition;
        MoveBy(content, new Vector2(Horizontal ? canvasDelta.X : 0, Vertical ? canvasDelta.Y : 0));
        if (NormalizedPosition != before) OnValueChanged.Invoke(NormalizedPosition);
    }

    private void MoveBy(UiRect content, Vector2 canvasDelta)
    {
        var c = content.CanvasRect;
        var view = ViewportRect.CanvasRect;
        c = c with { X = c.X + canvasDelta.X, Y = c.Y + canvasDelta.Y };
        float dx = canvasDelta.X, dy = canvasDelta.Y;
        if (Vertical)
        {
            if (c.Height <= view.Height || c.YMax < view.YMax) dy += view.YMax - c.YMax;
            else if (c.Y > view.Y) dy += view.Y - c.Y;
        }
        if (Horizontal)
        {
            if (c.Width <= view.Width || c.X > view.X) dx += view.X - c.X;
            else if (c.XMax < view.XMax) dx += view.XMax - c.XMax;
        }
        // Canvas units to the units of the content's position, which are its parent's: they differ under a
        // scaled parent. The content's own scale (a zoomed map) does not move it, so it is taken out.
        var local = content.Rect;
        var own = content.Transform.LocalScale;
        float kx = local.Width != 0 && own.X != 0 ? content.CanvasRect.Width / (local.Width * own.X) : 1;
        float ky = local.Height != 0 && own.Y != 0 ? content.CanvasRect.Height / (local.Height * own.Y) : 1;
        if (kx == 0) kx = 1;
        if (ky == 0) ky = 1;
        content.AnchoredPosition += new Vector2(dx / kx, dy / ky);
    }

    void IUiDragTarget.BeginDrag(Vector2 screenPoint) { }

    void IUiDragTarget.Drag(Vector2 screenPoint, Vector2 screenDelta) => ScrollBy(ViewportRect.ScreenToLocalDelta(screenDelta));

    void IUiDragTarget.EndDrag(Vector2 screenPoint) { }

    void IUiScrollTarget.Scroll(float wheelDelta)
    {
        // Wheel up shows what is above (or, for a sideways list, to the left).
        float d = wheelDelta * ScrollSensitivity;
        ScrollBy(Vertical ? new Vector2(0, -d) : new Vector2(d, 0));
    }

    protected override void OnCloned()
    {
        _content.Rebind();
        _viewport.Rebind();
        OnValueChanged = new UiEvent<Vector2>();
    }
}
