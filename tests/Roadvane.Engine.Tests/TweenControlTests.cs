/*
 * Checks stopping a running tween by its id, and rewinding one so that it waits for Play. Each
 * test animates a local variable through a getter and a setter and steps the game to a known
 * moment.
 */
using Roadvane.TestKit;

namespace Roadvane.Engine.Tests;

public class TweenControlTests
{
    [Theory]
    // complete, runOnComplete -> value after kill at half way (0 -> 10 linear), completion ran
    [InlineData(false, false, 5f, false)]
    [InlineData(false, true, 5f, true)]
    [InlineData(true, false, 10f, true)]
    public void Kill_by_id_stops_jumps_or_just_reports_completion(bool complete, bool runOnComplete, float expected, bool ran)
    {
        using var game = new TestGame();
        float x = 0;
        bool done = false;
        var t = game.Host.Tweens.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => done = true);
        game.StepSeconds(0.5f);
        Assert.True(game.Host.Tweens.Kill(t.Id, complete, runOnComplete));
        Assert.Equal(expected, x, 3);
        Assert.Equal(ran, done);
        Assert.False(game.Host.Tweens.IsTweening(t.Id));
        // Once killed, the id no longer matches a tween, so a second kill reports false.
        Assert.False(game.Host.Tweens.Kill(t.Id));
    }

    [Fact]
    public void Rewind_puts_the_start_back_and_waits_for_play()
    {
        using var game = new TestGame();
        float x = 3;
        // Endless loops keep the tween from finishing by itself, so a value that stands still can
        // only come from Rewind.
        var t = game.Host.Tweens.To(() => x, v => x = v, 10f, 1f).SetLoops(-1, LoopType.Yoyo);
        game.StepSeconds(0.3f);
        t.Rewind();
        Assert.Equal(3f, x);
        game.StepSeconds(0.5f);
        Assert.Equal(3f, x);
        t.Play();
        game.Step();
        Assert.InRange(x, 3.01f, 10f);
    }
}
