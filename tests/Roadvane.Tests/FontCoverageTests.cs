namespace Roadvane.Tests;

/// <summary>
/// The shipped fonts draw every character of every language file; an uncovered letter would show
/// as a blank or a box in the window.
/// </summary>
public class FontCoverageTests
{
    public static TheoryData<string> Fonts => new() { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" };

    [Theory]
    [MemberData(nameof(Fonts))]
    public void Font_covers_every_character_of_the_language_files(string font)
    {
        var map = TrueTypeCharacterMap.Read(ContentPaths.Of("fonts", font));
        var used = LanguageFileTests.LanguageFilePaths()
            .SelectMany(path => LanguageFileTests.Load(Path.GetFileName(path)).Values)
            .SelectMany(text => text)
            .ToHashSet();

        var missing = used.Where(c => !map.Covers(c)).Select(c => $"U+{(int)c:X4}").Order();

        Assert.Empty(missing);
    }

    [Fact]
    public void Character_map_tells_covered_from_missing_characters()
    {
        var map = TrueTypeCharacterMap.Read(ContentPaths.Of("fonts", "DejaVuSans.ttf"));

        // Turkish dotless and dotted i, s and g with marks, and the Spanish and German letters.
        Assert.All("AzıİşŞğĞçÇöÖüÜñÑ¡¿ßÄé’", c => Assert.True(map.Covers(c), $"U+{(int)c:X4}"));
        // Private use area: no font ships glyphs there.
        Assert.False(map.Covers('\uE000'));
    }

    [Fact]
    public void Licence_text_ships_with_the_fonts()
    {
        var licence = File.ReadAllText(ContentPaths.Of("fonts", "LICENSE-DejaVu.txt"));

        Assert.Contains("Bitstream", licence);
    }
}
