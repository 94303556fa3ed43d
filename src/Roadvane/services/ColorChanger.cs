/*
 * Two independent routes recolour the widget or model. Run, Stop and Switch drive the tween in
 * m_tween, while ToTarget and ToDefault act by m_type and record the last request in bDefault.
 * Both pass through Initialize, which captures the starting colour once, and both write colours
 * through SetColor. ColorTween builds the tweens for both routes, but each keeps its own in a
 * separate field, so Stop does not end a tween begun by ToTarget.
 */
using Roadvane.Engine;

/// <summary>
/// Switches a widget between its default look and a target look: a colour at once, a colour held for a
/// while, a colour tween, or a swapped picture. Every operation initialises the changer when needed, so it
/// works before its first start; a new colour tween replaces the one before, so a caller asking every
/// physics step keeps one tween, not a pile.
/// </summary>
public sealed class ColorChanger : Component
{
    /// <summary>
    /// Chooses what ToTarget and ToDefault do; Run plays its colour tween whatever the type.
    /// </summary>
    public enum Type { INSTANT = 0, TIME = 1, TWEEN = 2, IMAGE = 3 }

    /// <summary>
    /// Inside this class the name hides the engine's own LoopType, which is why ColorTween writes
    /// that one out in full.
    /// </summary>
    public enum LoopType { once = 35, clamp = 36, pingPong = 37 }

    public enum CurveType
    {
        notUsed = 0, linear = 1, easeOutQuad = 2, easeInQuad = 3, easeInOutQuad = 4, easeInCubic = 5, easeOutCubic = 6,
        easeInOutCubic = 7, easeInQuart = 8, easeOutQuart = 9, easeInOutQuart = 10, easeInQuint = 11, easeOutQuint = 12,
        easeInOutQuint = 13, easeInSine = 14, easeOutSine = 15, easeInOutSine = 16, easeInExpo = 17, easeOutExpo = 18,
        easeInOutExpo = 19, easeInCirc = 20, easeOutCirc = 21, easeInOutCirc = 22, easeInBounce = 23, easeOutBounce = 24,
        easeInOutBounce = 25, easeInBack = 26, easeOutBack = 27, easeInOutBack = 28, easeInElastic = 29, easeOutElastic = 30,
        easeInOutElastic = 31, easeSpring = 32, easeShake = 33,
    }

    public Type m_type;
    public Color m_targetColor = Color.White;
    /// <summary>
    /// Initialize overwrites this with the colour of the graphic, or else of the renderer; a value
    /// set beforehand lasts only when neither is present.
    /// </summary>
    public Color m_defaultColor = Color.White;
    /// <summary>
    /// Seconds the colour is held for TIME, and the length of the tween for TWEEN and Run.
    /// </summary>
    public float m_duration = 0.5f;
    public bool m_resetOnComplete = true;
    public string? m_targetSprite;
    public string? m_defaultSprite;
    public LoopType m_loopType = LoopType.once;
    public CurveType m_curveType = CurveType.linear;
    public int m_loopCount = 1;
    public UiGraphic? m_graphic;
    /// <summary>A scene model coloured instead of a widget (the parking box).</summary>
    public MeshRenderer? m_renderer;
    public UiImage? m_image;
    public Tween? m_tween;
    public int m_tweenId;
    public bool bInitialized;
    /// <summary>
    /// True after ToDefault and false after ToTarget. Run, Stop and the delayed reset of TIME leave
    /// it alone, so it tells the last request, not the colour on show.
    /// </summary>
    public bool bDefault = true;

    private Tween? _targetTween;

    protected override void Start() => Initialize();

    private void Initialize()
    {
        // Capturing only once matters: a second pass during a tween would take a half-blended
        // colour as the default.
        if (bInitialized) return;
        // An assigned graphic is kept and otherwise looked up on the same object. The renderer is
        // never looked up, so it has to be assigned before the first operation for its colour to
        // become the default.
        m_graphic ??= GameObject.GetComponent<UiGraphic>();
        if (m_graphic != null) m_defaultColor = m_graphic.Color;
        else if (m_renderer != null) m_defaultColor = m_renderer.Color;
        // The image is looked up only if the type is already IMAGE at this moment; with no image,
        // the picture swaps do nothing.
        if (m_type == Type.IMAGE) m_image ??= GameObject.GetComponent<UiImage>();
        bInitialized = true;
    }

    /// <summary>
    /// Writes to both when both are set, although the default colour was then read from the graphic
    /// alone.
    /// </summary>
    private void SetColor(Color c)
    {
        if (m_graphic != null) m_graphic.Color = c;
        if (m_renderer != null) m_renderer.Color = c;
    }

    /// <summary>Shows the default colour and cancels the looping tween; its completion (back to the default colour) still applies.</summary>
    public void Stop()
    {
        // Must come before the colour is written: on a red widget not yet initialised, the default
        // would still be the field's white and would be painted over the red.
        Initialize();
        SetColor(m_defaultColor);
        if (m_tween is { IsActive: true })
        {
            m_tween.Kill();
            if (m_resetOnComplete) SetColor(m_defaultColor);
        }
        m_tween = null;
    }

