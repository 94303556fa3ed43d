/*
 * Checks that an asynchronous scene load runs its builder's iterator to the end and does not stop
 * at a reported progress of 1. The builder logs each stage, and the test steps the game until the
 * load operation is done.
 */
using Roadvane.TestKit;

namespace Roadvane.Engine.Tests;

public class SceneBuildingTests
{
    private sealed class StepBuilder(List<string> log) : ISceneBuilder
    {
        public IEnumerable<float> Build(Scene scene)
        {
            log.Add("first");
            yield return 1f; // reports done early
            log.Add("second");
            // Created after the first report of 1, so finding this object proves that the code
            // behind that yield ran.
            scene.CreateRoot("Late");
            yield return 1f;
        }
    }

    [Fact]
    public void A_builder_runs_to_its_end_even_when_it_reports_full_progress_early()
    {
        using var game = new TestGame();
        var log = new List<string>();
        game.Host.Scenes.Register("S", new StepBuilder(log));
        var op = game.Host.Scenes.LoadAsync("S")!;
        game.StepUntil(() => op.IsDone, 10);
        Assert.Equal(new[] { "first", "second" }, log);
        Assert.NotNull(game.Scene.Find("Late"));
    }
}
