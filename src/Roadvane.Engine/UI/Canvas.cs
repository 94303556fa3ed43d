using System.Numerics;

namespace Roadvane.Engine;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one window pixel.</summary>
    ConstantPixelSize,
    /// <summary>Canvas units follow the window: the reference size is scaled to the window (see <see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a UI: its object's <see cref="UiRect"/> covers the whole window, and everything below
/// is laid out in canvas units that the scale factor maps to window pixels. Canvases are drawn in
/// <see cref="SortOrder"/> (higher on top). A canvas below another canvas is laid out and drawn as
/// part of its parent (its own sort order is not used).
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 _referenceSize = new(1280, 720);
    private float _match = 0.5f;
    private CanvasScaleMode _scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    private float _constantScale = 1f;

    /// <summary>Bumped when a setting that moves the layout changes.</summary>
    internal int Version { get; private set; }

    public Vector2 ReferenceSize
    {
        get => _referenceSize;
        set { if (_referenceSize != value) { _referenceSize = value; Version++; } }
    }

    /// <summary>0 follows the window's width, 1 its height, between blends the two on a log scale.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set { value = Math.Clamp(value, 0f, 1f); if (_match != value) { _match = value; Version++; } }
    }

    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set { if (_scaleMode != value) { _scaleMode = value; Version++; } }
    }

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScale
    {
        get => _constantScale;
        set { if (_constantScale != value) { _constantScale = value; Version++; } }
    }

    public int SortOrder { get; set; }

    /// <summary>
    /// Window pixels per canvas unit for the current window size. Setting it (a zoom) fixes the scale:
    /// the canvas switches to <see cref="CanvasScaleMode.ConstantPixelSize"/> at that value.
    /// </summary>
    public float ScaleFactor
    {
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "scale factor must be above 0");
            ScaleMode = CanvasScaleMode.ConstantPixelSize;
            ConstantScale = value;
        }
        get
        {
            if (_scaleMode == CanvasScaleMode.ConstantPixelSize) return _constantScale;
            float w = Math.Max(1, Host.ScreenWidth), h = Math.Max(1, Host.ScreenHeight);
            float logW = MathF.Log2(w / _referenceSize.X), logH = MathF.Log2(h / _referenceSize.Y);
            return MathF.Pow(2f, logW + (logH - logW) * _match);
        }
    }

    /// <summary>True when no ancestor carries a canvas: this canvas is drawn and sorted on its own.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = GameObject.Parent; p != null; p = p.Parent)
                if (p.GetComponent<Canvas>() is { Enabled: true }) return false;
            return true;
        }
    }

    /// <summary>The layout rectangle of the canvas object, created with the canvas when missing.</summary>
    public UiRect Rect => GameObject.GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();

    protected internal override void Awake() => _ = Rect;
    protected internal override void OnEnable() => Host.Ui.AddCanvas(this);
    protected internal override void OnDisable() => Host.Ui.RemoveCanvas(this);
}
