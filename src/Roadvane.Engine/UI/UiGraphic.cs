namespace Roadvane.Engine;

/// <summary>
/// Something the front end draws in a UI rectangle: an image or a text. <see cref="Color"/> is the
/// widget's own colour; a control may tint it (button states), and canvas groups above fade it.
/// <see cref="RaycastTarget"/> graphics catch the pointer and hide what lies below them.
/// </summary>
public abstract class UiGraphic : Component
{
    private UiRect? _rect;

    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Set by the control that uses this graphic for its state colours; multiplies <see cref="Color"/>.</summary>
    public Color Tint { get; internal set; } = Color.White;

    public UiRect RectTransform
    {
        get
        {
            if (_rect is { IsDestroyed: false }) return _rect;
            return _rect = GameObject.GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();
        }
    }

    /// <summary>The colour to draw before canvas-group fading: own colour times tint.</summary>
    public Color TintedColor => new(Color.R * Tint.R, Color.G * Tint.G, Color.B * Tint.B, Color.A * Tint.A);

    /// <summary>Alpha as drawn: the colour's alpha times the tint's and the canvas groups' above.</summary>
    public float EffectiveAlpha => TintedColor.A * CanvasGroup.Effective(GameObject).Alpha;

    /// <summary>Sets the colour's alpha and keeps its hue (what fades tween).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    protected internal override void Awake() => _ = RectTransform;

    protected override void OnCloned()
    {
        _rect = null;
        Tint = Color.White;
    }
}

public enum FillMethod
{
    /// <summary>The whole image is drawn.</summary>
    None,
    Horizontal,
    Vertical,
    /// <summary>A pie from the top, clockwise.</summary>
    Radial,
}

/// <summary>A coloured rectangle, optionally showing a picture, optionally filled partly (bars, timers).</summary>
public sealed class UiImage : UiGraphic
{
    private float _fillAmount = 1f;

    /// <summary>A picture id under content/textures; null draws the plain colour.</summary>
    public string? Sprite { get; set; }
    public FillMethod FillMethod { get; set; }

    /// <summary>How much is drawn with a fill method, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Fill from the far end instead (right, top, or counter-clockwise).</summary>
    public bool FillReversed { get; set; }
    public float CornerRadius { get; set; }
    public bool PreserveAspect { get; set; }
}

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum TextOverflow
{
    /// <summary>Text past the rectangle is still drawn.</summary>
    Overflow,
    /// <summary>Lines past the rectangle are cut off.</summary>
    Truncate,
    /// <summary>Cut off with "..." at the end.</summary>
    Ellipsis,
}

/// <summary>A text line or block. Font size is in canvas units. Texts do not catch the pointer unless asked.</summary>
public sealed class UiText : UiGraphic
{
    public UiText()
    {
        Color = new Color(0.196f, 0.196f, 0.196f);
        RaycastTarget = false;
    }

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 24;
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    public bool Bold { get; set; }
    public bool WordWrap { get; set; } = true;
    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;
    /// <summary>A font id under content/fonts; null is the default font.</summary>
    public string? Font { get; set; }
}
