/*
 * Plays the requested levels one after another against one in-process backend and turns the
 * results into a table and an exit code. Arguments are checked first, so a bad one ends the run
 * before the backend starts. Every level gets its own folder under a temp root that also holds the
 * backend's data, and that root is deleted last. Trace is handed to a trial as a callback only
 * when AUTOPILOT_TRACE is 1.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Roadvane.Backend.Hosting;
using Roadvane.Content;
using Roadvane.Engine;
using Roadvane.Gameplay;

namespace Roadvane.Tools.Autopilot;

/// <summary>
/// dotnet run -c Release --project tools/autopilot -- all | N [N ...]
/// Plays each level headless against the game's backend (started in this process) with the autopilot driving and prints one row per level; exits 1 when a level
/// was not delivered in time, 2 on a bad command line.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var content = GameContent.Shipped();
        int count = content.Levels.Count;
        var levels = new List<int>();
        foreach (var arg in args)
        {
            // Arguments add up and duplicates stay, so "all 0" plays level 0 twice and counts it
            // twice. NumberStyles.None refuses signs and spaces, so n can't be negative and only
            // the upper bound needs a check: with 5 levels, 4 passes and 5 is refused.
            if (arg == "all") levels.AddRange(Enumerable.Range(0, count));
            else if (int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n < count) levels.Add(n);
            else
            {
                Console.Error.WriteLine($"autopilot: '{arg}' is not 'all' or a level from 0 to {count - 1}");
                return 2;
            }
        }
        if (levels.Count == 0)
        {
            Console.Error.WriteLine("usage: autopilot all | LEVEL [LEVEL ...]");
            return 2;
        }

        using var logs = LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Warning).AddSimpleConsole(o => o.SingleLine = true));
        Log.Factory = logs;
        // The process id keeps runs that overlap out of each other's folders.
        var data = Path.Combine(Path.GetTempPath(), "roadvane-autopilot-" + Environment.ProcessId);
        Console.WriteLine($"{"level",5}  {"city",-12} {"limit s",7} {"taken s",7} {"margin",7} {"health",7} {"fuel",6}  parked");
        int failed = 0;
        // The game's own backend, in this process on loopback, so each delivery is a signed-in player's.
        await using var backend = await BackendHost.StartAsync(new BackendHostOptions { DataFolder = Path.Combine(data, "backend") });
        try
        {
            foreach (var level in levels)
            {
                var r = AutopilotTrial.Play(level, content, backend.BaseAddress, Path.Combine(data, level.ToString(CultureInfo.InvariantCulture)),
                    Environment.GetEnvironmentVariable("AUTOPILOT_TRACE") == "1" ? Trace : null);
                // A failed level is only counted; the remaining ones still play.
                if (!r.Delivered) failed++;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{r.Level,5}  {r.City,-12} {r.TimeLimit,7} {r.Seconds,7:0.0} {r.MarginPercent,6:0}% {r.HealthLeft,6:0}% {r.FuelLeft,5:0}%  " +
                    $"{(r.Parked ? "yes" : "no")}{(r.Failure.Length > 0 ? "  (" + r.Failure + ")" : "")}"));
            }
        }
        finally
        {
            // Log.Factory is static, so it is cleared before the using declaration disposes the
            // factory it points to.
            Log.Factory = null!;
        }
        Console.WriteLine(failed == 0 ? $"all {levels.Count} delivered" : $"{failed} of {levels.Count} not delivered");
        // Stopped by hand because its data lies inside the folder deleted next; await using alone
        // would act only on return, after the delete. It still covers exceptions, and on this path
        // disposes a second time.
        await backend.DisposeAsync();
        // A leftover folder must not change the exit code.
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return failed == 0 ? 0 : 1;
    }

    private static void Trace(Roadvane.Gameplay.Autopilot pilot, double seconds)
    {
        var v = pilot.vehicle!;
        var p = v.Transform.Position;
        // Limits the route, at most its first 12 points as (X,Z), to the opening 1.5 seconds.
        if (seconds < 1.5 && pilot.route is { } route)
            Console.WriteLine("  route: " + string.Join(" ", route.Points.Take(12).Select(q => string.Create(CultureInfo.InvariantCulture, $"({q.X:0},{q.Z:0})"))));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {seconds,5:0} s  at {p.X,7:0.0} {p.Z,7:0.0}  speed {v.ForwardSpeed,5:0.0} (aim {pilot.TargetSpeed,4:0.0})  steer {v.Controls.Steer,5:0.00}  " +
            $"left {pilot.DistanceLeft,5:0} m  health {v.Health:0}{(pilot.Blocked ? "  blocked" : "")}"));
    }
}
