using System.Text.Json;

namespace Roadvane.Desktop.Rendering;

/// <summary>
/// The characters the window must be able to draw: printable ASCII, a few symbols the screens use,
/// and every character of the shipped language files.
/// </summary>
public static class TextCodepoints
{
    public const string Symbols = "$€£%°•·…–—×÷±←↑→↓✓";

    /// <summary>Sorted, distinct code points of ASCII, <see cref="Symbols"/> and every string value in the given JSON files.</summary>
    public static int[] Collect(IEnumerable<string> languageFiles)
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        AddText(set, Symbols);
        foreach (var file in languageFiles)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            AddStrings(set, doc.RootElement);
        }
        return set.ToArray();
    }

    private static void AddStrings(SortedSet<int> set, JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: AddText(set, e.GetString()!); break;
            case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) AddStrings(set, p.Value); break;
            case JsonValueKind.Array: foreach (var v in e.EnumerateArray()) AddStrings(set, v); break;
        }
    }

    private static void AddText(SortedSet<int> set, string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32) set.Add(rune.Value);
    }
}
