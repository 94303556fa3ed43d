using System.Numerics;

namespace Roadvane.Engine;

/// <summary>
/// A choice among <see cref="Options"/>. A click opens the list ("Dropdown List", placed as the last
/// child of the root canvas so it lies above the rest of that canvas): one button "Item i: option"
/// per option below the dropdown (above it when there is no room). Choosing an item sets
/// <see cref="Value"/> and closes the list; a press anywhere else closes it too.
/// </summary>
public sealed class UiDropdown : UiSelectable
{
    private int _value;
    private UiRef<UiText> _caption;

    public List<string> Options { get; private set; } = new();
    public UiEvent<int> OnValueChanged { get; private set; } = new();

    /// <summary>Height of one list item in canvas units; 0 uses the dropdown's own height.</summary>
    public float ItemHeight { get; set; }

    public UiText? CaptionText
    {
        get => _caption.Get(this);
        set { _caption.Set(this, value); RefreshShownValue(); }
    }

    /// <summary>The chosen option's index, kept within the options.</summary>
    public int Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => SetValue(value, notify: false);

    /// <summary>The open list, or null while closed.</summary>
    public GameObject? List { get; private set; }

    public bool IsExpanded => List != null;

    private void SetValue(int v, bool notify)
    {
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        bool changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    /// <summary>Shows the chosen option in the caption (call after changing <see cref="Options"/>).</summary>
    public void RefreshShownValue()
    {
        var caption = CaptionText;
        if (caption != null) caption.Text = _value < Options.Count ? Options[_value] : "";
    }

    protected override void OnClicked()
    {
        if (IsExpanded) Hide(); else Show();
    }

    public void Show()
    {
        if (IsExpanded || !IsInteractable()) return;
        var canvas = RectTransform.Canvas;
        if (canvas == null) return;
        var own = RectTransform.CanvasRect;
        float itemH = ItemHeight > 0 ? ItemHeight : own.Height;
        float listH = itemH * Options.Count;

        // A transparent cover over the whole canvas: a press outside the items closes the list.
        var cover = Ui.Image(canvas, "Dropdown List", UiLayout.Fill, null, Color.Clear);
        var closer = cover.GameObject.AddComponent<UiButton>();
        closer.OnClick.AddListener(Hide);
        List = cover.GameObject;

        float top = own.Y - listH >= 0 ? own.Y : own.YMax + listH;
        var panel = Ui.Image(cover, "Items",
            new UiLayout(Vector2.Zero, Vector2.Zero, new Vector2(0, 1), new Vector2(own.X, top), new Vector2(own.Width, listH)),
            null, Color.White);
        for (int i = 0; i < Options.Count; i++)
        {
            int index = i;
            var item = Ui.Button(panel, $"Item {i}: {Options[i]}", null, UiLayout.TopStrip(itemH, i * itemH),
                () => { Value = index; Hide(); }, i == _value ? new Color(0.85f, 0.85f, 0.85f) : Color.White);
            Ui.Text(item, "Item Label", Options[i], UiLayout.Stretch(10, 10), CaptionText?.FontSize ?? 24, TextAlign.MiddleLeft);
        }
    }

    public void Hide()
    {
        var list = List;
        if (list == null) return;
        List = null;
        list.SetActive(false);
        list.Destroy();
    }

    protected internal override void OnDisable() => Hide();

    protected override void OnCloned()
    {
        base.OnCloned();
        _caption.Rebind();
        Options = new List<string>(Options);
        OnValueChanged = new UiEvent<int>();
        List = null;
    }
}
