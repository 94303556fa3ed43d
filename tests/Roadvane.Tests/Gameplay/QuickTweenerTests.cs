/*
 * Runs a tweener for a known time and compares its scale or rotation with the value expected at
 * that moment. Both tests begin with the same helper, which stops about half a second in, and then
 * step on to see the return or the restart.
 */
using System.Numerics;
using Roadvane.TestKit;

namespace Roadvane.Tests.Gameplay;

public sealed class QuickTweenerTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>A tweener on its own object, started, and stepped half a second (with the loading frame).</summary>
    private QuickTweener HalfASecondOf(QuickTweener.TweenType type, float duration, float multiplier)
    {
        QuickTweener tweener = null!;
        _game.LoadScene("Tween", scene =>
            tweener = scene.CreateRoot("Tweened").AddComponent(new QuickTweener { type = type, duration = duration, multiplier = multiplier }));
        // The loading frame has already used a little time, so 0.48 s bring the total to about
        // half a second.
        _game.StepSeconds(0.48f);
        return tweener;
    }

    [Fact]
    public void A_heartbeat_reaches_its_scale_in_its_duration_and_comes_back()
    {
        var tweener = HalfASecondOf(QuickTweener.TweenType.HearthBeat, 0.5f, 1.2f);
        Assert.Equal(1.2f, tweener.Transform.LocalScale.X, 2);
        _game.StepSeconds(0.5f);
        // The duration covers one direction only: 0.5 s up to 1.2 and another 0.5 s back to 1.
        Assert.Equal(1f, tweener.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void A_spin_turns_its_turns_about_the_forward_axis_and_starts_again()
    {
        var tweener = HalfASecondOf(QuickTweener.TweenType.Rotate, 1f, 0.25f);
        var half = Vector3.Transform(Vector3.UnitX, tweener.Transform.LocalRotation);
        Assert.Equal(MathF.Cos(MathF.PI / 4), half.X, 2);   // an eighth of a turn
        // Turning about the forward axis leaves Z at zero; any other axis would tilt the vector
        // out of the plane.
        Assert.Equal(0f, half.Z, 3);
        _game.StepSeconds(0.52f);
        var again = Vector3.Transform(Vector3.UnitX, tweener.Transform.LocalRotation);
        // At about 1.02 s a tween that stopped at its end would give an X near 0, a quarter turn.
        // One that restarted has turned only about 2 degrees, so X is near 1.
        Assert.True(again.X > 0.99f, $"{again}");   // a quarter turn done, started again from the beginning
    }
}
