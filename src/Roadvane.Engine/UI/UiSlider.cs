/*
 * Keeps one number inside a range, lets the pointer change it and shows it by moving the anchors
 * of two other rectangles. A press or drag becomes a fraction of the slider's screen rectangle,
 * then a value through NormalizedValue. Property writes and pointer input all end in SetValue,
 * which limits the number, stores it, calls ShowValue and only then notifies listeners.
 */
using System.Numerics;

namespace Roadvane.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging
/// along the slider. <see cref="FillRect"/> is stretched to the value and <see cref="HandleRect"/>
/// placed at it (through their anchors).
/// </summary>
public sealed class UiSlider : UiSelectable, IUiDragTarget
{
    private float _min, _max = 1, _value;
    private UiRef<UiRect> _fill, _handle;

    public UiEvent<float> OnValueChanged { get; private set; } = new();
    public SliderDirection Direction { get; set; }
    public bool WholeNumbers { get; set; }

    /// <summary>
    /// Moving a bound clamps the current value again, so this can raise OnValueChanged.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; SetValue(_value, notify: true); } }
    public float MaxValue { get => _max; set { _max = value; SetValue(_value, notify: true); } }

    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    public float NormalizedValue
    {
        // Equal bounds give 0 instead of dividing by zero. Reversed bounds also work: from 10 to
        // 0, a value of 2.5 gives -7.5 / -10 = 0.75.
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0, 1);
    }

    public UiRect? FillRect { get => _fill.Get(this); set { _fill.Set(this, value); ShowValue(); } }
    public UiRect? HandleRect { get => _handle.Get(this); set { _handle.Set(this, value); ShowValue(); } }

    private void SetValue(float v, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so reversed bounds are ordered
        // first.
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        // Midpoints round to the even number: 2.5 becomes 2, 3.5 becomes 4.
        if (WholeNumbers) v = MathF.Round(v);
        // An unchanged value can still need redrawing: at value 1, raising the maximum from 1 to 2
        // moves the fraction to 0.5.
        if (v == _value) { ShowValue(); return; }
        _value = v;
        ShowValue();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void ShowValue()
    {
        float t = NormalizedValue;
        var fill = FillRect;
        if (fill != null)
        {
            (fill.AnchorMin, fill.AnchorMax) = Direction switch
            {
                SliderDirection.RightToLeft => (new Vector2(1 - t, 0), Vector2.One),
                SliderDirection.BottomToTop => (Vector2.Zero, new Vector2(1, t)),
                SliderDirection.TopToBottom => (new Vector2(0, 1 - t), Vector2.One),
                _ => (Vector2.Zero, new Vector2(t, 1)),
            };
        }
        var handle = HandleRect;
        if (handle != null)
        {
            (handle.AnchorMin, handle.AnchorMax) = Direction switch
            {
                SliderDirection.RightToLeft => (new Vector2(1 - t, 0), new Vector2(1 - t, 1)),
                SliderDirection.BottomToTop => (new Vector2(0, t), new Vector2(1, t)),
                SliderDirection.TopToBottom => (new Vector2(0, 1 - t), new Vector2(1, 1 - t)),
                _ => (new Vector2(t, 0), new Vector2(t, 1)),
            };
        }
    }

    private void SetFromPointer(Vector2 p)
    {
        var r = RectTransform.ScreenRect;
        // Window y runs down, so BottomToTop inverts it: 50 pixels below the top of a 200-pixel
        // slider gives 0.75.
        float t = Direction switch
        {
            SliderDirection.RightToLeft => 1 - (p.X - r.X) / r.Width,
            SliderDirection.BottomToTop => 1 - (p.Y - r.Y) / r.Height,
            SliderDirection.TopToBottom => (p.Y - r.Y) / r.Height,
            _ => (p.X - r.X) / r.Width,
        };
        // A rectangle without width or height divides by zero; that result is dropped and the
        // value stays.
        if (float.IsFinite(t)) NormalizedValue = t;
    }

    protected override void OnPointerDown(Vector2 screenPoint) => SetFromPointer(screenPoint);

    void IUiDragTarget.BeginDrag(Vector2 screenPoint) { }

    void IUiDragTarget.Drag(Vector2 screenPoint, Vector2 screenDelta)
    {
        // Drags arrive without the interactable check that guards presses, so it is made here.
        if (IsInteractable()) SetFromPointer(screenPoint);
    }

    void IUiDragTarget.EndDrag(Vector2 screenPoint) { }

    protected override void OnCloned()
    {
        base.OnCloned();
        _fill.Rebind();
        _handle.Rebind();
        // A fresh event keeps the copy from sharing the template's listeners.
        OnValueChanged = new UiEvent<float>();
    }
}
