using Roadvane.Engine;

namespace Roadvane.Menu;

/// <summary>
/// Fades a menu button's label with the button while it cannot be pressed. The state colours tint only the
/// button's background, and a bright label on a faded background reads as a caption, not as a control.
/// </summary>
public sealed class DisabledLabelFade : Component
{
    /// <summary>
    /// The label's alpha while the button cannot be pressed: dimmer than an active label, yet a countdown shown
    /// in light text on a waiting button stays easy to read (about 4.5 : 1 on the faded accent).
    /// </summary>
    public const float DisabledAlpha = 0.65f;

    private UiButton? _button;
    private CanvasGroup? _label;

    /// <summary>Fades the label of <paramref name="button"/> (its child "Text", as <see cref="Ui.Button"/> makes it) whenever the button is disabled.</summary>
    public static void Attach(UiButton button)
    {
        button.GameObject.Find(LabelName)!.AddComponent<CanvasGroup>();
        button.GameObject.AddComponent<DisabledLabelFade>();
    }

    private const string LabelName = "Text";

    protected override void LateUpdate()
    {
        _button ??= GameObject.GetComponent<UiButton>();
        // Found below the button rather than by name: pages rename the label they fill themselves ("Tx Claim").
        _label ??= GameObject.GetComponentInChildren<CanvasGroup>();
        if (_button == null || _label == null) return;
        _label.Alpha = _button.IsInteractable() ? 1f : DisabledAlpha;
    }

    protected override void OnCloned()
    {
        _button = null;
        _label = null;
    }
}
