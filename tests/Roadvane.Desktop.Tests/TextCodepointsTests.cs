using Roadvane.Desktop.Rendering;
using UtilityScripts;

namespace Roadvane.Desktop.Tests;

public class TextCodepointsTests
{
    [Fact]
    public void Every_character_of_the_shipped_languages_is_loaded_once()
    {
        var files = Directory.GetFiles(ContentRoot.File("lang"), "*.json");

        var codepoints = TextCodepoints.Collect(files);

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
        var file = Path.Combine(Directory.CreateTempSubdirectory("roadvane-cp-").FullName, "xx.json");
        File.WriteAllText(file, """{"a": "Truck 🚚", "nested": {"b": ["Ω"]}}""");
        try
        {
            var codepoints = TextCodepoints.Collect([file]);

            Assert.Contains(0x1F69A, codepoints);
            Assert.Contains('Ω', codepoints);
            Assert.DoesNotContain(codepoints, c => c is >= 0xD800 and <= 0xDFFF);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(file)!, true);
        }
    }
}
