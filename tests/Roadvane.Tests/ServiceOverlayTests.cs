/*
 * Creates the service overlays while one scene loads, moves on to an empty scene, and checks that
 * the three overlay singletons outlive the change and that their canvases keep a fixed drawing
 * order.
 */
using Roadvane.Engine;
using Roadvane.Services;
using Roadvane.TestKit;
using UtilityScripts;

namespace Roadvane.Tests;

public class ServiceOverlayTests
{
    [Fact]
    public void Overlays_sit_on_root_canvases_above_the_scenes_and_survive_scene_changes()
    {
        using var game = new TestGame();
        game.LoadScene("Launcher", ServiceOverlays.CreateAll);
        // This scene creates nothing, so an instance found afterwards must come from the first
        // load.
        game.LoadScene("Menu", _ => { });
        Assert.NotNull(SceneController.Instance);
        Assert.NotNull(Processing.Instance);
        Assert.NotNull(InGameNotification.Instance);
        var orders = new[] { SceneController.Instance!.GetComponent<Canvas>()!, Processing.Instance!.GetComponent<Canvas>()!, InGameNotification.Instance!.GetComponent<Canvas>()! }
            .Select(c => c.SortOrder).ToArray();
        Assert.All(orders, o => Assert.True(o >= 900));
        Assert.True(orders[2] > orders[1] && orders[1] > orders[0]); // dialog above busy overlay above loading screen
        Assert.NotNull(Processing.Instance.m_transIndicator);
    }
}
