using System.Globalization;
using Roadvane.Engine;

namespace UtilityScripts;

public enum CaseStyle
{
    Default = 0,
    UpperCase = 1,
    LowerCase = 2,
    PascalCase = 3,
    CamelCase = 4,
}

/// <summary>
/// Makes the text widget on its object show the localised text of <see cref="id"/>, in <see cref="caseStyle"/>,
/// and follow language changes. Without a <see cref="Localization"/> the widget keeps its designed text.
/// </summary>
public sealed class LocText : Component
{
    public CaseStyle caseStyle;
    public string id = "";

    private UiText? _text;

    /// <summary>The text widget on the same object (added when missing).</summary>
    public UiText Widget => _text is { IsDestroyed: false } ? _text : _text = GameObject.GetComponent<UiText>() ?? GameObject.AddComponent<UiText>();

    public string text => Widget.Text;

    /// <summary>Makes a text widget show the localised text of <paramref name="id"/>, for builders of scenes in code.</summary>
    public static LocText Attach(UiText text, string id, CaseStyle style = CaseStyle.Default)
    {
        var loc = text.GameObject.AddComponent<LocText>();
        loc.id = id;
        loc.caseStyle = style;
        return loc;
    }

    protected override void Start()
    {
        var loc = Localization.Instance;
        if (loc == null) return;
        OnLanguageUpdated(Localization.GetText(id));
        loc.Register(this);
    }

    protected override void OnDestroy() => Localization.Instance?.Unregister(this);

    protected override void OnCloned() => _text = null;

    /// <summary>Shows <paramref name="text"/> in this widget's case style, cased by the rules of the loaded language.</summary>
    public void OnLanguageUpdated(string text) => Widget.Text = ApplyCase(text, caseStyle, Localization.Instance?.TextCulture);

    /// <summary>
    /// <paramref name="text"/> in <paramref name="style"/>, cased by the rules of <paramref name="culture"/>, the culture of the
    /// language the text is written in (Turkish "Satın al" is "SATIN AL" and "Hediye" is "HEDİYE", which invariant casing
    /// gets wrong); invariant when none is given. The device's own culture never changes a text's letters.
    /// </summary>
    public static string ApplyCase(string text, CaseStyle style, CultureInfo? culture = null)
    {
        if (style == CaseStyle.Default || string.IsNullOrEmpty(text)) return text;
        culture ??= CultureInfo.InvariantCulture;
        return style switch
        {
            CaseStyle.UpperCase => text.ToUpper(culture),
            CaseStyle.LowerCase => text.ToLower(culture),
            CaseStyle.PascalCase when text.Length >= 2 => char.ToUpper(text[0], culture) + text[1..],
            CaseStyle.CamelCase when text.Length >= 2 => char.ToLower(text[0], culture) + text[1..],
            _ => text,
        };
    }
}
