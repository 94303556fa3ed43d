/*
 * Times three ways of raising a mission event on one shared bus whose handlers are registered once
 * in set-up, so registration stays out of the figures. Handlers write to a shared sum that each
 * benchmark returns, which keeps the work observable.
 */
using BenchmarkDotNet.Attributes;
using UtilityScripts;

namespace Roadvane.Bench;

/// <summary>Cost of the mission event bus's per-frame raises: time and managed allocation per raise.</summary>
public class EventBusBenchmark : MicroBenchmark
{
    public override string Name => "event-bus";
    public override string Description => "mission event bus: ns and bytes per raise (plain, latched-free, latched-held) (BenchmarkDotNet)";

    private EventManager<GameSceneEvent> _bus = null!;
    private readonly ParkTimerUpd _payload = new();
    private float _sink;

    [GlobalSetup]
    public void Setup()
    {
        _bus = new EventManager<GameSceneEvent>();
        _bus.Register(GameSceneEvent.ParkTimeValue, a => _sink += ((ParkTimerUpd)a!).time);
        _bus.Register(GameSceneEvent.ParkTimeValue, a => _sink -= ((ParkTimerUpd)a!).time * 0.5f);
        _bus.Register(GameSceneEvent.FuelOut, _ => _sink += 1);
        _bus.Register(GameSceneEvent.ParkCompleted, _ => _sink += 1);
        // Raised here and not unlocked in this class, so LatchedHeld starts with the latch already
        // taken.
        _bus.Raise(GameSceneEvent.ParkCompleted, true, null);
    }

    [Benchmark(Description = "ParkTimeValue, 2 handlers")]
    public float Plain()
    {
        // Both handlers read this stored time, not the changing sum: from 2, the sum goes to 4,
        // then 3. Reusing one payload keeps its allocation out of the bytes per raise.
        _payload.time = _sink;
        _bus.Raise(GameSceneEvent.ParkTimeValue, false, _payload);
        return _sink;
    }

    [Benchmark(Description = "FuelOut latched, unlocked each time")]
    public float LatchedFree()
    {
        _bus.Raise(GameSceneEvent.FuelOut, true, null);
        // Without this, later raises would meet a held latch; the figure therefore covers raise
        // and unlock together.
        _bus.UnLock(GameSceneEvent.FuelOut);
        return _sink;
    }

    [Benchmark(Description = "ParkCompleted while latched")]
    public float LatchedHeld()
    {
        _bus.Raise(GameSceneEvent.ParkCompleted, true, null);
        return _sink;
    }
}
