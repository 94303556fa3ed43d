/*
 * Fills a fresh temporary directory in its constructor with language JSON files and a
 * languages.json index of numeric codes to file names, and deletes the directory with its contents
 * on disposal.
 */
namespace Roadvane.Tests;

/// <summary>A language folder: English, German, French (with one text fewer), a broken Spanish and a missing Turkish file.</summary>
public sealed class LanguageFolder : IDisposable
{
    public LanguageFolder(bool withEnglish = true)
    {
        Path = Directory.CreateTempSubdirectory("roadvane-lang-").FullName;
        var index = new List<string>();
        // Without English both the file and its index entry are left out, so the index has no
        // dangling en.json; tr.json at code 37 is the opposite case, listed but not written.
        if (withEnglish)
        {
            File.WriteAllText(System.IO.Path.Combine(Path, "en.json"), """{"claim":"claim now","hint0":"Drive safely","only_en":"only english"}""");
            index.Add("""{"code":10,"file":"en.json"}""");
        }
        File.WriteAllText(System.IO.Path.Combine(Path, "de.json"), """{"claim":"jetzt abholen","hint0":"Fahr vorsichtig","only_en":"nur deutsch"}""");
        File.WriteAllText(System.IO.Path.Combine(Path, "fr.json"), """{"claim":"réclamer","hint0":"Conduis prudemment"}""");
        // The text stops after a comma, so the file can be read but not parsed.
        File.WriteAllText(System.IO.Path.Combine(Path, "es.json"), """{"claim":"reclamar",""");
        index.AddRange(["""{"code":15,"file":"de.json"}""", """{"code":14,"file":"fr.json"}""", """{"code":34,"file":"es.json"}""", """{"code":37,"file":"tr.json"}"""]);
        File.WriteAllText(System.IO.Path.Combine(Path, "languages.json"), "[" + string.Join(",", index) + "]");
    }

    public string Path { get; }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
