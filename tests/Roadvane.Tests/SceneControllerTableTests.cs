/*
 * Checks two loads that cannot succeed: a scene listed in the controller's table but unknown to
 * the game, and a scene whose build throws. Either way the player stays in Launcher and the
 * loading overlay comes down. The failures surface while the load runs, so the tests step a few
 * frames before checking.
 */
using Roadvane.Services;
using Roadvane.TestKit;
using UtilityScripts;

namespace Roadvane.Tests;

public class SceneControllerTableTests
{
    [Fact]
    public void Scene_in_the_table_that_the_game_does_not_have_is_logged_and_the_overlay_comes_down()
    {
        using var game = new TestGame();
        SceneController sc = null!;
        game.LoadScene("Launcher", s => sc = ServiceOverlays.CreateSceneController(s));
        // The table entry gets the name past the controller's own check, so the load is attempted
        // and fails later. Without it the request would be turned down at once with a warning.
        sc.scenes.Add(new SceneController.Scenes { id = 7, name = "Garage" });
        game.ExpectLogged("Scene 'Garage' is not known");
        sc.LoadSceneFadeOut("Garage", -1, true);
        game.Step(3);
        Assert.True(game.LogLines.Contains("Garage", Microsoft.Extensions.Logging.LogLevel.Error));
        Assert.False(sc.loading!.ActiveSelf);
        Assert.True(SceneController.Is("Launcher"));
    }

    [Fact]
    public void Scene_that_fails_to_build_leaves_the_player_in_the_old_scene_without_the_overlay()
    {
        using var game = new TestGame();
        SceneController sc = null!;
        // The scene is registered, so loading begins normally and breaks only during the build.
        // Two messages follow, one for the build and one for the abandoned load.
        game.AddScene("Menu", _ => throw new InvalidOperationException("broken content"));
        game.LoadScene("Launcher", s => sc = ServiceOverlays.CreateSceneController(s));
        game.ExpectLogged("Building scene 'Menu' failed");
        game.ExpectLogged("scene 'Menu' failed to load; staying in 'Launcher'");
        sc.LoadSceneFadeOut("Menu", -1, false);
        game.Step(5);
        Assert.True(SceneController.Is("Launcher"));
        Assert.False(sc.loading!.ActiveSelf);
        Assert.True(game.LogLines.Contains("failed to load"));
    }
}
