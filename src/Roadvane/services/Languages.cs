using System.Text.Json;
using Microsoft.Extensions.Logging;
using Roadvane.Content;
using Roadvane.Engine;
using Roadvane.Services;

namespace UtilityScripts;

/// <summary>
/// The language files, in the order of the settings page's language list. Loaded from content/lang:
/// languages.json lists [{"code":10,"file":"en.json"},...]; each file is one JSON object of text ids to texts.
/// A listed file that is missing, unreadable or invalid (not such an object) is reported once and left
/// out, so that language falls back to English; an unusable list leaves English alone. This is the one
/// reader of the language files: the window's font takes its characters from what it loaded.
/// </summary>
public sealed class Languages
{
    private static readonly ILogger s_log = Log.For(typeof(Languages));

    public const string IndexFileName = "languages.json";

    /// <summary>The English file, the one language the game offers when the list itself cannot be used.</summary>
    public const string EnglishFileName = "en.json";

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
        foreach (var (code, file) in ReadList(folder))
        {
            var path = Path.Combine(folder, file);
            string text;
            try { text = File.ReadAllText(path); }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                s_log.LogError("Language file '{Path}' is missing; {Code} falls back to English", path, code);
                continue;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                s_log.LogError("Language file '{Path}' could not be read ({Message}); {Code} falls back to English", path, e.Message, code);
                continue;
            }
            if (!TryParseTable(text, out _, out var problem))
            {
                s_log.LogError("Language file '{Path}' is not a JSON object of texts (invalid: {Problem}); {Code} falls back to English", path, problem, code);
                continue;
            }
            languages.m_textFiles.Add(new TextFile { m_textAsset = text, m_systemLanguage = code });
        }
        return languages;
    }

    /// <summary>
    /// The languages listed in the folder's languages.json. A list that is missing or invalid is
    /// reported; the game then carries on with English alone when its file is there.
    /// </summary>
    private static List<(SystemLanguage Code, string File)> ReadList(string folder)
    {
        var indexPath = Path.Combine(folder, IndexFileName);
        var entries = new List<(SystemLanguage Code, string File)>();
        try
        {
            if (!File.Exists(indexPath)) throw new ContentException(indexPath, "", "missing");
            return ContentNode.Load(indexPath, indexPath).ReadAll(list =>
            {
                foreach (var item in list.AsItems())
                {
                    int code = item.Int("code");
                    if (!Enum.IsDefined((SystemLanguage)code)) throw item.Error("code", $"{code} is not a language code");
                    entries.Add(((SystemLanguage)code, item.String("file")));
                }
                return entries;
            });
        }
        catch (ContentException e)
        {
            var problem = File.Exists(indexPath) ? "invalid: " + e.Message : e.Message;
            if (!File.Exists(Path.Combine(folder, EnglishFileName)))
            {
                s_log.LogError("Language list cannot be used: {Problem}", problem);
                return [];
            }
            s_log.LogError("Language list cannot be used: {Problem}; only English ({EnglishFileName}) is offered", problem, EnglishFileName);
            return [(SystemLanguage.English, EnglishFileName)];
        }
    }

    /// <summary>The first file of the language; null, after an error line, when there is none.</summary>
    public TextFile? GetTextFile(SystemLanguage code)
    {
        foreach (var f in m_textFiles)
            if (f.m_systemLanguage == code) return f;
        s_log.LogError("Requested text file is missing. {Code} ", code);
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
