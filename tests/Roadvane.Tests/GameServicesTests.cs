/*
 * Starts the whole game headless through GameApp.Configure and checks that one set of services
 * reaches the scenes, the menu and the missions. Start does the shared work: it picks the scene,
 * steps frames until loading is done and returns the services the game was given. Each test then
 * varies the options (notifications, content, camera view, menu page) and reads the outcome from
 * the scene tree, the drawn texts or the log. Tests of broken content write a damaged file to a
 * folder of their own and point the content at it.
 */
using Microsoft.Extensions.Logging;
using Roadvane.Content;
using Roadvane.Engine;
using Roadvane.Gameplay;
using Roadvane.Platform;
using Roadvane.Services;
using Roadvane.Startup;
using Roadvane.TestKit;
using UtilityScript;
using UtilityScripts;

namespace Roadvane.Tests;

/// <summary>The run's services as the game makes them and as the scene builders hand them on.</summary>
public sealed class GameServicesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own client and
    /// host, and Dispose ends them before the next one starts.
    /// </summary>
    private readonly ClientTestGame _client = new();

    public void Dispose() => _client.Dispose();

    private TestGame Game => _client.Game;

    /// <summary>
    /// The scene argument replaces any StartScene in the given options, so callers set only what
    /// differs from the defaults. Loading advances with the game's frames, hence the stepping until
    /// it is done; the further frame lets the new scene run once before a test looks at it.
    /// </summary>
    private GameServices Start(string scene, GameAppOptions? options = null)
    {
        var start = GameApp.Configure(Game.Host, (options ?? new GameAppOptions()) with { StartScene = scene }, out var services);
        Game.StepUntil(() => start.IsDone);
        Game.Step();
        return services;
    }

    [Fact]
    public void The_game_makes_one_set_of_services_over_its_host_and_offline_platform()
    {
        var services = Start("Launcher");

        Assert.IsType<AppGameShell>(services.Shell);
        // Compares references, not values: asking again for the settings of the same preferences
        // has to yield the very object the services carry, or listeners on one would miss changes
        // made through the other.
        Assert.Same(StoredSettings.Of(Game.Host.Preferences), services.Settings);
        Assert.Same(UnavailableGameBackend.Instance, services.Platform.Backend);
        Assert.Same(UnavailableAdNetwork.Instance, services.Platform.Ads);
        Assert.Same(UnavailableLocalNotifications.Instance, services.Platform.Notifications);
        Assert.Equal(ContentRoot.Path, services.Content.Folder);
        Assert.Same(services.Content.Languages, Localization.Instance!.m_languages);
        Assert.Same(services, Game.Scene.Find("Launcher")!.GetComponent<Launcher>()!.services);
        Assert.Same(services, Game.Scene.Find("Launcher")!.GetComponent<Authentication>()!.services);
    }

    [Fact]
    public void With_the_desktop_notifications_a_quit_leaves_the_return_reminders_in_the_data_folder_for_the_next_start()
    {
        using var data = new NotificationFolder();
        var services = Start("Launcher", new GameAppOptions { Notifications = data.Open(), DesktopNotifier = new DBusNotifier(busAddress: null) });
        Assert.IsType<DesktopLocalNotifications>(services.Platform.Notifications);

        Game.Host.Quit();

        // Opens the folder a second time, as a next start would, so the reminders are read back
        // from what the quit left there and not from the first object's memory.
        var kept = data.Open().Pending;
        Assert.Equal([("Roadvane", NotificationFolder.Start.AddHours(24)), ("Roadvane", NotificationFolder.Start.AddHours(48))],
            kept.Select(n => (n.Title, n.DueUtc)));
        // The ids are kept in the settings too, in the same order as the pending list: the 24-hour
        // reminder first, then the 48-hour one.
        Assert.Equal((kept[0].Id, kept[1].Id), services.Settings.Reminders.Value);
        Assert.NotNull(Game.Scene.Host.Scenes.Persistent.Find(nameof(NotificationDelivery)));
    }

    [Fact]
    public void The_map_shows_the_deliveries_of_the_content_it_is_given()
    {
        // The city names deliberately disagree with the enum values (Lyon against Paris, Graz
        // against Vienna), so a marker reading "Lyon" proves the text comes from cityName.
        var levels = new List<Level>
        {
            new() { id = 0, cityName = "Lyon", cityEnum = City_Enum.Paris, payment = 120, deliveryTime = 90, deliveryType = "FOOD" },
            new() { id = 1, cityName = "Graz", cityEnum = City_Enum.Vienna, payment = 340, deliveryTime = 90, deliveryType = "GAS" },
        };
        Start("Menu", new GameAppOptions { MenuPage = "Map", Content = new GameContent(ContentRoot.Path) { Levels = levels } });

        const string markers = "Canvas/Pages/Page Map/" + Mappage.MarkersPath;
        Assert.Equal("Lyon", Game.Ui.TextOf(markers + "/Marker 0/Img City/Tx City"));
        Assert.Equal("340$", Game.Ui.TextOf(markers + "/Marker 1/Img MoneyBG/Tx Money"));
        // Exactly one marker per given level: with two levels, a leftover or template marker among
        // the children would make this three.
        Assert.Equal(2, Game.Ui.Find(markers).ChildCount);
    }

    [Fact]
    public void The_menu_and_the_levels_of_a_mission_share_the_levels_read_once()
    {
        var services = Start("Menu");
        // The manager is made by hand with the running game's services, standing in for the one a
        // mission scene would have, so both sides draw on the same content object.
        var manager = Game.Scene.CreateRoot("GamePlay").AddComponent(new LevelManager { services = services });

        Assert.Equal(15, manager.levels.Count);
        // Uses the level's id as its index, so this also holds the rule that level n stands at
        // position n of the content's list. Equal copies would not pass, as Same compares
        // references.
        Assert.All(manager.levels, l => Assert.Same(services.Content.Levels[l.id], l));
    }

    [Fact]
    public void Without_a_city_the_mission_drives_on_the_empty_plain()
    {
        Start("ShipmentState", new GameAppOptions { Content = new GameContent(ContentRoot.Path) { City = null } });

        Assert.NotNull(Game.Scene.Find("Ground Collider"));
        Assert.Null(Game.Scene.Find("City"));
        Assert.NotNull(Game.Scene.Find("Truck"));
        // Having no city is a valid setup and not a failure, so it must pass without even a
        // warning, unlike the broken file in the next test.
        Assert.DoesNotContain(Game.LogLines.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_broken_city_file_is_reported_and_the_mission_still_starts_on_the_plain()
    {
        using var folder = new ContentFolder();
        // The outer object is never closed, so the JSON cannot be parsed although the file exists
        // and can be read.
        folder.Write(GameContent.CityFile, """{"nodes":[]""");
        // Announced before the start, because the error is logged while Start is loading the
        // scene.
        Game.ExpectLogged("content/city/shipmentstate.json");

        Start("ShipmentState", new GameAppOptions { Content = new GameContent(folder.Path) });

        Assert.NotNull(Game.Scene.Find("Truck"));
        Assert.NotNull(Game.Scene.Find("Ground Collider"));
        // Single also fails on a second error line, so the one broken file must be reported once
        // only.
        var error = Assert.Single(Game.LogLines.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("content/city/shipmentstate.json", error.Message);
    }

    // file broken → the scene that first reads it, the error line, what the dialog names
    [Theory]
    [InlineData(GameContent.CityFile, "ShipmentState", "content/city/shipmentstate.json", "content/city/shipmentstate.json")]
    [InlineData(GameContent.LevelsFile, "Menu", "content/levels/levels.json", "content/levels/levels.json")]
    [InlineData(GameContent.ChassisFile, "ShipmentState", "Building scene 'ShipmentState' failed", "chassis.json")]
    public void A_broken_content_file_is_named_to_the_player_in_the_error_dialog(string file, string scene, string logged, string named)
    {
        using var folder = new ContentFolder();
        folder.Write(file, """{"broken":""");
        Game.ExpectLogged(logged);

        Start(scene, new GameAppOptions { Content = new GameContent(folder.Path) });

        var dialog = InGameNotification.Instance!;
        Assert.True(dialog.IsShown);
        // Cuts the placeholder out of the message and compares the rest as a prefix, which works
        // as long as {0} stands at the end of the text in the current language.
        Assert.StartsWith(Localization.GetText("content_broken").Replace("{0}", ""), dialog.m_txMsg!.Text);
        Assert.Contains(named, dialog.m_txMsg.Text);
    }

    // view → whether a fixed camera draws above the rig's, and where it stands
    [Theory]
    [InlineData(CityView.Rig, false, 0f)]
    [InlineData(CityView.Overview, true, 330f)]
    [InlineData(CityView.Street, true, 5f)]
    public void The_start_option_picks_the_camera_the_city_is_seen_from(CityView view, bool fixedCamera, float height)
    {
        // Leaves the city out because the camera's choice and height are checked without it, on
        // the plain.
        Start("ShipmentState", new GameAppOptions { View = view, Content = new GameContent(ContentRoot.Path) { City = null } });

        var camera = Game.Scene.Find("View Camera")?.GetComponent<Camera>();
        // For the rig's view the extra camera must be absent, and the test ends there; only the
        // two fixed views go on to the height and the main camera.
        Assert.Equal(fixedCamera, camera != null);
        if (camera == null) return;
        Assert.Equal(height, camera.Transform.Position.Y, 3);
        Assert.Same(camera, Camera.Main(Game.Host));
    }

    [Fact]
    public void Map_starting_a_delivery_stores_it_through_the_settings_and_tells_their_listeners()
    {
        // Levels 0 to 3 are put in the save slot before the menu loads, so the map finds level 3
        // in it when marker 3 is clicked.
        var slot = new LevelManager.SaveSlot { levelIds = [0, 1, 2, 3] };
        LevelManager.WriteSaveSlot(slot);
        var services = Start("Menu", new GameAppOptions { MenuPage = "Map" });
        var heard = new List<int>();
        // Subscribed only after the start, so the list holds just what the clicks below cause. The
        // expected [3] therefore means one change, carrying the chosen level, and no repeats.
        services.Settings.Route.Changed += heard.Add;

        Assert.True(Game.Ui.Click("Canvas/Pages/Page Map/" + Mappage.MarkersPath + "/Marker 3"));
        Assert.True(Game.Ui.Click("Canvas/Pages/Page Map/Img Content/Img Info/Btn Drive"));

        Assert.Equal([3], heard);
        Game.StepUntil(() => Game.Scene.Name == "ShipmentState", maxFrames: 400);
    }
}
