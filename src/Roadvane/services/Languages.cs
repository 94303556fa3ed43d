using System.Text.Json;
using Roadvane.Content;
using Roadvane.Engine;
using Roadvane.Services;

namespace UtilityScripts;

/// <summary>
/// The language files, in the order of the settings page's language list. Loaded from content/lang:
/// languages.json lists [{"code":10,"file":"en.json"},...]; each file is one JSON object of text ids to texts.
/// A listed file that is missing or not such an object is reported once and left out, so that language
/// falls back to English.
/// </summary>
public sealed class Languages
{
    public const string IndexFileName = "languages.json";

    public sealed class TextFile
    {
        /// <summary>The whole text of the language file.</summary>
        public string m_textAsset = "";
        public SystemLanguage m_systemLanguage;
    }

    public List<TextFile> m_textFiles = new();

    public static Languages LoadDefault() => Load(ContentRoot.File("lang"));

    public static Languages Load(string folder)
    {
        var languages = new Languages();
        var indexPath = Path.Combine(folder, IndexFileName);
        var entries = new List<(SystemLanguage Code, string File)>();
        try
        {
            foreach (var item in ContentNode.Load(indexPath, indexPath).AsItems())
            {
                int code = item.Int("code");
                if (!Enum.IsDefined((SystemLanguage)code)) throw item.Error("code", $"{code} is not a language code");
                entries.Add(((SystemLanguage)code, item.String("file")));
            }
        }
        catch (ContentException e)
        {
            Log.Error($"Language list cannot be used: {e.Message}");
            return languages;
        }
        foreach (var (code, file) in entries)
        {
            var path = Path.Combine(folder, file);
            string text;
            try { text = File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Language file '{path}' is missing ({e.Message}); {code} falls back to English");
                continue;
            }
            if (!TryParseTable(text, out _, out var problem))
            {
                Log.Error($"Language file '{path}' is not a JSON object of texts ({problem}); {code} falls back to English");
                continue;
            }
            languages.m_textFiles.Add(new TextFile { m_textAsset = text, m_systemLanguage = code });
        }
        return languages;
    }

    /// <summary>The first file of the language; null, after an error line, when there is none.</summary>
    public TextFile? GetTextFile(SystemLanguage code)
    {
        foreach (var f in m_textFiles)
            if (f.m_systemLanguage == code) return f;
        Log.Error(string.Format("Requested text file is missing. {0} ", code));
        return null;
    }

    public TextFile? GetTextFile(int code) => GetTextFile((SystemLanguage)code);

    public bool Has(SystemLanguage code) => m_textFiles.Exists(f => f.m_systemLanguage == code);

    /// <summary>Reads a language file's text: one JSON object whose members are all texts.</summary>
    public static bool TryParseTable(string text, out Dictionary<string, string> table, out string problem)
    {
        table = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { problem = "the root is not an object"; return false; }
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String) { problem = $"member \"{member.Name}\" is not a text"; return false; }
                table[member.Name] = member.Value.GetString()!;
            }
            problem = "";
            return true;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
    }
}
