using System.Diagnostics;
using Roadvane.Backend.Hosting;
using Roadvane.Content;
using Roadvane.Engine;
using Roadvane.Gameplay;
using UtilityScripts;

namespace Roadvane.Bench;

/// <summary>
/// One frame of a delivery without drawing: the real "ShipmentState" scene of a signed-in player (reached
/// through the launcher and the menu against the backend in this process), with the mission's logic, its
/// physics steps, every traffic loop driving wherever the rig is, the route guidance and the dashboard, while
/// the autopilot drives the rig through the city. Frames of 1/60 s for 60 s of game time; prints median,
/// p99 and the gen-2 collections of the run. Options: [level] (default 11, the longest drive).
/// </summary>
public sealed class MissionFrameBenchmark : IBenchmark
{
    public const float Frame = 1f / 60f;
    public const float RunSeconds = 60f;

    public string Name => "mission-frame";

    public string Description => "a mission frame without drawing, all traffic driving, autopilot at the wheel: ms per frame, median, p99, gen-2 GCs in 60 s";

    public async Task RunAsync(string[] args)
    {
        int level = args.Length > 0 ? int.Parse(args[0]) : 11;
        var folder = Path.Combine(Path.GetTempPath(), "roadvane-bench-mission-" + Environment.ProcessId);
        await using var backend = await BackendHost.StartAsync(new BackendHostOptions { DataFolder = Path.Combine(folder, "backend") });
        try
        {
            using var host = new GameHost(new GameHostOptions { PreferencesPath = Path.Combine(folder, "device", "prefs.json") });
            var (pilot, why) = AutopilotTrial.StartMission(host, level, GameContent.Shipped(), backend.BaseAddress, Path.Combine(folder, "device"));
            if (pilot == null) throw new InvalidOperationException("the mission did not start: " + why);
            host.Scenes.Active.Find("City/Traffic")!.GetComponent<TrafficManager>()!.activateMultiplier = 1e6f;
            for (int i = 0; i < 120; i++) host.Tick(Frame); // settle: first path, cars switched on

            int frames = (int)(RunSeconds / Frame);
            var ms = new double[frames];
            GC.Collect();
            GC.WaitForPendingFinalizers();
            int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Tick(Frame);
                ms[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            int gen2Runs = GC.CollectionCount(2) - gen2;

            var scene = host.Scenes.Active;
            var truck = pilot.vehicle!.Transform.Position;
            Console.WriteLine($"level {level}: {scene.FindAll<TrafficCar>().Count} traffic cars driving, {host.Physics.BodyCount} bodies, " +
                              $"autopilot {pilot.Now} with {pilot.DistanceLeft:0} m left, truck at {truck.X:0},{truck.Z:0}, " +
                              $"paused {host.Time.TimeScale == 0}");
            Console.WriteLine($"{frames} frames of {Frame * 1000:0.0} ms game time: max {ms.Max():0.000} ms; " +
                              $"{allocated / (double)frames:0} bytes allocated per frame, {GC.CollectionCount(0) - gen0} gen-0 collections");
            Console.WriteLine($"mission-frame: median {Stats.Percentile(ms, 50):0.000} ms, p99 {Stats.Percentile(ms, 99):0.000} ms, gen2 {gen2Runs}");
        }
        finally
        {
            await backend.DisposeAsync();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
