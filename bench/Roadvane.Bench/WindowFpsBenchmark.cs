/*
 * Builds the desktop program in Release, then starts it once per scene under a virtual X display
 * and prints the figures picked from its output. Run starts each child process and returns its
 * exit code and standard output. A failed build ends the benchmark, while a failed scene is
 * reported and the next one still runs.
 */
using System.Diagnostics;

namespace Roadvane.Bench;

/// <summary>
/// Frames per second of the real window under Xvfb (Mesa's software renderer): runs the desktop
/// program's own "--measure-fps" in each stand-in scene and prints what it reports.
/// </summary>
public sealed class WindowFpsBenchmark : IBenchmark
{
    public string Name => "window-fps";
    public string Description => "frames per second of the desktop window under Xvfb per scene ([seconds] [scene ...])";

    public async Task RunAsync(string[] args)
    {
        // Scenes are read from the second argument on, so naming one requires a duration before
        // it. A first argument that is no number gives 10 s.
        float seconds = args.Length > 0 && float.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 10f;
        var scenes = args.Length > 1 ? args[1..] : ["Menu", "ShipmentState"];
        var root = FindRepository();
        var project = Path.Combine(root, "src", "Roadvane.Desktop");
        if (await Run("dotnet", ["build", "-c", "Release", project, "-v", "q", "-nologo"]) is var (code, _) && code != 0)
        {
            Console.WriteLine("window-fps: the desktop program did not build");
            return;
        }
        var dll = Path.Combine(project, "bin", "Release", "net10.0", "Roadvane.Desktop.dll");
        // Becomes XDG_DATA_HOME for the measured program, so its data under that path stays apart
        // from the user's. The scenes share the folder, and it is deleted even when a run throws.
        var data = Directory.CreateTempSubdirectory("roadvane-bench-").FullName;
        try
        {
            Console.WriteLine($"window 1280x720 under Xvfb, {seconds} s per scene, load average {LoadAverage()}");
            foreach (var scene in scenes)
            {
                var (exit, output) = await Run("xvfb-run", ["-a", "-s", "-screen 0 1280x720x24", "dotnet", dll,
                    "--scene", scene, "--measure-fps", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)], data);
                // A clean exit without any of these lines still counts as a failure, since there
                // is no figure to show.
                var lines = output.Split('\n').Where(l => l.StartsWith("fps:", StringComparison.Ordinal) || l.StartsWith("shapes", StringComparison.Ordinal)).ToList();
                Console.WriteLine(exit == 0 && lines.Count > 0 ? $"{scene,-14} {string.Join("   ", lines)}" : $"{scene,-14} failed (exit {exit})");
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static async Task<(int Exit, string Output)> Run(string file, string[] args, string? dataHome = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (dataHome != null) psi.Environment["XDG_DATA_HOME"] = dataHome;
        using var p = Process.Start(psi)!;
        // Both pipes are read while the process runs; if one filled up, the child would block on
        // writing and the wait would not end. The error text is dropped.
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        return (p.ExitCode, await output);
    }

    private static string FindRepository()
    {
        // Climbs from the folder of the running binaries, not the working directory, until a
        // parent holds the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Roadvane.slnx"))) return dir.FullName;
        throw new InvalidOperationException("run the benchmark from inside the repository");
    }

    /// <summary>
    /// Keeps the first three fields, the load over 1, 5 and 15 minutes, to show how busy the
    /// machine was before the runs.
    /// </summary>
    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
}
