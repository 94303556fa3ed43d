/*
 * Checks the transform shortcuts for rotating and scaling by stepping a TestGame to chosen moments
 * of each animation and reading the transform.
 */
using System.Numerics;
using Roadvane.TestKit;

namespace Roadvane.Engine.Tests;

public class TweenShortcutTests
{
    [Fact]
    public void Rotate_by_a_full_turn_spins_and_rotate_to_takes_the_short_way()
    {
        using var game = new TestGame();
        GameObject? made = null;
        game.LoadScene("S", s => made = s.CreateRoot("Spinner"));
        var go = made!;
        go.Transform.DoRotateBy(new Vector3(0, 0, 360), 1f).SetEase(Ease.Linear);
        game.StepSeconds(0.5f);
        Assert.Equal(180f, go.Transform.LocalEulerAngles.Z, 1);
        game.StepSeconds(0.6f);
        // Compared as an angle difference, because a finished turn may read as 0 or as almost 360.
        Assert.Equal(0f, MathUtil.DeltaAngle(0, go.Transform.LocalEulerAngles.Z), 1);

        go.Transform.LocalEulerAngles = new Vector3(0, 350, 0);
        go.Transform.DoRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        game.StepSeconds(0.5f);
        // From 350 to 10 the short way is 20 degrees and passes 0 at half time; the long way would
        // be at 180.
        Assert.Equal(0f, MathUtil.DeltaAngle(0, go.Transform.LocalEulerAngles.Y), 1);
    }

    [Fact]
    public void Yoyo_scale_bounce_returns_to_its_start()
    {
        using var game = new TestGame();
        GameObject? made = null;
        game.LoadScene("S", s => made = s.CreateRoot("Btn"));
        var t = made!.Transform;
        bool done = false;
        t.DoScale(1.4f, 0.125f).SetEase(Ease.OutQuad).SetLoops(4, LoopType.Yoyo).OnComplete(() => done = true);
        game.Step(6); // 0.12 s: nearly out
        Assert.Equal(1.4f, t.LocalScale.X, 2);
        // Four passes of 0.125 s take 0.5 s, and 0.52 s have now been stepped. An even number of
        // yoyo passes ends at the starting scale.
        game.StepSeconds(0.4f);
        Assert.True(done);
        Assert.Equal(Vector3.One, t.LocalScale);
    }
}
