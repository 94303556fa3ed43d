/*
 * Checks that a tween sequence plays its parts and callbacks in order, and that killing it also
 * drops what has not finished. Both tests let two half-second parts drive one variable.
 */
using Roadvane.TestKit;

namespace Roadvane.Engine.Tests;

public class TweenSequenceTests
{
    [Fact]
    public void A_sequence_plays_its_parts_in_turn_each_from_where_the_last_left()
    {
        using var game = new TestGame();
        float x = 0;
        var log = new List<string>();
        var tw = game.Host.Tweens;
        var seq = tw.Sequence()
            .Append(tw.To(() => x, v => x = v, 10f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add($"mid {x:0}"))
            .Append(tw.To(() => x, v => x = v, -10f, 0.5f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add($"end {x:0}"));
        // The two parts add up to 1 s; the callback between them takes no time.
        Assert.Equal(1f, seq.Duration);
        game.Step(25); // 0.5 s
        Assert.Equal(10f, x, 3);
        game.Step(10); // 0.2 s into the second part
        // From 10 towards -10, two fifths of the way gives 10 - 8 = 2. A start value read when the
        // sequence was built would have been 0.
        Assert.Equal(2f, x, 3);
        game.Step(16);
        Assert.Equal(-10f, x, 3);
        Assert.Equal(new[] { "mid 10", "end -10" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Killing_a_sequence_stops_the_parts_still_to_come()
    {
        using var game = new TestGame();
        float x = 0;
        var tw = game.Host.Tweens;
        var seq = tw.Sequence()
            .Append(tw.To(() => x, v => x = v, 10f, 0.5f))
            .Append(tw.To(() => x, v => x = v, 20f, 0.5f));
        // Stops 0.1 s into the second part, so the kill hits a part in motion.
        game.StepSeconds(0.6f);
        seq.Kill();
        float held = x;
        game.StepSeconds(1f);
        Assert.Equal(held, x);
        Assert.Equal(0, tw.ActiveCount);
    }
}
