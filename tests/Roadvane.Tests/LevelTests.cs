/*
 * Checks how levels unlock, how routes are switched on, how the save slot is stored and how the
 * level file is validated. Unlock rules run on plain SaveSlot objects. Route tests build a scene
 * through BuildRoutes and inspect the start and end objects themselves. Save slot tests create a
 * TestGame first, because LevelManager's static methods work on that game's preferences. Level
 * file tests pass JSON text or a path to LevelCatalog and compare the file and field named by the
 * exception.
 */
using Roadvane.Content;
using Roadvane.Engine;
using Roadvane.Gameplay;
using Roadvane.TestKit;
using UtilityScript;

namespace Roadvane.Tests;

public class LevelTests
{
    // completed route, route count, unlocked before → unlocked after
    [Theory]
    [InlineData(0, 5, "0", "0,1", true)]
    [InlineData(0, 5, "0,1", "0,1", false)]
    [InlineData(4, 5, "0,1,2,3,4", "0,1,2,3,4", false)]
    [InlineData(4, 5, "0,4", "0,4", false)]
    [InlineData(2, 5, "0,3", "0,3", false)]
    [InlineData(2, 5, "0,1,2", "0,1,2,3", true)]
    [InlineData(14, 15, "0", "0", false)]
    public void Completing_a_route_unlocks_the_next_level_wrapping_to_zero(int completed, int count, string before, string after, bool isNewExpected)
    {
        // The next level is (completed + 1) modulo count: 0 of 5 gives 1, while 4 of 5 and 14 of
        // 15 wrap to 0. The result is true only if that id was not yet in the list, so a wrap to
        // the level 0 already held reports nothing new.
        var slot = new LevelManager.SaveSlot { levelIds = before.Split(',').Select(int.Parse).ToList() };
        bool isNew = slot.UnlockNext(completed, count);
        Assert.Equal(after, string.Join(',', slot.levelIds));
        Assert.Equal(isNewExpected, isNew);
    }

    [Fact]
    public void New_save_slot_holds_level_zero_and_add_level_keeps_no_duplicates()
    {
        var slot = new LevelManager.SaveSlot();
        Assert.Equal([0], slot.levelIds);
        Assert.False(slot.IsNewLevel(0));
        Assert.True(slot.IsNewLevel(1));
        slot.AddLevel(1);
        slot.AddLevel(1);
        Assert.Equal([0, 1], slot.levelIds);
    }

    /// <summary>
    /// Returns the points as one flat list in which route i has its start at 2 * i and its end at 2
    /// * i + 1; route 1 is at 2 and 3. The scene callback has run by the time LoadScene returns, so
    /// manager is set.
    /// </summary>
    private static (LevelManager Manager, List<GameObject> Points) BuildRoutes(TestGame game, int count)
    {
        LevelManager manager = null!;
        var points = new List<GameObject>();
        game.LoadScene("ShipmentState", scene =>
        {
            var go = scene.CreateRoot("GamePlay");
            manager = go.AddComponent<LevelManager>();
            for (int i = 0; i < count; i++)
            {
                var start = scene.CreateRoot($"Start {i}");
                var end = scene.CreateRoot($"End {i}");
                points.Add(start);
                points.Add(end);
                manager.AddRoute(start, end);
            }
        });
        return (manager, points);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void SetCurrent_activates_only_the_chosen_route(int id)
    {
        using var game = new TestGame();
        var (manager, points) = BuildRoutes(game, 5);
        var route = manager.SetCurrent(id);
        Assert.NotNull(route);
        Assert.Equal(id, route!.id);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(i == id, points[2 * i].ActiveSelf);
            Assert.Equal(i == id, points[2 * i + 1].ActiveSelf);
        }
    }

    /// <summary>
    /// Five routes have the ids 0 to 4, so 5 is the first one past the end. Negative ids get the
    /// same log message as ids that are too large.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void SetCurrent_outside_the_routes_is_logged_and_changes_nothing(int id)
    {
        using var game = new TestGame();
        var (manager, points) = BuildRoutes(game, 5);
        // Selects a valid route first, so there is a state that a bad id could disturb; points 2
        // and 3 must still be the active ones afterwards.
        manager.SetCurrent(1);
        game.ExpectLogged("Given route id greater than length of list.");
        Assert.Null(manager.SetCurrent(id));
        Assert.True(game.LogLines.Contains("Given route id greater than length of list."));
        Assert.Equal([false, false, true, true, false, false, false, false, false, false], points.Select(p => p.ActiveSelf));
    }

    [Fact]
    public void DeleteAt_destroys_the_route_objects_and_removes_it()
    {
        using var game = new TestGame();
        var (manager, points) = BuildRoutes(game, 3);
        manager.DeleteAt(1);
        Assert.True(points[2].IsDestroyed);
        Assert.True(points[3].IsDestroyed);
        Assert.Equal(2, manager.routes.Count);
    }

