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

/// <summary>A text widget that shows the localised text of <see cref="id"/>, in <see cref="caseStyle"/>.</summary>
public class LocText : Component
{
    public CaseStyle caseStyle;
    public string id = "";
    public string text = "";

    protected override void Start()
    {
        var loc = Localization.Instance;
        if (loc == null) return;
        OnLanguageUpdated(Localization.GetText(id));
        loc.Register(this);
    }

    protected override void OnDestroy() => Localization.Instance?.Unregister(this);

    public void OnLanguageUpdated(string text) => this.text = ApplyCase(text, caseStyle);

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
