using System.Numerics;

namespace Roadvane.Engine;

/// <summary>
/// One graphic as the front end draws it: where (window pixels), in what colour (own colour, control
/// tint and canvas-group alpha already combined), the clipping rectangle of the scroll views above it,
/// pixels per canvas unit (for font sizes and corner radii), and the rotation in degrees
/// (counter-clockwise) about <see cref="Pivot"/> (window pixels). With <see cref="HasHole"/> the graphic
/// is drawn everywhere except over <see cref="Hole"/> (window pixels, see <see cref="UiCutout"/>).
/// </summary>
public readonly record struct UiDrawItem(UiGraphic Graphic, Rect ScreenRect, Color Color, bool Clipped, Rect Clip, int CanvasSortOrder)
{
    public bool HasHole { get; init; }
    public Rect Hole { get; init; }
    public float PixelsPerUnit { get; init; }
    public float Rotation { get; init; }
    public Vector2 Pivot { get; init; }
    internal bool BlocksRaycasts { get; init; }
}

/// <summary>
/// The UI of the running scenes: the draw order, hit testing and pointer/keyboard routing to the
/// controls, once per frame before the frame notifications.
/// <para>Draw order: root canvases by sort order (ties by the order they were enabled), inside a
/// canvas depth first in hierarchy order, so later siblings and children are on top.</para>
/// <para>Hit testing walks the same list from the top: the first raycast-target graphic under the
/// pointer, whose canvas groups block raycasts and whose scroll views' clip contains the pointer,
/// takes the pointer and hides everything below. The press goes to the nearest control at or above
/// that graphic; a click needs press and release over the same control; a drag goes to the nearest
/// slider or scroll view and, once the pointer has moved, cancels the click of another control.</para>
/// </summary>
public sealed class UiSystem
{
    /// <summary>The least pointer travel, in window pixels, before a press becomes a drag.</summary>
    public const float MinDragThreshold = 10f;

    /// <summary>Share of the window's shorter side the pointer travels before a press becomes a drag (16 px at 1080 high).</summary>
    public const float DragThresholdShare = 0.015f;

    /// <summary>
    /// Pointer travel in window pixels before a press becomes a drag: a share of the window's shorter side,
    /// at least <see cref="MinDragThreshold"/>. A bigger window is mostly a denser screen, where a hand that
    /// twitches while clicking, or a finger that rolls while tapping, moves more pixels; so a press that moves
    /// a little stays a click, and only a real drag pans a list or map.
    /// </summary>
    public float DragThreshold => MathF.Max(MinDragThreshold, MathF.Min(Host.ScreenWidth, Host.ScreenHeight) * DragThresholdShare);

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<UiDrawItem> _items = new();
    private readonly Comparison<Canvas> _bySortOrder;
    private IUiPointerTarget? _press;
    private IUiDragTarget? _drag;
    private bool _dragging;
    private Vector2 _pressPoint, _lastPoint;
    private UiInputField? _focused;

    internal UiSystem(GameHost host)
    {
        Host = host;
        _bySortOrder = (a, b) =>
        {
            int c = a.SortOrder.CompareTo(b.SortOrder);
            return c != 0 ? c : _canvases.IndexOf(a).CompareTo(_canvases.IndexOf(b));
        };
    }

    public GameHost Host { get; }

    /// <summary>True this frame when the pointer is over a UI graphic that takes it, or a press on the UI is held.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The control under the pointer this frame.</summary>
    public UiSelectable? Hovered { get; private set; }

    /// <summary>The control that took the press being held.</summary>
    public UiSelectable? Pressed => _press as UiSelectable;

