/*
 * Delayed calls queued on the shared TimerUtility instance are driven here by stepping a test game
 * frame by frame. A call runs in a later frame once its scaled delay has passed, leaves the queue
 * when run, and cannot stop the calls beside it by throwing.
 */
using Roadvane.TestKit;
using UtilityScripts;

namespace Roadvane.Tests;

public class TimerUtilityTests
{
    [Fact]
    public void Calls_due_in_the_same_frame_run_latest_queued_first()
    {
        using var game = new TestGame();
        var order = new List<string>();
        TimerUtility.Instance.InvokeAfterSeconds(() => order.Add("a"), 0);
        // Both zero-delay calls fall due in the first step and run from the end of the queue,
        // giving b before a.
        TimerUtility.Instance.InvokeAfterSeconds(() => order.Add("b"), 0);
        TimerUtility.Instance.InvokeAfterSeconds(() => order.Add("c"), 0.5f);
        game.Step();
        Assert.Equal(["b", "a"], order);
        game.StepSeconds(0.5f);
        Assert.Equal(["b", "a", "c"], order);
        Assert.Empty(TimerUtility.Instance.queue);
    }

    [Fact]
    public void Timer_object_is_a_root_named_TimerUtility_and_survives_scene_changes()
    {
        using var game = new TestGame();
        int runs = 0;
        TimerUtility.Instance.InvokeAfterSeconds(() => runs++, 1);
        Assert.Equal("TimerUtility", TimerUtility.Instance.GameObject.Name);
        game.LoadScene("Menu", _ => { });
        // The step goes slightly past the one-second delay, so the call must have outlived the
        // scene change to run.
        game.StepSeconds(1.1f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Call_queued_by_a_call_waits_for_the_next_frame()
    {
        using var game = new TestGame();
        var order = new List<string>();
        TimerUtility.Instance.InvokeAfterSeconds(() =>
        {
            order.Add("outer");
            // Queued while the queue is being worked through, this call must wait a frame even
            // with zero delay; otherwise a call that requeues itself could hold up the frame.
            TimerUtility.Instance.InvokeAfterSeconds(() => order.Add("inner"), 0);
        }, 0);
        game.Step();
        Assert.Equal(["outer"], order);
        game.Step();
        Assert.Equal(["outer", "inner"], order);
    }

    [Fact]
    public void Delayed_calls_wait_while_time_scale_is_zero()
    {
        using var game = new TestGame();
        int runs = 0;
        TimerUtility.Instance.InvokeAfterSeconds(() => runs++, 0.1f);
        // Two unscaled seconds pass with no progress on a 0.1 s delay, so the wait follows game
        // time.
        game.Time.TimeScale = 0;
        game.StepSeconds(2);
        Assert.Equal(0, runs);
        game.Time.TimeScale = 1;
        game.StepSeconds(0.2f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Throwing_call_is_logged_once_and_does_not_stop_the_others()
    {
        using var game = new TestGame();
        int throws = 0, others = 0;
        // Later calls run first, so the null and throwing entries come before this one, and it
        // counts only if both are survived.
        TimerUtility.Instance.InvokeAfterSeconds(() => others++, 0);
        TimerUtility.Instance.InvokeAfterSeconds(() => { throws++; throw new InvalidOperationException("boom"); }, 0);
        TimerUtility.Instance.InvokeAfterSeconds(null, 0);
        game.ExpectLogged("a delayed call failed");
        // Five frames are stepped so that a failed call left in the queue would throw and log
        // again.
        game.Step(5);
        Assert.Equal(1, throws);
        Assert.Equal(1, others);
        Assert.Equal(1, game.LogLines.Count("a delayed call failed"));
        Assert.Empty(TimerUtility.Instance.queue);
    }
}
