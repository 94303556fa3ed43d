/*
 * Checks how game time, physics steps, routines and the main-thread queue advance when a TestGame
 * steps its frames. Small components count physics steps or log the stages of a routine, and the
 * tests compare those records after a set number of frames. A default step lasts 0.02 s of real
 * time, which the time scale turns into game time.
 */
using System.Collections;
using Roadvane.Engine;
using Roadvane.TestKit;

namespace Roadvane.Engine.Tests;

public class TimeAndRoutineTests
{
    private sealed class Host : Component
    {
        public int FixedSteps;
        protected internal override void FixedUpdate() => FixedSteps++;
    }

    /// <summary>
    /// One physics step takes 0.02 s of scaled time: 10 frames of 0.01 s make 0.1 s and so 5 steps.
    /// The last row would need 50 steps for its full second but is held at 8.
    /// </summary>
    [Theory]
    // real delta, time scale, frames, expected physics steps
    [InlineData(0.02f, 1f, 10, 10)]
    [InlineData(0.01f, 1f, 10, 5)]
    [InlineData(0.02f, 0.5f, 10, 5)]
    [InlineData(0.02f, 0f, 10, 0)]
    [InlineData(1.0f, 1f, 1, 8)] // a slow frame is capped
    public void Physics_steps_follow_scaled_time(float delta, float scale, int frames, int expected)
    {
        using var game = new TestGame();
        Host? h = null;
        game.LoadScene("S", s => h = s.CreateRoot("H").AddComponent<Host>());
        // Clears whatever was counted while the scene loaded, so that only the frames below count.
        h!.FixedSteps = 0;
        game.Time.TimeScale = scale;
        game.Step(frames, delta);
        Assert.Equal(expected, h.FixedSteps);
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_but_not_real_time()
    {
        using var game = new TestGame();
        game.Time.TimeScale = 0;
        var before = game.Time.Time;
        game.Step(10);
        Assert.Equal(before, game.Time.Time);
        Assert.Equal(0f, game.Time.DeltaTime);
        // Ten default frames make 0.2 s; the small margin allows for rounding.
        Assert.True(game.Time.UnscaledTime >= 0.2 - 1e-6);
    }

    private sealed class Runner : Component
    {
        public List<string> Log { get; } = new();
        /// <summary>
        /// Passes through each kind of wait in turn and logs after each, so the log shows exactly
        /// how far the routine has come.
        /// </summary>
        public IEnumerator Body(IEnumerator inner)
        {
            Log.Add("start");
            yield return null;
            Log.Add("frame");
            yield return WaitForPhysicsStep.Instance;
            Log.Add("physics");
            yield return inner;
            Log.Add("after-inner");
        }

        public IEnumerator Wait(object what)
        {
            yield return what;
            Log.Add("done");
        }
    }

    [Fact]
    public void Routines_wait_for_frames_physics_steps_and_nested_routines()
    {
        using var game = new TestGame();
        Runner? r = null;
        game.LoadScene("S", s => r = s.CreateRoot("R").AddComponent<Runner>());
        r!.StartRoutine(r.Body(r.Wait(new WaitForSeconds(0.1f))));
        // StartRoutine runs the body up to its first yield at once, before any step.
        Assert.Equal(new[] { "start" }, r.Log);
        game.Step();
        Assert.Equal(new[] { "start", "frame" }, r.Log);
        game.Step();
        Assert.Equal(new[] { "start", "frame", "physics" }, r.Log);
        // The inner wait of 0.1 s began during the last step. Four frames make only 0.08 s, so it
        // must still be waiting; two more take it past the end.
        game.Step(4);
        Assert.DoesNotContain("done", r.Log);
        game.Step(2);
        Assert.Equal(new[] { "start", "frame", "physics", "done", "after-inner" }, r.Log);
    }

    [Fact]
    public void Game_time_waits_stand_still_while_paused_but_real_time_waits_run()
    {
        using var game = new TestGame();
        Runner? r = null;
        game.LoadScene("S", s => r = s.CreateRoot("R").AddComponent<Runner>());
        r!.StartRoutine(r.Wait(new WaitForSeconds(0.1f)));
        var real = r.StartRoutine(r.Wait(new WaitForRealSeconds(0.1f)));
        // Set after both routines have started, so the pause meets waits already under way.
        game.Time.TimeScale = 0;
        game.Step(20);
        // Twenty frames are 0.4 s of real time, so the single entry comes from the real-time wait.
        Assert.Single(r.Log);
        Assert.True(real.IsDone);
        game.Time.TimeScale = 1;
        game.Step(6);
        Assert.Equal(2, r.Log.Count);
    }

    [Fact]
    public void Routines_stop_with_their_owner()
    {
        using var game = new TestGame();
        Runner? r = null;
        game.LoadScene("S", s => r = s.CreateRoot("R").AddComponent<Runner>());
        var flag = false;
        var routine = r!.StartRoutine(r.Wait(new WaitUntil(() => flag)));
        r.GameObject.SetActive(false);
        // The condition comes true only after the object is switched off, so a routine that was
        // merely paused would log here.
        flag = true;
        game.Step();
        Assert.True(routine.IsDone);
        Assert.Empty(r.Log);
    }

    [Fact]
    public async Task Main_thread_queue_runs_posted_work_on_the_next_frame()
    {
        using var game = new TestGame();
        int ran = 0;
        // Posts from a pool thread. The count is still 0 once the task has finished, so Post only
        // queues the work and the step runs it.
        await Task.Run(() => game.Host.Queue.Post(() => ran++));
        Assert.Equal(0, ran);
        game.Step();
        Assert.Equal(1, ran);
    }
}
