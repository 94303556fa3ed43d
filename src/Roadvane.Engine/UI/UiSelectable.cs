using System.Numerics;

namespace Roadvane.Engine;

/// <summary>Takes the pointer presses that land on it or on the graphics below it.</summary>
internal interface IUiPointerTarget
{
    void PointerDown(Vector2 screenPoint);
    void PointerUp(Vector2 screenPoint);
    /// <summary>Pressed and released over this target.</summary>
    void Click();
}

/// <summary>Follows the pointer while it is held after a press (sliders, scroll views).</summary>
internal interface IUiDragTarget
{
    void BeginDrag(Vector2 screenPoint);
    void Drag(Vector2 screenPoint, Vector2 screenDelta);
    void EndDrag(Vector2 screenPoint);
}

/// <summary>Takes the mouse wheel while the pointer is over it.</summary>
internal interface IUiScrollTarget
{
    void Scroll(float wheelDelta);
}

public enum UiSelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>State colours of a control; they multiply its target graphic's own colour.</summary>
public readonly record struct UiColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly UiColorBlock Default = new(
        Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color this[UiSelectionState state] => state switch
    {
        UiSelectionState.Highlighted => Highlighted,
        UiSelectionState.Pressed => Pressed,
        UiSelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// Base of the controls: an interactable switch, state colours shown on a target graphic (by default
/// the graphic on the same object) and the pointer handling the UI system routes to it.
/// </summary>
public abstract class UiSelectable : Component, IUiPointerTarget
{
    private UiRef<UiGraphic> _target;

    public bool Interactable { get; set; } = true;
    public UiColorBlock Colors { get; set; } = UiColorBlock.Default;

    /// <summary>The graphic tinted with the state colours; defaults to the graphic on this object.</summary>
    public UiGraphic? TargetGraphic
    {
        get => _target.Get(this) ?? GameObject.GetComponent<UiGraphic>();
        set => _target.Set(this, value);
    }

    public UiRect RectTransform => GameObject.GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();

    /// <summary>Own switch, enabled, active, and every canvas group above allows interaction.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.Effective(GameObject).Interactable;

    public UiSelectionState State
    {
        get
        {
            if (!IsInteractable()) return UiSelectionState.Disabled;
            var ui = Host.Ui;
            if (ui.Hovered == this) return ui.Pressed == this ? UiSelectionState.Pressed : UiSelectionState.Highlighted;
            return UiSelectionState.Normal;
        }
    }

    /// <summary>A press that began on this control is being held (the pointer may have left it).</summary>
    public bool IsHeld => Host.Ui.Pressed == this;

    internal void ApplyTint()
    {
        var g = TargetGraphic;
        if (g != null) g.Tint = Colors[State];
    }

    protected internal override void Awake() => _ = RectTransform;

    protected virtual void OnPointerDown(Vector2 screenPoint) { }
    protected virtual void OnPointerUp(Vector2 screenPoint) { }
    protected virtual void OnClicked() { }

    void IUiPointerTarget.PointerDown(Vector2 p) { if (IsInteractable()) OnPointerDown(p); }
    void IUiPointerTarget.PointerUp(Vector2 p) { if (IsInteractable()) OnPointerUp(p); }
    void IUiPointerTarget.Click() { if (IsInteractable()) OnClicked(); }

    protected override void OnCloned() => _target.Rebind();
}

/// <summary>
/// A push button: <see cref="OnClick"/> runs when it is pressed and released over it. Hold-to-act
/// controls (pedals) use <see cref="OnPress"/>/<see cref="OnRelease"/> or <see cref="UiSelectable.IsHeld"/>.
/// </summary>
public sealed class UiButton : UiSelectable
{
    public UiEvent OnClick { get; private set; } = new();
    public UiEvent OnPress { get; private set; } = new();
    /// <summary>The press that began on this button ended, wherever the pointer is.</summary>
    public UiEvent OnRelease { get; private set; } = new();

    /// <summary>Presses the button from code, as a click would (nothing when it is not interactable).</summary>
    public void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    protected override void OnClicked() => OnClick.Invoke();
    protected override void OnPointerDown(Vector2 screenPoint) => OnPress.Invoke();
    protected override void OnPointerUp(Vector2 screenPoint) => OnRelease.Invoke();

    protected override void OnCloned()
    {
        base.OnCloned();
        OnClick = new UiEvent();
        OnPress = new UiEvent();
        OnRelease = new UiEvent();
    }
}
