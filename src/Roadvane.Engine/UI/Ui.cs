using System.Numerics;

namespace Roadvane.Engine;

/// <summary>
/// Builds UI in code, one call per widget with the usual child objects and names. Every method takes
/// the parent (an object or any of its components), the new object's name and its layout (null
/// covers the parent), and returns the widget's main component.
/// </summary>
public static class Ui
{
    public static readonly Color ControlColor = Color.White;
    public static readonly Color LabelColor = new(0.196f, 0.196f, 0.196f);
    /// <summary>A toggle's check mark: green, so "on" reads at a glance.</summary>
    public static readonly Color CheckColor = new(0.2f, 0.65f, 0.3f);
    public static readonly Color PlaceholderColor = new(0.196f, 0.196f, 0.196f, 0.5f);

    /// <summary>A root canvas (reference size 1280x720, following the window).</summary>
    public static Canvas Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(name, scene);
        go.AddComponent<UiRect>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty rectangle to group and place children.</summary>
    public static UiRect Rect(UiParent parent, string name, UiLayout? layout = null)
    {
        var go = new GameObject(name, parent.Object);
        var r = go.AddComponent<UiRect>();
        (layout ?? UiLayout.Fill).ApplyTo(r);
        return r;
    }

    /// <summary>A coloured rectangle that catches the pointer (a dialog's background).</summary>
    public static UiImage Panel(UiParent parent, string name, UiLayout? layout = null, Color? color = null) =>
        Image(parent, name, layout, null, color ?? new Color(1, 1, 1, 0.4f));

    public static UiImage Image(UiParent parent, string name, UiLayout? layout = null, string? sprite = null, Color? color = null)
    {
        var r = Rect(parent, name, layout);
        var img = r.GameObject.AddComponent<UiImage>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        return img;
    }

    public static UiText Text(UiParent parent, string name, string text, UiLayout? layout = null, float fontSize = 24,
        TextAlign align = TextAlign.MiddleCenter, Color? color = null)
    {
        var r = Rect(parent, name, layout);
        var tx = r.GameObject.AddComponent<UiText>();
        tx.Text = text;
        tx.FontSize = fontSize;
        tx.Alignment = align;
        tx.Color = color ?? LabelColor;
        return tx;
    }

    /// <summary>An image with a button; <paramref name="label"/> adds a child text "Text".</summary>
    public static UiButton Button(UiParent parent, string name, string? label, UiLayout? layout = null, Action? onClick = null,
        Color? color = null, float fontSize = 24)
    {
        var img = Image(parent, name, layout, null, color ?? ControlColor);
        var btn = img.GameObject.AddComponent<UiButton>();
        btn.TargetGraphic = img;
        if (label != null) Text(img, "Text", label, null, fontSize);
        if (onClick != null) btn.OnClick.AddListener(onClick);
        return btn;
    }

    /// <summary>A toggle: box "Background" with "Background/Checkmark" at the left, and a "Label".</summary>
    public static UiToggle Toggle(UiParent parent, string name, string? label, UiLayout? layout = null, bool isOn = false,
        UiToggleGroup? group = null, Action<bool>? onValueChanged = null)
    {
        // A clear image over the whole row, so the label takes presses too.
        var root = Image(parent, name, layout, null, Color.Clear);
        var bg = Image(root, "Background", UiLayout.At(UiAnchor.Left, 0, 0, 32, 32), null, ControlColor);
        var check = Image(bg, "Checkmark", UiLayout.Stretch(6, 6, 6, 6), null, CheckColor);
        check.RaycastTarget = false;
        if (label != null) Text(root, "Label", label, UiLayout.Stretch(40), 24, TextAlign.MiddleLeft);
        var toggle = root.GameObject.AddComponent<UiToggle>();
        toggle.TargetGraphic = bg;
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        check.Enabled = isOn;
        toggle.Group = group;
        if (onValueChanged != null) toggle.OnValueChanged.AddListener(onValueChanged);
        return toggle;
    }