    /// <summary>Starts the looping colour tween from the default to the target colour.</summary>
    public void Run()
    {
        // Ends the previous run first, so two looping tweens never write the same colour at once.
        Stop();
        var tween = ColorTween(m_defaultColor);
        // The reset flag is read here, when the run starts, but the default colour is read only
        // when the tween completes.
        if (m_resetOnComplete) tween.OnComplete(() => SetColor(m_defaultColor));
        m_tween = tween;
        m_tweenId = tween.Id;
    }

    /// <summary>
    /// Toggles the run: an active tween is stopped, while a missing or finished one counts as off
    /// and a new run begins.
    /// </summary>
    public void Switch()
    {
        Initialize();
        if (m_tween is { IsActive: true }) Stop();
        else Run();
    }

    public void ToTarget()
    {
        Initialize();
        switch (m_type)
        {
            case Type.INSTANT:
                SetColor(m_targetColor);
                break;
            case Type.TIME:
                SetColor(m_targetColor);
                // With the default duration, the target colour shows for 0.5 seconds and then the
                // default returns without a call to ToDefault.
                Host.Tweens.DelayedCall(m_duration, () => SetColor(m_defaultColor)).SetTarget(this);
                break;
            case Type.TWEEN:
                // The older tween would otherwise keep writing its own colour beside the new one.
                // Each call therefore starts again from the default colour.
                _targetTween?.Kill();
                _targetTween = ColorTween(m_defaultColor);
                break;
            case Type.IMAGE:
                if (m_image != null) m_image.Sprite = m_targetSprite;
                break;
        }
        bDefault = false;
    }

    public void ToDefault()
    {
        Initialize();
        switch (m_type)
        {
            case Type.IMAGE:
                if (m_image != null) m_image.Sprite = m_defaultSprite;
                break;
            case Type.INSTANT:
            case Type.TIME:
                SetColor(m_defaultColor);
                break;
        }
        bDefault = true;
    }

    public void TargetOrDefault(bool bTarget)
    {
        if (bTarget) ToTarget();
        else ToDefault();
    }

    /// <summary>Number of colour tweens this changer has running (the looping one and the target one).</summary>
    public int RunningTweens => (m_tween is { IsActive: true } ? 1 : 0) + (_targetTween is { IsActive: true } ? 1 : 0);

    private Tweener<Color> ColorTween(Color from)
    {
        // The getter reads the graphic, then the renderer, and falls back to the start colour when
        // neither exists, so the tween can be built without anything to colour.
        var tween = Host.Tweens.To(() => m_graphic?.Color ?? m_renderer?.Color ?? from, SetColor, m_targetColor, m_duration)
            .From(from)
            .SetEase(ToEase(m_curveType))
            .SetTarget(this);
        // Only clamp and pingPong set loops; once, or any other value, returns the tween as built,
        // for a single pass.
        return m_loopType switch
        {
            LoopType.clamp => tween.SetLoops(-1, Roadvane.Engine.LoopType.Restart),
            LoopType.pingPong => tween.SetLoops(-1, Roadvane.Engine.LoopType.Yoyo),
            _ => tween,
        };
    }

    /// <summary>
    /// Maps by name, not by number, to the engine's easing. Linear, notUsed and numbers outside the
    /// enum all end in Ease.Linear, so an unset curve still gives a usable tween.
    /// </summary>
    public static Ease ToEase(CurveType curve) => curve switch
    {
        CurveType.easeOutQuad => Ease.OutQuad,
        CurveType.easeInQuad => Ease.InQuad,
        CurveType.easeInOutQuad => Ease.InOutQuad,
        CurveType.easeInCubic => Ease.InCubic,
        CurveType.easeOutCubic => Ease.OutCubic,
        CurveType.easeInOutCubic => Ease.InOutCubic,
        CurveType.easeInQuart => Ease.InQuart,
        CurveType.easeOutQuart => Ease.OutQuart,
        CurveType.easeInOutQuart => Ease.InOutQuart,
        CurveType.easeInQuint => Ease.InQuint,
        CurveType.easeOutQuint => Ease.OutQuint,
        CurveType.easeInOutQuint => Ease.InOutQuint,
        CurveType.easeInSine => Ease.InSine,
        CurveType.easeOutSine => Ease.OutSine,
        CurveType.easeInOutSine => Ease.InOutSine,
        CurveType.easeInExpo => Ease.InExpo,
        CurveType.easeOutExpo => Ease.OutExpo,
        CurveType.easeInOutExpo => Ease.InOutExpo,
        CurveType.easeInCirc => Ease.InCirc,
        CurveType.easeOutCirc => Ease.OutCirc,
        CurveType.easeInOutCirc => Ease.InOutCirc,
        CurveType.easeInBounce => Ease.InBounce,
        CurveType.easeOutBounce => Ease.OutBounce,
        CurveType.easeInOutBounce => Ease.InOutBounce,
        CurveType.easeInBack => Ease.InBack,
        CurveType.easeOutBack => Ease.OutBack,
        CurveType.easeInOutBack => Ease.InOutBack,
        CurveType.easeInElastic => Ease.InElastic,
        CurveType.easeOutElastic => Ease.OutElastic,
        CurveType.easeInOutElastic => Ease.InOutElastic,
        CurveType.easeSpring => Ease.Spring,
        CurveType.easeShake => Ease.Shake,
        _ => Ease.Linear,
    };
}
