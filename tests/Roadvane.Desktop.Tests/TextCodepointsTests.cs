/*
 * Checks what TextCodepoints.Collect gives for the shipped languages and for small language files
 * written to a temporary folder. The list must be ascending and free of repeats, hold whole
 * codepoints, and survive files that do not parse. xUnit builds a new instance per test, so tests
 * share no folder, and Dispose removes it.
 */
using Roadvane.Desktop.Rendering;
using Roadvane.TestKit;
using UtilityScripts;

namespace Roadvane.Desktop.Tests;

public sealed class TextCodepointsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("roadvane-cp-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    private void Write(string file, string text) => File.WriteAllText(Path.Combine(_folder, file), text);

    [Fact]
    public void Every_character_of_the_shipped_languages_is_loaded_once()
    {
        var codepoints = TextCodepoints.Collect(Languages.LoadDefault());

        // Sorting and dropping repeats must change nothing: 65, 65, 66 would shrink to 65, 66 and
        // fail.
        Assert.Equal(codepoints.Order().Distinct(), codepoints);
        foreach (var c in "AZaz09 ~$€")
            Assert.Contains(c, codepoints);
        // Turkish and German letters come from their language files.
        foreach (var c in "ğışİüöß")
            Assert.Contains(c, codepoints);
        Assert.DoesNotContain('\n', codepoints);
    }

    [Fact]
    public void Characters_outside_the_basic_plane_stay_whole()
    {
        Write("languages.json", """[{"code":10,"file":"en.json"}]""");
        Write("en.json", """{"a": "Truck 🚚", "b": "Ω"}""");

        var codepoints = TextCodepoints.Collect(Languages.Load(_folder));

        // In a C# string the truck is two chars, D83D and DE9A; walking the text char by char
        // would give those surrogates instead.
        Assert.Contains(0x1F69A, codepoints);
        Assert.Contains('Ω', codepoints);
        Assert.DoesNotContain(codepoints, c => c is >= 0xD800 and <= 0xDFFF);
    }

    [Fact]
    public void A_malformed_language_file_is_left_out_and_the_others_still_give_their_characters()
    {
        using var game = new TestGame();
        game.ExpectLogged("de.json' is not a JSON object of texts (invalid");
        game.ExpectLogged("en.json' is not a JSON object of texts (invalid");
        Write("languages.json", """[{"code":10,"file":"en.json"},{"code":15,"file":"de.json"},{"code":37,"file":"tr.json"}]""");
        File.WriteAllBytes(Path.Combine(_folder, "en.json"), [0x7b, 0xff, 0x00, 0x9c, 0xe2, 0x28]);
        Write("de.json", """{"a": "Grüß""");
        Write("tr.json", """{"a": "ğış"}""");

        var codepoints = TextCodepoints.Collect(Languages.Load(_folder));

        Assert.Contains('ğ', codepoints);
        // The ü stands before the missing brace in de.json, so nothing may be kept from a
        // half-read file.
        Assert.DoesNotContain('ü', codepoints);
        Assert.Contains('A', codepoints);
    }
}
