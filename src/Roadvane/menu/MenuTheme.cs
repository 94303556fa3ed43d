using Roadvane.Engine;
using UtilityScripts;

namespace Roadvane.Menu;

/// <summary>
/// The menu's look in one place: colours, type sizes, spacing and the few widget shapes every page uses,
/// so pages agree with each other. Buttons get state colours that read as hover (brighter), press
/// (darker) and disabled (greyed and faded, the label too).
/// </summary>
public static class MenuTheme
{
    public static readonly Color Backdrop = Color.FromHex("#0E1621");
    public static readonly Color Surface = Color.FromHex("#172232");
    public static readonly Color SurfaceRaised = Color.FromHex("#213047");
    public static readonly Color Line = Color.FromHex("#2E4160");
    public static readonly Color Accent = Color.FromHex("#F2A541");
    public static readonly Color AccentDeep = Color.FromHex("#C97D1C");
    public static readonly Color Text = Color.FromHex("#F3F5F8");
    public static readonly Color TextMuted = Color.FromHex("#9AA8BC");
    public static readonly Color TextOnAccent = Color.FromHex("#1B1206");
    public static readonly Color Success = Color.FromHex("#4CC38A");
    public static readonly Color Danger = Color.FromHex("#E5675C");
    public static readonly Color Locked = Color.FromHex("#5B6678");
    public static readonly Color Sea = Color.FromHex("#12263A");
    public static readonly Color Land = Color.FromHex("#2C4A63");
    public static readonly Color LandFar = Color.FromHex("#22384C");

    public const float TitleSize = 40;
    public const float HeadingSize = 28;
    public const float BodySize = 22;
    public const float SmallSize = 18;
    public const float ButtonSize = 22;

    /// <summary>Space between a page's edge and its content, and between blocks.</summary>
    public const float Margin = 28;
    public const float Gap = 14;
    public const float Radius = 14;
    public const float NavbarHeight = 76;
    public const float ButtonHeight = 56;

    /// <summary>State tints of an accent button: its colour dimmed a little at rest, full on hover, darker pressed, faded when disabled.</summary>
    public static readonly UiColorBlock ButtonStates = States(0.9f, 0.72f);
    /// <summary>State tints of a surface button, whose own colour is <see cref="Line"/>: at rest it reads as a raised surface, hover lights it.</summary>
    public static readonly UiColorBlock SurfaceButtonStates = States(0.72f, 0.55f);
    /// <summary>State tints of the page buttons of the navigation bar (colour <see cref="Line"/>): at rest they sit in the bar.</summary>
    public static readonly UiColorBlock TabStates = States(0.55f, 0.42f);

    private static UiColorBlock States(float rest, float pressed) => new(
        new Color(rest, rest, rest), Color.White, new Color(pressed, pressed, pressed), new Color(rest * 0.7f, rest * 0.7f, rest * 0.7f, 0.5f));

    /// <summary>A rounded surface (a card).</summary>
    public static UiImage Card(UiParent parent, string name, UiLayout layout, Color? color = null)
    {
        var card = Ui.Panel(parent, name, layout, color ?? Surface);
        card.CornerRadius = Radius;
        return card;
    }

    /// <summary>A text that shows the localised <paramref name="textId"/> and follows language changes.</summary>
    public static UiText Label(UiParent parent, string name, string textId, UiLayout layout, float size = BodySize,
        TextAlign align = TextAlign.MiddleLeft, Color? color = null, bool bold = false, CaseStyle style = CaseStyle.Default)
    {
        var text = Plain(parent, name, layout, size, align, color, bold);
        LocText.Attach(text, textId, style);
        return text;
    }

    /// <summary>A text the page fills itself (formatted texts, names, money); one line, cut off with "..." when too long.</summary>
    public static UiText Plain(UiParent parent, string name, UiLayout layout, float size = BodySize, TextAlign align = TextAlign.MiddleLeft,
        Color? color = null, bool bold = false)
    {
        var text = Ui.Text(parent, name, "", layout, size, align, color ?? Text);
        text.Bold = bold;
        text.WordWrap = false;
        text.Overflow = TextOverflow.Ellipsis;
        return text;
    }

    /// <summary>
    /// An on/off switch: a rounded track with a knob at the left while off; on, the track fills with the accent
    /// colour with the knob at the right (the toggle's graphic).
    /// </summary>
    public static UiToggle Switch(UiParent parent, string name, UiLayout layout, Action<bool>? onValueChanged = null)
    {
        var toggle = Ui.Toggle(parent, name, null, layout, onValueChanged: onValueChanged);
        var track = (UiImage)toggle.TargetGraphic!;
        track.RectTransform.Stretch();
        track.Color = Line;
        track.CornerRadius = track.RectTransform.Rect.Height / 2;
        var knobSize = track.RectTransform.Rect.Height - 8;
        var off = Ui.Image(track, "Img KnobOff", UiLayout.At(UiAnchor.Left, 4, 0, knobSize, knobSize), color: TextMuted);
        off.CornerRadius = knobSize / 2;
        off.RaycastTarget = false;
        off.GameObject.SetAsFirstSibling();
        var on = (UiImage)toggle.Graphic!;
        on.RectTransform.Stretch();
        on.Color = Accent;
        on.CornerRadius = track.CornerRadius;
        var knob = Ui.Image(on, "Img Knob", UiLayout.At(UiAnchor.Right, -4, 0, knobSize, knobSize), color: Color.White);
        knob.CornerRadius = knobSize / 2;
        knob.RaycastTarget = false;
        return toggle;
    }

    /// <summary>A rounded button with a localised label: <paramref name="primary"/> in the accent colour, otherwise a raised surface.</summary>
    public static UiButton Button(UiParent parent, string name, string? textId, UiLayout layout, Action? onClick = null, bool primary = false,
        float fontSize = ButtonSize)
    {
        var button = Ui.Button(parent, name, textId == null ? null : "", layout, onClick, primary ? Accent : Line, fontSize);
        button.Colors = primary ? ButtonStates : SurfaceButtonStates;
        ((UiImage)button.TargetGraphic!).CornerRadius = Radius;
        PlaySFX.Click(button);
        if (textId != null)
        {
            var label = button.GameObject.Find("Text")!.GetComponent<UiText>()!;
            label.Color = primary ? TextOnAccent : Text;
            label.Bold = true;
            label.WordWrap = false;
            label.Overflow = TextOverflow.Ellipsis;
            label.RectTransform.Stretch(12, 12);
            LocText.Attach(label, textId);
            DisabledLabelFade.Attach(button);
        }
        return button;
    }
}
