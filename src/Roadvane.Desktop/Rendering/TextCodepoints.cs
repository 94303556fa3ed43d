using UtilityScripts;

namespace Roadvane.Desktop.Rendering;

/// <summary>
/// The characters the window must be able to draw: printable ASCII, a few symbols the screens use,
/// and every character of the language files the game loaded (<see cref="Languages"/> has checked
/// them; a broken file is already left out, so it cannot stop the window from opening).
/// </summary>
public static class TextCodepoints
{
    public const string Symbols = "$€£%°•·…–—×÷±←↑→↓✓";

    /// <summary>Sorted, distinct code points of ASCII, <see cref="Symbols"/> and every text of <paramref name="languages"/>.</summary>
    public static int[] Collect(Languages languages)
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        AddText(set, Symbols);
        foreach (var file in languages.m_textFiles)
        {
            if (!Languages.TryParseTable(file.m_textAsset, out var table, out _)) continue;
            foreach (var text in table.Values) AddText(set, text);
        }
        return set.ToArray();
    }

    private static void AddText(SortedSet<int> set, string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32) set.Add(rune.Value);
    }
}