    /// <summary>A dropdown showing the chosen option in its child text "Label".</summary>
    public static UiDropdown Dropdown(UiParent parent, string name, IEnumerable<string> options, UiLayout? layout = null, int value = 0,
        Action<int>? onValueChanged = null)
    {
        var img = Image(parent, name, layout, null, ControlColor);
        var caption = Text(img, "Label", "", UiLayout.Stretch(10, 10), 24, TextAlign.MiddleLeft);
        var dd = img.GameObject.AddComponent<UiDropdown>();
        dd.TargetGraphic = img;
        dd.CaptionText = caption;
        dd.Options.AddRange(options);
        dd.SetValueWithoutNotify(value);
        if (onValueChanged != null) dd.OnValueChanged.AddListener(onValueChanged);
        return dd;
    }

    /// <summary>A text field with the child texts "Placeholder" and "Text".</summary>
    public static UiInputField InputField(UiParent parent, string name, UiLayout? layout = null, string placeholder = "", string text = "",
        int characterLimit = 0, InputContentType contentType = InputContentType.Standard)
    {
        var img = Image(parent, name, layout, null, ControlColor);
        var ph = Text(img, "Placeholder", placeholder, UiLayout.Stretch(10, 10), 24, TextAlign.MiddleLeft, PlaceholderColor);
        var tx = Text(img, "Text", "", UiLayout.Stretch(10, 10), 24, TextAlign.MiddleLeft);
        tx.WordWrap = false;
        var field = img.GameObject.AddComponent<UiInputField>();
        field.TargetGraphic = img;
        field.CharacterLimit = characterLimit;
        field.ContentType = contentType;
        field.TextComponent = tx;
        field.Placeholder = ph;
        field.SetTextWithoutNotify(text);
        return field;
    }

    /// <summary>A slider: "Background", "Fill Area/Fill" and "Handle Slide Area/Handle".</summary>
    public static UiSlider Slider(UiParent parent, string name, UiLayout? layout = null, float min = 0, float max = 1, float value = 0,
        Action<float>? onValueChanged = null)
    {
        var root = Rect(parent, name, layout);
        Image(root, "Background", UiLayout.Stretch(0, 0, 8, 8), null, new Color(0.8f, 0.8f, 0.8f));
        var area = Rect(root, "Fill Area", UiLayout.Stretch(0, 0, 8, 8));
        var fill = Image(area, "Fill", UiLayout.Fill, null, ControlColor);
        var handleArea = Rect(root, "Handle Slide Area", UiLayout.Fill);
        var handle = Image(handleArea, "Handle", new UiLayout(Vector2.Zero, new Vector2(0, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, 0)), null, ControlColor);
        var slider = root.GameObject.AddComponent<UiSlider>();
        slider.TargetGraphic = handle;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        if (onValueChanged != null) slider.OnValueChanged.AddListener(onValueChanged);
        return slider;
    }

    /// <summary>
    /// A scroll view: background image, "Viewport" (the clip) and "Viewport/Content", which stacks its
    /// children with a layout group and grows with them. Add list items below <c>Content</c>.
    /// </summary>
    public static UiScrollView ScrollView(UiParent parent, string name, UiLayout? layout = null, bool vertical = true,
        float spacing = 0, Color? color = null)
    {
        var bg = Image(parent, name, layout, null, color ?? new Color(1, 1, 1, 0.4f));
        var viewport = Rect(bg, "Viewport", UiLayout.Fill);
        var content = Rect(viewport, "Content", vertical ? UiLayout.TopStrip(0) : UiLayout.LeftStrip(0));
        if (!vertical) content.Pivot = new Vector2(0, 1);
        var lg = content.GameObject.AddComponent<UiLayoutGroup>();
        lg.Axis = vertical ? UiLayoutAxis.Vertical : UiLayoutAxis.Horizontal;
        lg.Spacing = spacing;
        lg.FitContent = true;
        var sv = bg.GameObject.AddComponent<UiScrollView>();
        sv.Vertical = vertical;
        sv.Horizontal = !vertical;
        sv.Viewport = viewport;
        sv.Content = content;
        return sv;
    }
}
