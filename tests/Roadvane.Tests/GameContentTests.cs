/*
 * Verifies how GameContent reads, keeps and reports its kinds of content. ContentFolder copies the
 * shipped files to a temporary place, so a test can delete or damage them without touching the
 * real ones, and then builds a GameContent on that path. The tests show two ways of failing:
 * levels and city log one error and read as none, while trucks throw whenever they are asked for.
 */
using Microsoft.Extensions.Logging;
using Roadvane.Content;
using Roadvane.Gameplay;
using Roadvane.TestKit;
using Roadvane.Truck;
using UtilityScripts;

namespace Roadvane.Tests;

/// <summary>A copy of the shipped content in a temporary folder, whose files a test may break or remove.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        // The inner folder must be called "content", since the expected error texts name files as
        // "content/levels/levels.json" and the like.
        Path = System.IO.Path.Combine(Directory.CreateTempSubdirectory("roadvane-content-").FullName, "content");
        // Only these kinds are copied, and only the files directly inside each folder; a kind with
        // subfolders, or a new kind, needs a change here.
        foreach (var kind in new[] { "levels", "city", "trucks", "lang", "menu" })
        {
            var to = Directory.CreateDirectory(System.IO.Path.Combine(Path, kind)).FullName;
            foreach (var file in Directory.GetFiles(ContentPaths.Of(kind))) System.IO.File.Copy(file, System.IO.Path.Combine(to, System.IO.Path.GetFileName(file)));
        }
    }

    /// <summary>The content folder itself (named "content", as beside the program).</summary>
    public string Path { get; }

    /// <summary>
    /// This method and the Path property hide the System.IO types of the same name inside the
    /// class, hence the fully qualified names.
    /// </summary>
    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    public void Write(string relative, string text) => System.IO.File.WriteAllText(File(relative), text);

    public void Delete(string relative) => System.IO.File.Delete(File(relative));

    /// <summary>
    /// Removes the parent of the content folder, the temporary directory made in the constructor,
    /// so nothing is left behind.
    /// </summary>
    public void Dispose() => Directory.Delete(System.IO.Path.GetDirectoryName(Path)!, recursive: true);
}

public sealed class GameContentTests : IDisposable
{
    private readonly ContentFolder _folder = new();
    private readonly TestGame _game = new();

    public void Dispose()
    {
        _game.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Every_kind_is_read_from_the_folder_once_and_kept()
    {
        var content = new GameContent(_folder.Path);
        // Reading each property once loads it; this has to happen before the files are deleted
        // below.
        var levels = content.Levels;
        var city = content.City;
        var trucks = content.Trucks;
        var languages = content.Languages;

        foreach (var file in new[] { GameContent.LevelsFile, GameContent.CityFile, GameContent.ChassisFile, GameContent.TrailersFile })
            _folder.Delete(file);
        // With the sources gone, a second read from disk could not give the same result, so the
        // checks below prove that the first one was kept.
        Directory.Delete(_folder.File(GameContent.LanguagesFolder), recursive: true);

        Assert.Equal(15, levels.Count);
        Assert.NotNull(city);
        Assert.Same(levels, content.Levels);
        Assert.Same(city, content.City);
        Assert.Same(trucks, content.Trucks);
        Assert.Same(languages, content.Languages);
        Assert.Equal(5, languages.m_textFiles.Count);
        Assert.DoesNotContain(_game.LogLines.Lines, l => l.Level >= LogLevel.Warning);
    }

    // file broken (null text: removed) → the field the error names; the kind then reads as none
    [Theory]
    [InlineData(GameContent.LevelsFile, """[{"id":0,"cityName":"Paris","cityEnum":"Paris","payment":0,"deliveryTime":120,"deliveryType":"FOOD"}]""", "content/levels/levels.json: [0].payment")]
    [InlineData(GameContent.CityFile, null, "content/city/shipmentstate.json")]
    [InlineData(GameContent.CityFile, """{"nodes":[]}""", "content/city/shipmentstate.json: roads")]
    public void A_broken_level_or_city_file_is_reported_once_with_file_and_field_and_reads_as_none(string file, string? text, string named)
    {
        if (text == null) _folder.Delete(file);
        else _folder.Write(file, text);
        // Announces the error to the test game as an expected one before the content is read.
        _game.ExpectLogged(named);
        var content = new GameContent(_folder.Path);

        // Asks twice because the failure must be remembered as well: the single error asserted
        // below would become two if the file were read again.
        for (int ask = 0; ask < 2; ask++)
        {
            // One broken kind must not affect the other: with the city file removed there are
            // still 15 levels, and with the levels broken the count is 0 but the city is present.
            Assert.Equal(file == GameContent.LevelsFile ? 0 : 15, content.Levels.Count);
            Assert.Equal(file == GameContent.CityFile, content.City == null);
        }

        var error = Assert.Single(_game.LogLines.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(named, error.Message);
    }

    [Fact]
    public void A_broken_truck_file_fails_every_time_it_is_asked_for_naming_file_and_field()
    {
        // Valid JSON with an empty list, so the error has to come from checking the content and
        // can name the field "chassis".
        _folder.Write(GameContent.ChassisFile, """{"chassis":[]}""");
        var content = new GameContent(_folder.Path);

        var first = Assert.Throws<ContentException>(() => content.Trucks);
        var again = Assert.Throws<ContentException>(() => content.Trucks);

        Assert.Equal(("content/trucks/chassis.json", "chassis"), (first.File, first.Field));
        // The same exception instance shows that the failure is kept and thrown again, not
        // produced by a second read.
        Assert.Same(first, again);
    }

    [Fact]
    public void Kinds_handed_in_are_used_without_reading_the_folder()
    {
        var levels = new List<Level> { new() { id = 0, cityName = "Oslo", payment = 5, deliveryTime = 60, deliveryType = "GAS" } };
        // The folder does not exist, so any attempt to read it would show. City is set to null on
        // purpose: a null handed in counts as given and must not trigger a load.
        var content = new GameContent("/nowhere/content") { Levels = levels, City = null, Languages = new Languages() };

        Assert.Same(levels, content.Levels);
        Assert.Null(content.City);
        Assert.Empty(content.Languages.m_textFiles);
        // An empty log confirms that no read was tried and reported as failed.
        Assert.Empty(_game.LogLines.Lines);
    }

    [Fact]
    public void The_shipped_content_is_the_content_folder_beside_the_program()
    {
        var shipped = GameContent.Shipped();

        Assert.Equal(ContentRoot.Path, shipped.Folder);
        // Compares names in order, not instances, because the two sides may hold separately loaded
        // objects.
        Assert.Equal(LevelCatalog.LoadDefault().Select(l => l.cityName), shipped.Levels.Select(l => l.cityName));
        Assert.Equal(TruckContent.Shipped.Chassis.Select(c => c.Id), shipped.Trucks.Chassis.Select(c => c.Id));
    }
}