    [Fact]
    public void Save_slot_is_absent_for_a_new_player_and_round_trips_encoded()
    {
        using var game = new TestGame();
        Assert.Equal([0], LevelManager.ReadSaveSlot().levelIds);
        // Reading falls back to a new slot without storing it, so the key is still absent after
        // the read.
        Assert.False(game.Host.Preferences.HasKey("#saveslot"));
        Assert.Equal(0, LevelManager.ReadChosenRoute());

        var slot = new LevelManager.SaveSlot();
        slot.UnlockNext(0, 15);
        LevelManager.WriteSaveSlot(slot);
        // Pins the stored text itself. Renaming levelIds would still pass the round trip below,
        // but would fail here.
        Assert.Equal("{\"levelIds\":[0,1]}", Storage.FromEncodedJSON(game.Host.Preferences.GetString("#saveslot")));
        Assert.Equal([0, 1], LevelManager.ReadSaveSlot().levelIds);
    }

    [Fact]
    public void Unreadable_save_slot_reads_as_new()
    {
        using var game = new TestGame();
        // The space and the exclamation mark keep this from being base64 text, so decoding fails
        // and the reader returns a new slot in place of an exception.
        game.Host.Preferences.SetString("#saveslot", "not base64 !");
        Assert.Equal([0], LevelManager.ReadSaveSlot().levelIds);
    }

    [Fact]
    public void Shipped_levels_cover_every_city_with_rising_payments()
    {
        var levels = LevelCatalog.LoadDefault();
        Assert.Equal(15, levels.Count);
        // Both sides are sorted, so this demands each city exactly once and says nothing about the
        // order in the file.
        Assert.Equal(Enum.GetValues<City_Enum>().OrderBy(c => c), levels.Select(l => l.cityEnum).OrderBy(c => c));
        Assert.All(levels, l => Assert.Equal(levels.IndexOf(l), l.id));
        // Compares the payments with their own sorted copy, so they may not fall from one level to
        // the next, but equal neighbours would pass.
        Assert.Equal(levels.Select(l => l.payment).Order(), levels.Select(l => l.payment));
        Assert.InRange(levels[0].payment, 100, 200);
        Assert.InRange(levels[^1].payment, 850, 950);
        Assert.All(levels, l => Assert.InRange(l.deliveryTime, 120, 300));
        Assert.Equal(["FOOD", "CEMENT", "CARS", "BULLDOZER", "GAS", "FOOD"], levels.Take(6).Select(l => l.deliveryType));
    }

    /// <summary>
    /// One valid entry, placed before a broken one to show that the error carries the index of the
    /// bad entry, [1].
    /// </summary>
    private const string Good = """{"id":0,"cityName":"Paris","cityEnum":"Paris","payment":150,"deliveryTime":120,"deliveryType":"FOOD"}""";

    /// <summary>
    /// The field is empty when the document as a whole is not a readable list; otherwise it holds
    /// the entry's index and, if known, the property. An id must equal its position, a cityEnum
    /// must be a name although "3" would parse as an enum number, a payment of "150" in quotes is
    /// not converted, and 0 is refused.
    /// </summary>
    [Theory]
    [InlineData("{", "")]
    [InlineData("{}", "")]
    [InlineData("[" + Good + ",1]", "[1]")]
    [InlineData("""[{"id":0,"cityName":"Paris","cityEnum":"Paris","payment":150,"deliveryType":"FOOD"}]""", "[0].deliveryTime")]
    [InlineData("""[{"id":1,"cityName":"Paris","cityEnum":"Paris","payment":150,"deliveryTime":120,"deliveryType":"FOOD"}]""", "[0].id")]
    [InlineData("""[{"id":0,"cityName":"Paris","cityEnum":"Oslo","payment":150,"deliveryTime":120,"deliveryType":"FOOD"}]""", "[0].cityEnum")]
    [InlineData("""[{"id":0,"cityName":"Paris","cityEnum":"3","payment":150,"deliveryTime":120,"deliveryType":"FOOD"}]""", "[0].cityEnum")]
    [InlineData("""[{"id":0,"cityName":"Paris","cityEnum":"Paris","payment":"150","deliveryTime":120,"deliveryType":"FOOD"}]""", "[0].payment")]
    [InlineData("""[{"id":0,"cityName":"Paris","cityEnum":"Paris","payment":0,"deliveryTime":120,"deliveryType":"FOOD"}]""", "[0].payment")]
    [InlineData("""[{"id":0,"cityName":"Paris","cityEnum":"Paris","payment":150,"deliveryTime":120,"deliveryType":"WOOD"}]""", "[0].deliveryType")]
    public void Broken_level_file_names_the_file_and_the_field(string json, string field)
    {
        var e = Assert.Throws<ContentException>(() => LevelCatalog.Parse(json, "content/levels/levels.json"));
        Assert.Equal(field, e.Field);
        // With an empty field this checks just the path and the colon after it.
        Assert.StartsWith("content/levels/levels.json: " + field, e.Message);
    }

    [Fact]
    public void Missing_level_file_is_reported_with_its_path()
    {
        // The first argument is the path to open, the second the name for error reports; the
        // exception must carry the second.
        var e = Assert.Throws<ContentException>(() => LevelCatalog.Load("/nonexistent/levels.json", "content/levels/levels.json"));
        Assert.Equal("content/levels/levels.json", e.File);
    }
}
