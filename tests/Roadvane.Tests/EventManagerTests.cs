/*
 * Pins down the rules of the event bus: who runs on a raise, in what order, and what a latch holds
 * back. A raise with the latch flag locks its key, and further latched raises of that key are
 * dropped until UnLock, while unlatched ones always get through. Most tests register handlers that
 * write their names into a shared list and compare it afterwards. Bus and list are new for each
 * case.
 */
using Microsoft.Extensions.Logging;
using Roadvane.TestKit;
using UtilityScripts;

namespace Roadvane.Tests;

public class EventManagerTests
{
    private readonly EventManager<GameSceneEvent> _bus = new();
    private readonly List<string> _calls = new();

    /// <summary>
    /// Each call returns a new delegate with its own captured name, so a handler to be unregistered
    /// later has to be kept in a variable.
    /// </summary>
    private Action<BaseEvent?> Recorder(string name) => _ => _calls.Add(name);

    // Steps: R = latched raise, r = raise without latch, U = unlock. Expected: handler runs after each step.
    [Theory]
    [InlineData("R R", "1 0")]
    [InlineData("R U R", "1 - 1")]
    [InlineData("R r r", "1 1 1")]
    [InlineData("r R R", "1 1 0")]
    [InlineData("U R", "- 1")]
    [InlineData("R U U R R", "1 - - 1 0")]
    public void Latch_runs_handlers_once_until_unlocked(string steps, string expected)
    {
        int runs = 0;
        _bus.Register(GameSceneEvent.FuelOut, _ => runs++);
        var outcome = new List<string>();
        foreach (var step in steps.Split(' '))
        {
            // The difference counts the runs of this step alone. For "r R R" the plain raise runs
            // the handler, the first latched one runs it and locks, the second is dropped: 1 1 0.
            int before = runs;
            switch (step)
            {
                case "R": _bus.Raise(GameSceneEvent.FuelOut, true, null); break;
                case "r": _bus.Raise(GameSceneEvent.FuelOut, false, null); break;
                // An unlock raises nothing, so it records a dash and skips the count.
                case "U": _bus.UnLock(GameSceneEvent.FuelOut); outcome.Add("-"); continue;
            }
            outcome.Add((runs - before).ToString());
        }
        Assert.Equal(expected, string.Join(' ', outcome));
    }

    [Fact]
    public void Raise_without_latch_of_latched_key_leaves_it_latched()
    {
        _bus.Raise(GameSceneEvent.TimeOut, true, null);
        _bus.Raise(GameSceneEvent.TimeOut, false, null);
        Assert.True(_bus.IsLocked(GameSceneEvent.TimeOut));
        // Latches belong to single keys: locking TimeOut leaves FuelOut free.
        Assert.False(_bus.IsLocked(GameSceneEvent.FuelOut));
    }

    [Fact]
    public void Handlers_run_in_registration_order_and_duplicates_run_twice()
    {
        var a = Recorder("a");
        _bus.Register(GameSceneEvent.ParkStarted, a);
        _bus.Register(GameSceneEvent.ParkStarted, Recorder("b"));
        _bus.Register(GameSceneEvent.ParkStarted, a);
        _bus.Raise(GameSceneEvent.ParkStarted, false, null);
        Assert.Equal(["a", "b", "a"], _calls);

        _calls.Clear();
        // One call removes one registration, and it is the last: a b a becomes a b. Removing the
        // first would have left b a.
        _bus.Unregister(GameSceneEvent.ParkStarted, a);
        _bus.Raise(GameSceneEvent.ParkStarted, false, null);
        Assert.Equal(["a", "b"], _calls);
    }

    /// <summary>
    /// Gives handlers that are methods of an object. Writing r1.On twice makes two delegates, which
    /// are equal because object and method are the same.
    /// </summary>
    private sealed class Receiver(List<string> calls, string name)
    {
        public void On(BaseEvent? _) => calls.Add(name);
    }

    [Fact]
    public void Unregister_matches_same_object_and_method_and_ignores_unknown_handlers()
    {
        var r1 = new Receiver(_calls, "r1");
        var r2 = new Receiver(_calls, "r2");
        _bus.Register(GameSceneEvent.ParkStopped, r1.On);
        _bus.Register(GameSceneEvent.ParkStopped, r2.On);
        // Neither of these two calls may remove anything: the first names the right method on
        // another object, the second a known handler under the wrong key.
        _bus.Unregister(GameSceneEvent.ParkStopped, new Receiver(_calls, "never").On);
        _bus.Unregister(GameSceneEvent.ParkStarted, r1.On);
        _bus.Unregister(GameSceneEvent.ParkStopped, r1.On); // a fresh delegate of the same object and method
        _bus.Raise(GameSceneEvent.ParkStopped, false, null);
        Assert.Equal(["r2"], _calls);
    }