    /// <summary>The text field that takes the keyboard, if any.</summary>
    public UiInputField? Focused => _focused;

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    /// <summary>
    /// The graphics of the running scenes in draw order (bottom first), laid out for the current
    /// window. The list is reused: it is valid until the next call.
    /// </summary>
    public IReadOnlyList<UiDrawItem> CollectDrawList()
    {
        _items.Clear();
        _sorted.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && c.IsRootCanvas) _sorted.Add(c);
        if (_sorted.Count > 1) _sorted.Sort(_bySortOrder);
        foreach (var c in _sorted) Walk(c.GameObject, c.SortOrder, 1f, true, false, default);
        return _items;
    }

    private void Walk(GameObject go, int sortOrder, float alpha, bool blocks, bool clipped, Rect clip)
    {
        var comps = go.Components;
        bool hasHole = false;
        Rect hole = default;
        // Groups and layout first: they shape what this object's own graphics look like.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case UiCutout cut when cut.FitTarget is { } target && target.IsActiveAndEnabled:
                    hasHole = true;
                    hole = target.ScreenRect;
                    break;
                case CanvasGroup g:
                    alpha *= g.Alpha;
                    blocks &= g.BlocksRaycasts;
                    break;
                case UiLayoutGroup layout:
                    layout.Arrange();
                    break;
                case UiSelectable s:
                    s.ApplyTint();
                    break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiGraphic g || !g.Enabled || g.IsDestroyed) continue;
            var color = g.TintedColor;
            g.RectTransform.GetDrawData(out var screen, out var ppu, out var rotation, out var pivot);
            _items.Add(new UiDrawItem(g, screen, color.WithAlpha(color.A * alpha), clipped, clip, sortOrder)
            {
                PixelsPerUnit = ppu,
                Rotation = rotation,
                Pivot = pivot,
                HasHole = hasHole,
                Hole = hole,
                BlocksRaycasts = blocks,
            });
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiScrollView sv || !sv.Enabled || sv.IsDestroyed) continue;
            var view = sv.ViewportRect.ScreenRect;
            clip = clipped ? clip.Intersect(view) : view;
            clipped = true;
        }
        var children = go.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && !child.IsDestroyed) Walk(child, sortOrder, alpha, blocks, clipped, clip);
        }
    }

    /// <summary>The top-most graphic that takes the pointer at a window point, or null.</summary>
    public UiGraphic? Raycast(Vector2 screenPoint) => Raycast(CollectDrawList(), screenPoint);

    /// <summary>Every graphic that would take the pointer at a window point, top-most first, added to <paramref name="results"/>.</summary>
    public void RaycastAll(Vector2 screenPoint, List<UiGraphic> results)
    {
        var items = CollectDrawList();
        for (int i = items.Count - 1; i >= 0; i--)
            if (Hits(items[i], screenPoint)) results.Add(items[i].Graphic);
    }

    private static UiGraphic? Raycast(IReadOnlyList<UiDrawItem> items, Vector2 p)
    {
        for (int i = items.Count - 1; i >= 0; i--)
            if (Hits(items[i], p)) return items[i].Graphic;
        return null;
    }

    private static bool Hits(in UiDrawItem it, Vector2 p) =>
        it.Graphic.RaycastTarget && it.BlocksRaycasts && (!it.Clipped || it.Clip.Contains(p)) && it.ScreenRect.Contains(p)
        && !(it.HasHole && it.Hole.Contains(p));

    private static T? FindHandler<T>(UiGraphic? hit) where T : class
    {
        for (var o = hit?.GameObject; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && comps[i].IsActiveAndEnabled) return t;
        }
        return null;
    }

    /// <summary>Gives the text field the keyboard (null: none); the field that had it ends its edit.</summary>
    internal void Focus(UiInputField? field)
    {
        if (_focused == field) return;
        var old = _focused;
        _focused = field;
        old?.LoseFocus();
    }

    internal void ProcessInput()
    {
        var input = Host.Input;
        var p = input.PointerPosition;
        var hit = Raycast(CollectDrawList(), p);
        var hoverTarget = FindHandler<IUiPointerTarget>(hit);
        Hovered = hoverTarget as UiSelectable;

        if (input.GetPointerDown())
        {
            _press = hoverTarget;
            _drag = FindHandler<IUiDragTarget>(hit);
            _dragging = false;
            _pressPoint = _lastPoint = p;
            if (_focused != null && !ReferenceEquals(_press, _focused)) Focus(null);
            _press?.PointerDown(p);
        }
        else if (input.GetPointer() && _drag != null)
        {
            if (!_dragging && Vector2.Distance(p, _pressPoint) >= DragThreshold)
            {
                _dragging = true;
                if (!ReferenceEquals(_press, _drag))
                {
                    // Dragging a list cancels the click of the button the drag began on.
                    var cancelled = _press;
                    _press = null;
                    cancelled?.PointerUp(p);
                }
                _drag.BeginDrag(_pressPoint);
            }
            if (_dragging && p != _lastPoint) _drag.Drag(p, p - _lastPoint);
            _lastPoint = p;
        }

        if (input.GetPointerUp())
        {
            var press = _press;
            _press = null;
            press?.PointerUp(p);
            if (press != null && ReferenceEquals(press, hoverTarget)) press.Click();
            if (_dragging) _drag?.EndDrag(p);
            _drag = null;
            _dragging = false;
        }

        if (input.WheelDelta != 0) FindHandler<IUiScrollTarget>(hit)?.Scroll(input.WheelDelta);

        if (_focused != null)
        {
            if (!_focused.IsInteractable()) Focus(null);
            else _focused.ProcessKeyboard(input);
        }

        IsPointerOverUi = hit != null || _press != null || _dragging;
    }
}
