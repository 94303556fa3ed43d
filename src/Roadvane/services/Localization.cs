using System.Globalization;
using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using Roadvane.Services;
using UtilityScript;

namespace UtilityScripts;

/// <summary>
/// The texts of the selected language, looked up by id. At start the language is the stored choice, else
/// the device's language when there is a file for it, else English; a language without a usable file
/// loads English instead, and the code actually loaded is what gets stored.
/// </summary>
public sealed class Localization : UniqueSingleton<Localization>
{
    private static readonly ILogger s_log = Log.For(typeof(Localization));
    private static readonly CultureInfo s_turkish = CultureInfo.GetCultureInfo("tr-TR");

    public const string m_sKeyLang = Storage.Keys.Language;
    public const string MissingText = "#ERROR";

    /// <summary>The language files; loaded from content when the scene does not set them.</summary>
    public Languages? m_languages;
    public Dictionary<string, string> m_selectedLangPairs = new(StringComparer.Ordinal);
    public SystemLanguage m_selectSysLang = SystemLanguage.English;
    public Dictionary<LocText, Action<string>> m_localizedTexts = new();

    /// <summary>
    /// The culture whose casing rules fit the loaded texts: Turkish has its own dotted and dotless i; the other
    /// shipped languages case as the invariant culture does, so they keep it.
    /// </summary>
    public CultureInfo TextCulture => m_selectSysLang == SystemLanguage.Turkish ? s_turkish : CultureInfo.InvariantCulture;

    /// <summary>Raised after a language was applied, for texts that are formatted rather than shown by a <see cref="LocText"/>.</summary>
    public event Action? LanguageChanged;

    protected override void Awake()
    {
        base.Awake();
        if (destroy) return;
        m_languages ??= Languages.LoadDefault();
        var device = DeviceLanguage.Current;
        var fallback = m_languages.Has(device) ? device : SystemLanguage.English;
        int selected = Settings.ValueOr((int)fallback);
        m_localizedTexts = new Dictionary<LocText, Action<string>>();
        UpdateLanguage(selected);
    }

    private IntSetting Settings => StoredSettings.Of(Host.Preferences).Language;

    /// <summary>The text of <paramref name="id"/> in the selected language; "#ERROR" when it has none (or no language is loaded yet).</summary>
    public static string GetText(string id)
    {
        var instance = Instance;
        return instance != null && instance.m_selectedLangPairs.TryGetValue(id, out var text) ? text : MissingText;
    }

    /// <summary>Loads the language <paramref name="systemLanguage"/> (English when it has no usable file), shows it on every registered widget and stores the loaded code.</summary>
    public void UpdateLanguage(int systemLanguage)
    {
        var languages = m_languages ??= Languages.LoadDefault();
        if (!TryLoad(languages, systemLanguage, out var code, out var table)
            && (systemLanguage == (int)SystemLanguage.English || !TryLoad(languages, (int)SystemLanguage.English, out code, out table))
            && !TryLoadFirst(languages, out code, out table))
        {
            s_log.LogError("No language file could be loaded; texts keep their current language");
            return;
        }
        m_selectSysLang = code;
        m_selectedLangPairs = table;
        foreach (var (widget, update) in m_localizedTexts.ToArray())
            if (table.TryGetValue(widget.id, out var text)) update(text);
        Settings.Value = (int)code;
        Events.InvokeEach(LanguageChanged, nameof(LanguageChanged));
    }

    public void Register(LocText widget) => m_localizedTexts.TryAdd(widget, widget.OnLanguageUpdated);

    public void Unregister(LocText widget) => m_localizedTexts.Remove(widget);

    /// <summary>Without a usable English file, any language beats texts that read "#ERROR": the first one listed.</summary>
    private static bool TryLoadFirst(Languages languages, out SystemLanguage code, out Dictionary<string, string> table)
    {
        code = SystemLanguage.English;
        table = null!;
        if (languages.m_textFiles.Count == 0) return false;
        code = languages.m_textFiles[0].m_systemLanguage;
        s_log.LogWarning("English has no usable language file; the texts are shown in {Code}", code);
        return TryLoad(languages, (int)code, out code, out table);
    }

    private static bool TryLoad(Languages languages, int requested, out SystemLanguage code, out Dictionary<string, string> table)
    {
        code = (SystemLanguage)requested;
        table = null!;
        var file = languages.GetTextFile(requested);
        if (file == null) return false;
        if (!Languages.TryParseTable(file.m_textAsset, out table, out var problem))
        {
            s_log.LogError("Text file of {SystemLanguage} is not a JSON object of texts ({Problem})", file.m_systemLanguage, problem);
            return false;
        }
        code = file.m_systemLanguage;
        return true;
    }
}
