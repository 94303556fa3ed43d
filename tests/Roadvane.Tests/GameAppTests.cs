using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using Roadvane.TestKit;
using UtilityScript;

namespace Roadvane.Tests;

public class GameAppTests
{
    [Fact]
    public void Registers_the_three_scenes_and_starts_in_the_launcher()
    {
        using var game = new TestGame();

        var start = GameApp.Configure(game.Host, new GameAppOptions());
        game.StepUntil(() => start.IsDone);

        Assert.Equal(["Launcher", "Menu", "ShipmentState"], game.Host.Scenes.SceneNames.Order());
        Assert.Equal("Launcher", game.Scene.Name);
    }

    [Fact]
    public void Unknown_start_scene_is_refused_with_the_known_names()
    {
        using var game = new TestGame();

        var e = Assert.Throws<ArgumentException>(() => GameApp.Configure(game.Host, new GameAppOptions { StartScene = "Garage" }));

        Assert.Contains("'Garage'", e.Message);
        Assert.Contains("ShipmentState", e.Message);
    }

    [Fact]
    public void Launcher_moves_on_to_the_menu_after_a_moment()
    {
        using var game = new TestGame();
        GameApp.Configure(game.Host, new GameAppOptions());

        game.StepSeconds(LauncherSceneBuilder.SecondsBeforeMenu / 2);
        Assert.Equal("Launcher", game.Scene.Name);
        game.StepUntil(() => game.Scene.Name == "Menu", maxFrames: 200);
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
        Assert.DoesNotContain(game.LogLines.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Mission_stand_in_is_a_city_of_thousands_of_boxes_with_a_moving_truck()
    {
        using var game = new TestGame();
        var start = GameApp.Configure(game.Host, new GameAppOptions { StartScene = "ShipmentState" });
        game.StepUntil(() => start.IsDone);
        var truck = game.Scene.Find("Truck")!;
        var before = truck.Transform.Position;

        game.StepSeconds(1);

        Assert.True(game.Scene.FindAll<MeshRenderer>().Count > 2000);
        Assert.True(truck.Transform.Position.Z > before.Z + 5);
    }
}
