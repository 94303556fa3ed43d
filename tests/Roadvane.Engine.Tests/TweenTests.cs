/*
 * Runs tweens inside a TestGame and checks what values, callbacks and counts come out after a set
 * stretch of stepped time. Tests create a tween or delayed call through game.Host.Tweens, or
 * through the Do... methods of an image or transform, then advance the clock with Step or
 * StepSeconds and read the captured variable. Nothing moves between steps, so creation, stepping
 * and assertion must stay in that order. The curve check alone needs no game, because
 * Easing.Evaluate takes just the ease and a progress from 0 to 1.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Roadvane.TestKit;

namespace Roadvane.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// Reads the members from the enum itself, so a newly added Ease is put through both theories
    /// without editing a list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        // Shake is an offset that returns to rest, so its progress ends at 0 where the other
        // curves end at 1.
        Assert.Equal(ease == Ease.Shake ? 0f : 1f, Easing.Evaluate(ease, 1f), 4);
        // Just short of the end the curve is close to its end value (no jump at the last frame).
        Assert.InRange(Easing.Evaluate(ease, 0.9999f), ease == Ease.Shake ? -0.01f : 0.98f, ease == Ease.Shake ? 0.01f : 1.02f);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void A_tween_ends_exactly_on_its_end_value(Ease ease)
    {
        using var game = new TestGame();
        float x = 2, completed = 0;
        // The tween starts from the getter's value, 2. With end progress 1 it lands on 2 + 8 × 1 =
        // 10, while Shake with end progress 0 comes back to 2.
        game.Host.Tweens.To(() => x, v => x = v, 10f, 0.5f).SetEase(ease).OnComplete(() => completed++);
        // Running 0.1 s past the duration shows that the overshoot is neither written to x nor
        // counted as a second completion.
        game.StepSeconds(0.6f);
        Assert.Equal(ease == Ease.Shake ? 2f : 10f, x, 4);
        Assert.Equal(1, completed);
        Assert.Equal(0, game.Host.Tweens.ActiveCount);
    }

    [Theory]
    // loops, type, seconds to run, expected value (0 -> 10 in 1 s, linear)
    [InlineData(2, LoopType.Restart, 1.5f, 5f)]
    [InlineData(2, LoopType.Restart, 2.5f, 10f)]
    [InlineData(2, LoopType.Yoyo, 1.5f, 5f)]
    [InlineData(2, LoopType.Yoyo, 1.8f, 2f)]
    [InlineData(2, LoopType.Yoyo, 3f, 0f)]
    [InlineData(3, LoopType.Incremental, 2.5f, 25f)]
    [InlineData(3, LoopType.Incremental, 4f, 30f)]
    [InlineData(-1, LoopType.Yoyo, 5.5f, 5f)]
    public void Loops_restart_swing_back_or_continue(int loops, LoopType type, float seconds, float expected)
    {
        using var game = new TestGame();
        float x = 0;
        int steps = 0;
        // In the second pass Restart climbs again from 0, Yoyo runs backwards (at 1.8 s it is 10 -
        // 8 = 2), and Incremental builds on the finished passes (at 2.5 s it is 20 + 5 = 25).
        game.Host.Tweens.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => steps++);
        game.StepSeconds(seconds);
        Assert.Equal(expected, x, 3);
        // A step completes at each whole second, capped by the loop count: 3 loops run for 4 s
        // give 3 steps, and an endless tween run for 5.5 s gives 5.
        Assert.Equal(loops < 0 ? (int)seconds : Math.Min(loops, (int)seconds), steps);
    }

    [Fact]
    public void Game_time_tweens_stop_at_time_scale_0_and_unscaled_ones_run()
    {
        using var game = new TestGame();
        float scaled = 0, unscaled = 0;
        var log = new List<string>();
        game.Host.Tweens.To(() => scaled, v => scaled = v, 1f, 1f);
        game.Host.Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetUpdate(unscaled: true);
        game.Host.Tweens.DelayedCall(0.5f, () => log.Add("game"));
        game.Host.Tweens.DelayedCall(0.5f, () => log.Add("real"), unscaled: true);
        // The scale is set before the first step, so the two game-time entries gain no progress
        // during the 2 s below.
        game.Time.TimeScale = 0;
        game.StepSeconds(2f);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
        Assert.Equal(new[] { "real" }, log);
        game.Time.TimeScale = 1;
        game.StepSeconds(1.1f);
        Assert.Equal(1f, scaled);
        Assert.Equal(new[] { "real", "game" }, log);
    }

    [Fact]
    public void Delayed_calls_due_in_one_frame_run_in_the_order_they_were_made()
    {
        using var game = new TestGame();
        var log = new List<int>();
        game.Host.Tweens.DelayedCall(0.1f, () => log.Add(1));
        game.Host.Tweens.DelayedCall(0.05f, () => log.Add(2));
        game.Host.Tweens.DelayedCall(0.1f, () => log.Add(3));
        game.Host.Tweens.DelayedCall(0f, () => log.Add(0));
        game.Step();
        Assert.Equal(new[] { 0 }, log);
        game.StepSeconds(0.2f);
        // Call 2 is due at 0.05 s and comes first. Calls 1 and 3 share a due time and keep their
        // creation order.
        Assert.Equal(new[] { 0, 2, 1, 3 }, log);
    }

    [Fact]
    public void Killing_by_target_stops_its_tweens_and_completing_jumps_to_the_end()
    {
        using var game = new TestGame();
        UiImage? made = null;
        game.LoadScene("S", s => made = Ui.Image(Ui.Canvas(s), "I", color: Color.White));
        var img = made!;
        var fade = img.DoFade(0f, 1f);
        var move = img.Transform.DoScale(2f, 1f);
        float other = 0;
        game.Host.Tweens.To(() => other, v => other = v, 1f, 1f);
        game.StepSeconds(0.5f);
        // Killing by GameObject reaches tweens on its components, here the image's fade and the
        // transform's scale. The tween on a plain variable is not counted and runs on to 1.
        Assert.Equal(2, game.Host.Tweens.Kill(img.GameObject));
        float alpha = img.Color.A;
        game.StepSeconds(0.6f);
        Assert.Equal(alpha, img.Color.A);
        Assert.False(fade.IsActive);
        Assert.False(move.IsActive);
        Assert.Equal(1f, other);

        bool done = false;
        img.DoColor(Color.Red, 1f).OnComplete(() => done = true);
        // Completing writes the end value and runs OnComplete inside the call, so no step is
        // needed before the assertions.
        game.Host.Tweens.Kill(img, complete: true);
        Assert.True(done);
        Assert.Equal(Color.Red, img.Color);
    }

    [Fact]
    public void A_destroyed_target_stops_its_tween_silently()
    {
        using var game = new TestGame();
        GameObject? go = null;
        game.LoadScene("S", s => go = s.CreateRoot("Box"));
        bool completed = false;
        go!.Transform.DoMove(new Vector3(10, 0, 0), 1f).OnComplete(() => completed = true);
        game.StepSeconds(0.2f);
        // The object goes 0.2 s into a 1 s move, so the later steps meet a tween whose target no
        // longer exists.
        go.Destroy();
        game.StepSeconds(1.5f);
        Assert.False(completed);
        Assert.Equal(0, game.Host.Tweens.ActiveCount);
        Assert.False(game.LogLines.Contains("Tween", LogLevel.Error));
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_frame_goes_on()
    {
        using var game = new TestGame();
        float x = 0;
        bool later = false;
        game.ExpectLogged("OnUpdate callback failed");
        game.ExpectLogged("OnComplete callback failed");
        // OnUpdate throws while the tween is running, yet x must still reach 1 and OnComplete must
        // still be called.
        game.Host.Tweens.To(() => x, v => x = v, 1f, 0.1f).OnUpdate(() => throw new InvalidOperationException("boom"))
            .OnComplete(() => throw new InvalidOperationException("bang"));
        // Due at 0.2 s, after both callbacks have thrown, so it proves that later work is still
        // processed.
        game.Host.Tweens.DelayedCall(0.2f, () => later = true);
        game.StepSeconds(0.3f);
        Assert.Equal(1f, x);
        Assert.True(later);
        Assert.True(game.LogLines.Contains("OnComplete callback failed", LogLevel.Error));
        Assert.True(game.LogLines.Contains("OnUpdate callback failed", LogLevel.Error));
    }

    [Fact]
    public void Pause_holds_a_tween_and_play_resumes_it()
    {
        using var game = new TestGame();
        float x = 0;
        var t = game.Host.Tweens.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear);
        game.StepSeconds(0.5f);
        t.Pause();
        // This wait is longer than the half second left, so an ignored pause would show up as x =
        // 1.
        game.StepSeconds(1f);
        Assert.Equal(0.5f, x, 3);
        t.Play();
        game.StepSeconds(0.5f);
        Assert.Equal(1f, x, 3);
    }
}
