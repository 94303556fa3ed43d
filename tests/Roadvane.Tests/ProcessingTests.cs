/*
 * Checks the busy overlay: Wait shows it and returns an action that hides it, and a time-out in
 * game time hides it otherwise. Build makes the small object tree the overlay needs, and the
 * static Wait then finds the component in it. The tests step to just before and just after a
 * time-out to pin it down.
 */
using Roadvane.Engine;
using Roadvane.TestKit;
using UtilityScripts;

namespace Roadvane.Tests;

public class ProcessingTests
{
    private static Processing Build(TestGame game)
    {
        Processing p = null!;
        game.LoadScene("Launcher", s =>
        {
            var root = s.CreateRoot("Processing");
            var canvas = root.AddChild("Process Canvas");
            canvas.AddChild("Indicator");
            canvas.SetActive(false);
            // Added last, so that the canvas and indicator it looks up already exist.
            p = root.AddComponent<Processing>();
        });
        return p;
    }

    [Fact]
    public void Overlay_removes_itself_after_ten_seconds_of_game_time()
    {
        using var game = new TestGame();
        var p = Build(game);
        Processing.Wait();
        Assert.True(p.IsShown);
        game.StepSeconds(9.9f);
        Assert.True(p.IsShown);
        // Brings the total to 10.1 seconds, just past the time-out.
        game.StepSeconds(0.2f);
        Assert.False(p.IsShown);
        Assert.Null(p.timer);
    }

    [Fact]
    public void Time_out_and_indicator_stand_still_while_the_game_is_paused()
    {
        using var game = new TestGame();
        var p = Build(game);
        Processing.Wait();
        game.StepSeconds(1);
        var turned = p.m_transIndicator!.LocalRotation;
        Assert.NotEqual(System.Numerics.Quaternion.Identity, turned);

        game.Time.TimeScale = 0;
        game.StepSeconds(30);
        Assert.True(p.IsShown);
        Assert.Equal(turned, p.m_transIndicator.LocalRotation);

        game.Time.TimeScale = 1;
        // One second before the pause plus 9.1 after it makes 10.1; the 30 paused seconds do not
        // count.
        game.StepSeconds(9.1f);
        Assert.False(p.IsShown);
    }

    [Fact]
    public void Any_stop_action_hides_the_overlay_and_running_it_twice_is_harmless()
    {
        using var game = new TestGame();
        var p = Build(game);
        var first = Processing.Wait();
        game.StepSeconds(5);
        var second = Processing.Wait(); // moves the time-out to 10 s from now
        // Now 11 seconds after the first Wait but only 6 after the second, so the overlay shows
        // that the earlier time-out was replaced.
        game.StepSeconds(6);
        Assert.True(p.IsShown);
        // Waits are not counted: the first stop hides the overlay although the second is still
        // outstanding.
        first();
        Assert.False(p.IsShown);
        first();
        second();
        Assert.False(p.IsShown);
    }

    [Fact]
    public void Wait_with_its_own_time_out()
    {
        using var game = new TestGame();
        var p = Build(game);
        Processing.Wait(0.5f);
        game.StepSeconds(0.6f);
        Assert.False(p.IsShown);
    }

    [Fact]
    public void Wait_without_an_overlay_returns_a_harmless_stop()
    {
        using var game = new TestGame();
        // No overlay was built, so Wait logs that and still returns an action the caller can run
        // without a null check.
        var stop = Processing.Wait();
        stop();
        Assert.True(game.LogLines.Contains("no busy overlay"));
    }
}
