/*
 * Runs the configured application in a headless test game and checks what a player would meet: the
 * registered scenes, refused start options, the offline route out of the launcher, the driveable
 * mission and the menu's first step. Tests call GameApp.Configure, then step frames by hand, since
 * scene loading and physics advance only with the host; the returned start operation tells when
 * the first scene is ready.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using Roadvane.Startup;
using Roadvane.TestKit;
using UtilityScripts;

namespace Roadvane.Tests;

public class GameAppTests
{
    [Fact]
    public void Registers_the_three_scenes_and_starts_in_the_launcher()
    {
        using var game = new TestGame();

        var start = GameApp.Configure(game.Host, new GameAppOptions());
        game.StepUntil(() => start.IsDone);

        // Sorted before comparing, so the order of registration does not matter.
        Assert.Equal(["Launcher", "Menu", "ShipmentState"], game.Host.Scenes.SceneNames.Order());
        Assert.Equal("Launcher", game.Scene.Name);
    }

    [Fact]
    public void Unknown_start_scene_is_refused_with_the_known_names()
    {
        using var game = new TestGame();

        // The exception comes straight out of Configure, before any frame is stepped.
        var e = Assert.Throws<ArgumentException>(() => GameApp.Configure(game.Host, new GameAppOptions { StartScene = "Garage" }));

        Assert.Contains("'Garage'", e.Message);
        Assert.Contains("ShipmentState", e.Message);
    }

    [Theory]
    [InlineData("garage")]
    [InlineData("FreeCoins")]
    [InlineData("7")]
    public void Unknown_menu_page_is_refused_with_the_page_names(string page)
    {
        using var game = new TestGame();

        // Names must match exactly: "garage" fails on its case alone, and "7" fails although
        // Enum.TryParse would accept a number.
        var e = Assert.Throws<ArgumentException>(() => GameApp.Configure(game.Host, new GameAppOptions { StartScene = "Menu", MenuPage = page }));

        Assert.Contains($"'{page}'", e.Message);
        Assert.Contains("Homepage, Company, Spin, Rank, DailyGift, Garage, Map, Settings, Free", e.Message);
    }

    [Fact]
    public void Without_a_backend_the_launcher_offers_a_free_drive()
    {
        using var game = new TestGame();
        GameApp.Configure(game.Host, new GameAppOptions());

        // The notification appears some frames after the start, so the test waits for it; the
        // frame limit bounds the wait.
        game.StepUntil(() => InGameNotification.Instance is { IsShown: true }, maxFrames: 200);
        Assert.Equal(Localization.GetText("play_offline"), InGameNotification.Instance!.m_txMsg!.Text);
        // An active yes button shows that this is a question with a choice.
        Assert.True(InGameNotification.Instance.m_btnYes!.GameObject.ActiveSelf);

        // Calls the handler of the first action directly, not through a UI click, and then waits
        // for the scene change it sets off.
        InGameNotification.Instance.OnPressedAct1();
        game.StepUntil(() => game.Scene.Name == "ShipmentState", maxFrames: 400);
        Assert.False(Database.IsLoggedIn());
    }

    [Theory]
    [InlineData("Launcher")]
    [InlineData("Menu")]
    [InlineData("ShipmentState")]
    public void Each_scene_has_a_camera_a_light_and_shapes_to_draw(string scene)
    {
        using var game = new TestGame();
        var start = GameApp.Configure(game.Host, new GameAppOptions { StartScene = scene });
        game.StepUntil(() => start.IsDone);
        game.Step(5);

        Assert.Equal(scene, game.Scene.Name);
        Assert.NotNull(Camera.Main(game.Host));
        Assert.NotEmpty(game.Scene.FindAll<Light>());
        Assert.NotEmpty(game.Scene.FindAll<MeshRenderer>());
        // A scene that loads but logs a warning or worse fails here too.
        Assert.DoesNotContain(game.LogLines.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Mission_scene_is_the_shipped_city_with_a_truck_the_keys_drive()
    {
        using var game = new TestGame();
        var start = GameApp.Configure(game.Host, new GameAppOptions { StartScene = "ShipmentState" });
        game.StepUntil(() => start.IsDone);
        game.StepSeconds(0.5f); // settle on the springs
        var truck = game.Scene.Find("Truck")!.Transform;
        var from = truck.Position;
        var forward = truck.Forward;
        // The starting axes are copied before any key is pressed, because both checks below
        // measure against the original heading.
        var right = truck.Right;

        game.Host.Input.SetKey(Key.Up, true);
        game.StepSeconds(3);
        // The dot product counts only the distance along the starting heading, so sliding sideways
        // or dropping on the springs does not pass as driving.
        Assert.True(Vector3.Dot(truck.Position - from, forward) > 3, $"moved {truck.Position - from}");
        // The rig starts on the right-hand lane beside the kerb rail, so it turns left across the open road.
        game.Host.Input.SetKey(Key.Left, true);
        game.StepSeconds(2);

        // Minus right is the starting left, so the value is the sine of the turn when level: 0.1
        // means roughly six degrees to the left. The up key is still held, which keeps the truck
        // rolling while it steers.
        Assert.True(Vector3.Dot(truck.Forward, -right) > 0.1f, $"forward {truck.Forward} after steering left, right was {right}");
        Assert.NotNull(game.Scene.Find("City"));
        Assert.True(game.Scene.FindAll<MeshRenderer>().Count > 2000);
        Assert.False(game.LogLines.Contains("could not be loaded"));
    }

    [Fact]
    public void Menu_opens_on_the_home_page_whose_drive_button_leads_to_the_map()
    {
        using var game = new TestGame();
        var start = GameApp.Configure(game.Host, new GameAppOptions { StartScene = "Menu" });
        game.StepUntil(() => start.IsDone);
        game.Step();

        Assert.True(game.Ui.Click("Canvas/Pages/Page Homepage/Img Company/Btn LetsDrive"));
        Assert.True(game.Ui.Find("Canvas/Pages/Page Map").ActiveSelf);
        // Checked together with the map page, so that opening a page without closing the previous
        // one fails.
        Assert.False(game.Ui.Find("Canvas/Pages/Page Homepage").ActiveSelf);
    }
}
