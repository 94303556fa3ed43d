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

    /// <summary>Shows <paramref name="text"/> in this widget's case style.</summary>
    public void OnLanguageUpdated(string text) => Widget.Text = ApplyCase(text, caseStyle);

    public static string ApplyCase(string text, CaseStyle style)
    {
        if (style == CaseStyle.Default || string.IsNullOrEmpty(text)) return text;
        return style switch
        {
            CaseStyle.UpperCase => text.ToUpperInvariant(),
            CaseStyle.LowerCase => text.ToLowerInvariant(),
            CaseStyle.PascalCase when text.Length >= 2 => char.ToUpperInvariant(text[0]) + text[1..],
            CaseStyle.CamelCase when text.Length >= 2 => char.ToLowerInvariant(text[0]) + text[1..],
            _ => text,
        };
    }
}
