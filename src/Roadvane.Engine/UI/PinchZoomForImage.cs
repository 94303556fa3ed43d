using System.Numerics;

namespace Roadvane.Engine;

/// <summary>
/// Zooms a scrolled picture (a map): two fingers pinch it, the mouse wheel over it turns it, and
/// <see cref="ZoomIn"/>/<see cref="ZoomOut"/> serve buttons. The zoom is the scale of <see cref="canvas"/>,
/// the scroll view's content, about its pivot; the scroll view then pans the enlarged picture. A pinch or
/// the wheel never makes it smaller than it started (<see cref="scale"/>) nor larger than
/// <see cref="clamp"/> times that. While two fingers are down the scroll view does not scroll, so the
/// pinch does not drag the picture away. Disabled, the picture returns to its starting size.
/// </summary>
public sealed class PinchZoomForImage : Component
{
    /// <summary>Canvas units the fingers' distance changes by for one <see cref="zoomSpeed"/> of zoom.</summary>
    public const float PinchUnit = 100f;
    /// <summary>The zoom speed of one wheel step.</summary>
    public const float WheelStep = 0.25f;

    /// <summary>The zoomed rectangle: its scale is the zoom.</summary>
    public UiRect? canvas;
    public float zoomSpeed = 0.5f;
    /// <summary>The starting zoom, taken when first started.</summary>
    public float scale = 1f;
    public UiScrollView? scrollRect;
    public float clamp = 2f;

    private bool _started;

    /// <summary>The zoom now.</summary>
    public float ScaleFactor => canvas?.Transform.LocalScale.X ?? scale;

    protected internal override void Start()
    {
        _started = true;
        if (canvas != null) scale = canvas.Transform.LocalScale.X;
        // The wheel over the picture zooms it; it does not also scroll it.
        if (scrollRect != null) scrollRect.ScrollSensitivity = 0;
    }

    protected internal override void Update()
    {
        var input = Host.Input;
        if (input.Touches.Count == 2)
        {
            Touch a = input.Touches[0], b = input.Touches[1];
            float before = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
            float now = Vector2.Distance(a.Position, b.Position);
            float units = canvas is { ScaleFactor: > 0 } c ? c.ScaleFactor / ScaleFactor : 1f;   // window pixels per canvas unit at zoom 1
            SetScale(ScaleFactor - (before - now) / units / PinchUnit * zoomSpeed, scale, scale * clamp);
            Scrolling(false);
            return;
        }
        Scrolling(true);
        if (input.WheelDelta != 0 && IsPointerOverPicture(input.PointerPosition))
            SetScale(ScaleFactor + input.WheelDelta * WheelStep * zoomSpeed, scale, scale * clamp);
    }

    /// <summary>Enlarges by <see cref="zoomSpeed"/> × <paramref name="speed"/>, to at most <see cref="clamp"/> times the starting size.</summary>
    public void ZoomIn(float speed) => SetScale(ScaleFactor + zoomSpeed * speed, float.MinValue, scale * clamp);

    /// <summary>Shrinks by <see cref="zoomSpeed"/> × <paramref name="speed"/>, to at least the starting size divided by <see cref="clamp"/>.</summary>
    public void ZoomOut(float speed) => SetScale(ScaleFactor - zoomSpeed * speed, scale / clamp, float.MaxValue);

    protected internal override void OnDisable()
    {
        if (!_started) return;
        SetScale(scale, scale, scale);
        Scrolling(true);
    }

    private void SetScale(float value, float min, float max)
    {
        if (canvas == null) return;
        value = Math.Clamp(value, min, max);
        var t = canvas.Transform;
        if (t.LocalScale.X == value && t.LocalScale.Y == value) return;
        t.LocalScale = new Vector3(value, value, t.LocalScale.Z);
        // A smaller picture may now leave a gap at an edge: the scroll view pulls it back inside.
        scrollRect?.ScrollBy(Vector2.Zero);
    }

    private void Scrolling(bool on)
    {
        if (scrollRect == null) return;
        scrollRect.Horizontal = on;
        scrollRect.Vertical = on;
    }

    /// <summary>Whether the pointer is on the picture and nothing above it (a dialog) covers it there.</summary>
    private bool IsPointerOverPicture(Vector2 pointer)
    {
        var view = scrollRect?.GameObject ?? canvas?.GameObject;
        if (view == null || !view.ActiveInHierarchy) return false;
        for (var o = Host.Ui.Raycast(pointer)?.GameObject; o != null; o = o.Parent)
            if (o == view) return true;
        return false;
    }
}
