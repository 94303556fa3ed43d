using System.Numerics;

namespace Roadvane.Engine;

/// <summary>
/// The layout rectangle of a UI object, with the usual anchor semantics. Units are canvas units,
/// x to the right and y UP (0,0 is the parent's bottom-left corner, 1,1 its top-right):
/// <list type="bullet">
/// <item><see cref="AnchorMin"/>/<see cref="AnchorMax"/> mark two points of the parent rectangle as
///   fractions of its size; equal anchors pin the object to one point, different ones stretch it;</item>
/// <item>the size is the anchors' span plus <see cref="SizeDelta"/> (for pinned anchors simply the size);</item>
/// <item><see cref="Pivot"/> (fractions of the own size) is the point that sits at the anchor
///   reference point (the anchors' span at the pivot's fractions) plus <see cref="AnchoredPosition"/>.</item>
/// </list>
/// The object's transform scale (x, y) scales the rectangle and everything below it about the pivot,
/// and its z rotation is handed to the front end in <see cref="ScreenRotation"/>; the transform's
/// position is not used: place UI with <see cref="AnchoredPosition"/>.
/// The computed rectangles are cached and recomputed when this object, an ancestor or the window changes.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private int _version;

    // Cache: the inputs seen at the last computation, and its results.
    private bool _valid;
    private int _seenVersion, _seenTransformVersion, _seenParentLayout, _seenScreenW, _seenScreenH, _seenCanvasVersion;
    private UiRect? _seenParent;
    private Canvas? _rootCanvas;
    private Rect _rect, _canvasRect, _screenRect;
    private Vector2 _mapOrigin, _mapScale = Vector2.One;
    private float _scaleFactor = 1f, _rotation;

    /// <summary>Bumped every time the computed rectangles are recomputed.</summary>
    internal int LayoutVersion { get; private set; }

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        _version++;
    }

    /// <summary>Pins both anchors to one point of the parent.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Stretches over the parent with the given insets from each edge (canvas units).</summary>
    public void Stretch(float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>The own rectangle in canvas units before any scale (width and height as laid out).</summary>
    public Rect Rect { get { Ensure(); return _rect; } }

    /// <summary>Where the object sits on its root canvas, in canvas units (y up, origin bottom-left).</summary>
    public Rect CanvasRect { get { Ensure(); return _canvasRect; } }

    /// <summary>Where the object sits in the window, in pixels (y down, origin top-left).</summary>
    public Rect ScreenRect { get { Ensure(); return _screenRect; } }

    /// <summary>Window pixels per canvas unit at this object, including the scales above it (x scale).</summary>
    public float ScaleFactor { get { Ensure(); return _scaleFactor * _mapScale.X; } }

    /// <summary>Rotation about the pivot in degrees (counter-clockwise), summed up the chain.</summary>
    public float ScreenRotation { get { Ensure(); return _rotation; } }

    /// <summary>The pivot point in window pixels.</summary>
    public Vector2 ScreenPivot
    {
        get
        {
            var r = ScreenRect;
            return new Vector2(r.X + r.Width * _pivot.X, r.Y + r.Height * (1 - _pivot.Y));
        }
    }

    /// <summary>The root canvas this object is laid out on; null when it sits on no canvas.</summary>
    public Canvas? Canvas { get { Ensure(); return _rootCanvas; } }

    /// <summary>A window-pixel distance in this object's canvas units (for drags).</summary>
    public Vector2 ScreenToLocalDelta(Vector2 pixels)
    {
        Ensure();
        float kx = _scaleFactor * _mapScale.X, ky = _scaleFactor * _mapScale.Y;
        return new Vector2(kx == 0 ? 0 : pixels.X / kx, ky == 0 ? 0 : -pixels.Y / ky);
    }

    private UiRect? FindParentRect()
    {
        for (var p = GameObject.Parent; p != null; p = p.Parent)
        {
            var r = p.GetComponent<UiRect>();
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Everything the draw list needs, computed once.</summary>
    internal void GetDrawData(out Rect screen, out float pixelsPerUnit, out float rotation, out Vector2 pivot)
    {
        Ensure();
        screen = _screenRect;
        pixelsPerUnit = _scaleFactor * _mapScale.X;
        rotation = _rotation;
        pivot = new Vector2(screen.X + screen.Width * _pivot.X, screen.Y + screen.Height * (1 - _pivot.Y));
    }

    private void Ensure()
    {
        int tv = Transform.Version;
        // Re-parenting bumps the transform's version, so an unchanged version keeps the parent found last time.
        var parent = _valid && tv == _seenTransformVersion && _seenParent is not { IsDestroyed: true } ? _seenParent : FindParentRect();
        int sw = Host.ScreenWidth, sh = Host.ScreenHeight;
        var ownCanvas = parent == null ? GameObject.GetComponent<Canvas>() : null;
        int canvasVersion = ownCanvas?.Version ?? 0;
        int parentLayout = 0;
        if (parent != null) { parent.Ensure(); parentLayout = parent.LayoutVersion; }
        if (_valid && _seenVersion == _version && _seenTransformVersion == tv && _seenParent == parent
            && _seenParentLayout == parentLayout && _seenScreenW == sw && _seenScreenH == sh && _seenCanvasVersion == canvasVersion)
            return;

        _valid = true;
        _seenVersion = _version;
        _seenTransformVersion = tv;
        _seenParent = parent;
        _seenParentLayout = parentLayout;
        _seenScreenW = sw;
        _seenScreenH = sh;
        _seenCanvasVersion = canvasVersion;
        LayoutVersion++;

        if (parent == null)
        {
            // A root: a canvas covers the window in canvas units; anything else is laid out on the window in pixels.
            _rootCanvas = ownCanvas;
            _scaleFactor = ownCanvas?.ScaleFactor ?? 1f;
            if (_scaleFactor <= 0) _scaleFactor = 1f;
            _rect = new Rect(0, 0, sw / _scaleFactor, sh / _scaleFactor);
            if (ownCanvas == null) _rect = Layout(_rect);
            _mapOrigin = Vector2.Zero;
            _mapScale = Vector2.One;
            _rotation = 0;
        }
        else
        {
            _rootCanvas = parent._rootCanvas;
            _scaleFactor = parent._scaleFactor;
            _rect = Layout(parent._rect);
            // Own scale about the pivot, composed with the parent's mapping to the canvas.
            var s = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
            var c = new Vector2(_rect.X + _rect.Width * _pivot.X, _rect.Y + _rect.Height * _pivot.Y);
            _mapScale = parent._mapScale * s;
            _mapOrigin = parent._mapOrigin + c * (Vector2.One - s) * parent._mapScale;
            float rz = Transform.LocalRotation == System.Numerics.Quaternion.Identity ? 0 : Transform.LocalEulerAngles.Z;
            _rotation = parent._rotation + rz;
        }

        var a = _mapOrigin + _rect.Min * _mapScale;
        var b = _mapOrigin + _rect.Max * _mapScale;
        _canvasRect = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        _screenRect = new Rect(_canvasRect.X * _scaleFactor, sh - _canvasRect.YMax * _scaleFactor,
            _canvasRect.Width * _scaleFactor, _canvasRect.Height * _scaleFactor);
    }

    private Rect Layout(Rect parent)
    {
        var aMin = parent.Min + _anchorMin * parent.Size;
        var aMax = parent.Min + _anchorMax * parent.Size;
        var size = aMax - aMin + _sizeDelta;
        var pivotPoint = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        var min = pivotPoint - size * _pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    protected override void OnCloned()
    {
        _valid = false;
        _seenParent = null;
        _rootCanvas = null;
    }
}
