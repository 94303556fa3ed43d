/*
 * Feeds content readers JSON that has one extra member and checks that they reject it by its full
 * path. WithField adds the member to a shipped file at a given place, and Read sends the text to
 * the reader responsible for that file. Other tests confirm that the untouched files and
 * underscore notes are accepted, that a faulty language list leaves only English, and that the
 * vehicle kit's own tuning reader is equally strict.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Roadvane.Content;
using Roadvane.Engine.Vehicles;
using Roadvane.Gameplay;
using Roadvane.Services;
using Roadvane.TestKit;
using Roadvane.Truck;
using Roadvane.World;
using UtilityScripts;

namespace Roadvane.Tests;

/// <summary>
/// A shipped content file with one field name misspelt: its reader refuses it and names the file and
/// the misspelt field, where it used to keep the field's default without a word.
/// </summary>
public sealed class UnknownContentFieldTests
{
    /// <summary>
    /// JsonNode.Parse rejects comments and trailing commas by default, so these options let
    /// hand-written files be loaded for editing. The comments are skipped and do not reappear in
    /// the serialised text.
    /// </summary>
    private static readonly JsonDocumentOptions s_json = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    // shipped file, the object the author wrote into, the misspelt name of a field it may have, and its value
    [Theory]
    [InlineData("levels/levels.json", "[2]", "paymant", "900")]
    [InlineData("city/shipmentstate.json", "roads[4]", "oneway", "true")]
    [InlineData("city/shipmentstate.json", "buildings[0]", "colider", "false")]
    [InlineData("city/shipmentstate.json", "playArea", "sise", "[10, 10]")]
    [InlineData("city/shipmentstate.json", "", "trafficLoop", "[]")]
    [InlineData("menu/map.json", "cities[3]", "lable", "\"left\"")]
    [InlineData("trucks/chassis.json", "chassis[0].body", "sleepr", "true")]
    [InlineData("trucks/chassis.json", "chassis[2].tuning.steering", "highSpeedSteerAngel", "12")]
    [InlineData("trucks/chassis.json", "chassis[1].tuning", "dragAria", "3.5")]
    [InlineData("trucks/trailers.json", "trailers[1]", "trimm", "\"#202020\"")]
    [InlineData("trucks/trailers.json", "trailers[0].tuning", "maxArticulaton", "60")]
    [InlineData("trucks/accessories.json", "roofs[1]", "sprit", "\"roof_2\"")]
    public void A_misspelt_field_is_refused_naming_the_file_and_the_field(string file, string holder, string misspelt, string value)
    {
        var json = WithField(file, holder, misspelt, value);

        var e = Assert.Throws<ContentException>(() => Read(file, json));

        // Compares only the end, because some readers are given or report the path with a folder
        // in front, such as "content/".
        Assert.EndsWith(file, e.File);
        // At the root there is no holder to prefix, so the field is just the bare name. Elsewhere
        // it is joined with a dot, as in "roads[4].oneway".
        Assert.Equal(holder.Length == 0 ? misspelt : $"{holder}.{misspelt}", e.Field);
        Assert.Contains("unknown field", e.Message);
    }

    /// <summary>
    /// There is nothing to assert, since a reader that objects throws and fails the test. The added
    /// names "_why" and "_note" begin with an underscore and must be accepted where other unknown
    /// names are refused.
    /// </summary>
    [Fact]
    public void The_shipped_files_and_their_notes_read_without_complaint()
    {
        foreach (var file in new[] { "levels/levels.json", "city/shipmentstate.json", "menu/map.json", "trucks/chassis.json", "trucks/trailers.json", "trucks/accessories.json" })
            Read(file, File.ReadAllText(ContentPaths.Of(file)));
        // A note may stand anywhere, at the top of a file or inside a record.
        Read("trucks/chassis.json", WithField("trucks/chassis.json", "chassis[1].tuning.steering", "_why", "\"a lighter lock for the long wheelbase\""));
        Read("city/shipmentstate.json", WithField("city/shipmentstate.json", "roads[4]", "_note", "\"the ring road\""));
    }

    [Fact]
    public void A_misspelt_field_of_the_language_list_leaves_english_alone_and_says_which()
    {
        var folder = Directory.CreateTempSubdirectory("roadvane-lang-fields-").FullName;
        try
        {
            // Works on a copy of the language folder, so the damaged index never touches the real
            // content. The index is overwritten after the copy, otherwise the copy would collide
            // with it.
            foreach (var f in Directory.GetFiles(ContentRoot.File("lang"))) File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
            File.WriteAllText(Path.Combine(folder, Languages.IndexFileName), WithField("lang/languages.json", "[1]", "fiel", "\"de.json\""));
            using var game = new TestGame();
            // The expectation is registered before loading, because the problem is reported
            // through the log and not as an exception.
            game.ExpectLogged("[1].fiel: unknown field");

            var languages = Languages.Load(folder);

            // One bad entry costs the whole list, not just that entry: English alone remains.
            Assert.Equal([SystemLanguage.English], languages.m_textFiles.Select(t => t.m_systemLanguage));
            Assert.True(game.LogLines.Contains("[1].fiel: unknown field"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_vehicle_kit_refuses_a_tuning_field_it_does_not_have()
    {
        // This reader throws InvalidDataException and puts the file name it was given in front of
        // the field path, also for a field nested inside "steering".
        var e = Assert.Throws<InvalidDataException>(() => TuningFile.ReadVehicle("""{ "mass": 7000, "steering": { "highSpeedSteerAngel": 6 } }""", "rig.json"));
        Assert.StartsWith("rig.json: steering.highSpeedSteerAngel: unknown field", e.Message);
        e = Assert.Throws<InvalidDataException>(() => TuningFile.ReadTrailer("""{ "mas": 5000 }""", "trailer.json"));
        Assert.StartsWith("trailer.json: mas: unknown field", e.Message);
    }

    /// <summary>
    /// Returns object because the readers produce different types and the callers only care whether
    /// reading succeeds. For a truck file, the other files the parser needs are taken as shipped,
    /// so a complaint can only concern the text under test. An unlisted file name throws.
    /// </summary>
    private static object Read(string file, string json)
    {
        string Shipped(string f) => File.ReadAllText(ContentPaths.Of(f));
        return file switch
        {
            "levels/levels.json" => LevelCatalog.Parse(json, "content/" + file),
            "city/shipmentstate.json" => CityLoader.Parse(json),
            "menu/map.json" => MenuMap.Parse(json, "content/" + file),
            "trucks/chassis.json" => TruckContent.Parse(json, Shipped("trucks/trailers.json")),
            "trucks/trailers.json" => TruckContent.Parse(Shipped("trucks/chassis.json"), json),
            "trucks/accessories.json" => TruckContent.Parse(Shipped("trucks/chassis.json"), Shipped("trucks/trailers.json"), json),
            _ => throw new ArgumentException(file),
        };
    }

    /// <summary>The shipped file with the member <paramref name="name"/> (JSON <paramref name="value"/>) added to the object at <paramref name="holder"/>.</summary>
    private static string WithField(string file, string holder, string name, string value)
    {
        var root = JsonNode.Parse(File.ReadAllText(ContentPaths.Of(file)), documentOptions: s_json)!;
        var node = root;
        // Walks the path one dotted step at a time. "chassis[2]" first enters the member "chassis"
        // and then element 2, while "[2]" has no name before the bracket and indexes the current
        // array directly. An empty holder yields no steps and leaves the root.
        foreach (var step in holder.Split('.', StringSplitOptions.RemoveEmptyEntries))
        {
            var open = step.IndexOf('[');
            if (open != 0) node = node[open < 0 ? step : step[..open]]!;
            if (open >= 0) node = node[int.Parse(step[(open + 1)..^1])]!;
        }
        var obj = node.AsObject();
        // An existing name would be overwritten below and no longer be an unknown field, so the
        // helper stops instead of letting a test check the wrong thing.
        if (obj.ContainsKey(name)) throw new ArgumentException($"{file}: {holder} already has {name}");
        // The value is JSON text, so a string has to bring its own quotes, as in "\"left\"".
        obj[name] = JsonNode.Parse(value);
        return root.ToJsonString();
    }
}
