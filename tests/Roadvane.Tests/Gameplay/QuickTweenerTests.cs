using System.Numerics;
using Roadvane.TestKit;

namespace Roadvane.Tests.Gameplay;

public class QuickTweenerTests
{
    [Fact]
    public void A_heartbeat_reaches_its_scale_in_its_duration_and_comes_back()
    {
        using var game = new TestGame();
        QuickTweener tweener = null!;
        game.LoadScene("Pulse", scene =>
            tweener = scene.CreateRoot("Number").AddComponent(new QuickTweener { type = QuickTweener.TweenType.HearthBeat, duration = 0.5f, multiplier = 1.2f }));
        game.StepSeconds(0.48f);   // with the loading frame, half a second
        Assert.Equal(1.2f, tweener.Transform.LocalScale.X, 2);
        game.StepSeconds(0.5f);
        Assert.Equal(1f, tweener.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void A_spin_turns_its_turns_about_the_forward_axis_and_starts_again()
    {
        using var game = new TestGame();
        QuickTweener tweener = null!;
        game.LoadScene("Spin", scene =>
            tweener = scene.CreateRoot("Wheel").AddComponent(new QuickTweener { type = QuickTweener.TweenType.Rotate, duration = 1f, multiplier = 0.25f }));
        game.StepSeconds(0.48f);   // with the loading frame, half a second
        var half = Vector3.Transform(Vector3.UnitX, tweener.Transform.LocalRotation);
        Assert.Equal(MathF.Cos(MathF.PI / 4), half.X, 2);   // an eighth of a turn
        Assert.Equal(0f, half.Z, 3);
        game.StepSeconds(0.52f);
        var again = Vector3.Transform(Vector3.UnitX, tweener.Transform.LocalRotation);
        Assert.True(again.X > 0.99f, $"{again}");   // a quarter turn done, started again from the beginning
    }
}