    [Fact]
    public void Raise_of_key_without_subscribers_and_unlock_of_free_key_do_nothing()
    {
        _bus.Raise(GameSceneEvent.Started, false, null);
        _bus.UnLock(GameSceneEvent.ParkCompleted);
        Assert.False(_bus.IsLocked(GameSceneEvent.ParkCompleted));
        Assert.Equal(0, _bus.HandlerCount(GameSceneEvent.Started));
    }

    [Fact]
    public void Changes_during_a_raise_apply_to_later_raises()
    {
        Action<BaseEvent?> late = Recorder("late");
        Action<BaseEvent?> second = Recorder("second");
        // Changes the handler list while a raise is going through it. That raise must still run
        // "second" and must not run "late".
        _bus.Register(GameSceneEvent.ParkTimeValue, _ =>
        {
            _calls.Add("first");
            _bus.Register(GameSceneEvent.ParkTimeValue, late);
            _bus.Unregister(GameSceneEvent.ParkTimeValue, second);
        });
        _bus.Register(GameSceneEvent.ParkTimeValue, second);
        _bus.Raise(GameSceneEvent.ParkTimeValue, false, null);
        Assert.Equal(["first", "second"], _calls);
        _calls.Clear();
        // Now "late" runs in place of "second". The first handler registers it once more during
        // this raise, yet it appears once, since that addition too waits for the next raise.
        _bus.Raise(GameSceneEvent.ParkTimeValue, false, null);
        Assert.Equal(["first", "late"], _calls);
    }

    [Fact]
    public void Payload_reaches_handlers()
    {
        var payload = new ParkTimerUpd { time = 2.5f };
        float seen = 0;
        _bus.Register(GameSceneEvent.ParkTimeValue, a => seen = ((ParkTimerUpd)a!).time);
        _bus.Raise(GameSceneEvent.ParkTimeValue, false, payload);
        Assert.Equal(2.5f, seen);
    }

    [Fact]
    public void Clear_drops_subscribers_but_keeps_latches()
    {
        _bus.Register(GameSceneEvent.ParkCompleted, Recorder("x"));
        _bus.Raise(GameSceneEvent.ParkCompleted, true, null);
        _bus.Clear();
        _bus.UnLock(GameSceneEvent.FuelOut);
        Assert.True(_bus.IsLocked(GameSceneEvent.ParkCompleted));
        // Raised without the latch flag, so the lock cannot be what stops it; the list stays at
        // one entry because Clear removed the handler.
        _bus.Raise(GameSceneEvent.ParkCompleted, false, null);
        Assert.Equal(["x"], _calls);
    }

    [Fact]
    public void Throwing_handler_is_logged_the_others_run_and_the_latch_is_released()
    {
        using var game = new TestGame();
        _bus.Register(GameSceneEvent.HealthOut, Recorder("controller"));
        _bus.Register(GameSceneEvent.HealthOut, _ => throw new InvalidOperationException("broken dialog"));
        _bus.Register(GameSceneEvent.HealthOut, Recorder("dashboard"));
        // The failure is announced before the raise that causes it, because the log line is
        // expected here.
        game.ExpectLogged("of event HealthOut failed");

        _bus.Raise(GameSceneEvent.HealthOut, true, null);

        Assert.Equal(["controller", "dashboard"], _calls);
        Assert.True(game.LogLines.Contains("HealthOut", LogLevel.Error));
        // A handler that failed must not leave the event locked, or it could not be raised with
        // the latch again.
        Assert.False(_bus.IsLocked(GameSceneEvent.HealthOut));
        _bus.Raise(GameSceneEvent.HealthOut, true, null);
        // Two names from each raise: the second latched raise got through and ran both working
        // handlers again.
        Assert.Equal(4, _calls.Count);
    }

    [Fact]
    public void Torn_down_bus_ignores_raises_registrations_and_unregistrations()
    {
        var h = Recorder("h");
        _bus.Register(GameSceneEvent.TimeOut, h);
        _bus.TearDown();
        // After TearDown each of these calls must return quietly; the late registration must not
        // bring the bus back to life either.
        _bus.Raise(GameSceneEvent.TimeOut, false, null);
        _bus.Raise(GameSceneEvent.TimeOut, true, null);
        _bus.Unregister(GameSceneEvent.TimeOut, h);
        _bus.Register(GameSceneEvent.TimeOut, h);
        _bus.UnLock(GameSceneEvent.TimeOut);
        Assert.Empty(_calls);
        Assert.True(_bus.IsTornDown);
    }

#pragma warning disable CA1069 // aliased on purpose: the bus must refuse such an enumeration
    private enum Aliased { A = 0, B = 0 }
#pragma warning restore CA1069

    [Fact]
    public void Enumeration_with_aliased_values_is_refused()
    {
        // Both names have the value 0, so the bus could not tell their handlers or latches apart;
        // the constructor throws instead.
        Assert.Throws<ArgumentException>(() => new EventManager<Aliased>());
    }
}
