using System.Diagnostics;
using UtilityScripts;

namespace Roadvane.Bench;

/// <summary>Cost of the mission event bus's per-frame raises: time and managed allocation per raise.</summary>
public sealed class EventBusBenchmark : IBenchmark
{
    public string Name => "event-bus";
    public string Description => "mission event bus: ns and bytes per raise (plain, latched-free, latched-held)";

    public Task RunAsync(string[] args)
    {
        int n = args.Length > 0 && int.TryParse(args[0], out var v) ? v : 5_000_000;
        var bus = new EventManager<GameSceneEvent>();
        var payload = new ParkTimerUpd();
        float sink = 0;
        bus.Register(GameSceneEvent.ParkTimeValue, a => sink += ((ParkTimerUpd)a!).time);
        bus.Register(GameSceneEvent.ParkTimeValue, a => sink -= ((ParkTimerUpd)a!).time * 0.5f);
        bus.Register(GameSceneEvent.FuelOut, _ => sink += 1);
        bus.Register(GameSceneEvent.ParkCompleted, _ => sink += 1);
        bus.Raise(GameSceneEvent.ParkCompleted, true, null);

        Measure("ParkTimeValue, 2 handlers", n, () => { payload.time = sink; bus.Raise(GameSceneEvent.ParkTimeValue, false, payload); });
        Measure("FuelOut latched, unlocked each time", n, () => { bus.Raise(GameSceneEvent.FuelOut, true, null); bus.UnLock(GameSceneEvent.FuelOut); });
        Measure("ParkCompleted while latched", n, () => bus.Raise(GameSceneEvent.ParkCompleted, true, null));
        GC.KeepAlive(sink);
        return Task.CompletedTask;
    }

    private static void Measure(string what, int n, Action raise)
    {
        for (int i = 0; i < 10_000; i++) raise();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) raise();
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{what,-40} {sw.Elapsed.TotalNanoseconds / n,8:F1} ns/raise {(double)bytes / n,8:F3} B/raise");
    }
}
