using System.Diagnostics;
using Roadvane.TestKit;

namespace Roadvane.Desktop.Tests;

/// <summary>Runs the built desktop program as a child process, under Xvfb when asked.</summary>
public static class DesktopProgram
{
    public static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(90);

    public static string? XvfbRun { get; } = FindOnPath("xvfb-run") is { } run && FindOnPath("Xvfb") != null ? run : null;

    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>
    /// Starts the program with <paramref name="args"/>; under a fresh Xvfb screen when
    /// <paramref name="withDisplay"/>, otherwise with DISPLAY removed. The user data folder points
    /// into <paramref name="dataFolder"/> so runs leave nothing in the real one. <paramref name="display"/>
    /// sets DISPLAY without Xvfb, for runs that must stop before any window opens.
    /// Like a test game, the run fails on an error line in the program's log that is not named in
    /// <paramref name="expectLogged"/>, and on a named one that was not logged.
    /// </summary>
    /// <param name="executable">A packaged build's program to start instead of the built one under <c>dotnet</c>; it gets no installed .NET.</param>
    public static Result Run(IEnumerable<string> args, string dataFolder, bool withDisplay, string screen = "1280x720", string? display = null,
        IEnumerable<string>? expectLogged = null, string? executable = null)
    {
        using var running = Start(args, dataFolder, withDisplay, screen, display, executable);
        return running.Finish(expectLogged);
    }

    /// <summary>
    /// Starts the program as <see cref="Run"/> does and returns while it runs, so a test can act on the
    /// running game (send it a signal) before <see cref="Running.Finish"/> waits for it and checks its log.
    /// Its log and crash files go into <paramref name="dataFolder"/>'s "state" folder.
    /// </summary>
    public static Running Start(IEnumerable<string> args, string dataFolder, bool withDisplay, string screen = "1280x720", string? display = null,
        string? executable = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Roadvane.Desktop.dll");
        string[] program = executable != null ? [executable] : ["dotnet", dll];
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dataFolder,
        };
        if (withDisplay)
        {
            psi.FileName = XvfbRun ?? throw new InvalidOperationException("xvfb-run is not installed");
            foreach (var a in (string[])["-a", "-s", $"-screen 0 {screen}x24", .. program]) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = program[0];
            foreach (var a in program[1..]) psi.ArgumentList.Add(a);
            if (display != null) psi.Environment["DISPLAY"] = display;
            else psi.Environment.Remove("DISPLAY");
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = dataFolder;
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(dataFolder, "state");
        // A packaged build brings its own runtime: point the hosts' search for an installed one at nothing.
        if (executable != null) psi.Environment["DOTNET_ROOT"] = Path.Combine(dataFolder, "no-dotnet-installed");
        return new Running(Process.Start(psi)!, string.Join(' ', psi.ArgumentList));
    }

    /// <summary>A started run of the program; disposing it ends a run that is still going.</summary>
    public sealed class Running(Process process, string commandLine) : IDisposable
    {
        private readonly Task<string> _output = process.StandardOutput.ReadToEndAsync();
        private readonly Task<string> _errors = process.StandardError.ReadToEndAsync();

        /// <summary>
        /// The id of the game's own process: the started one, or under xvfb-run the child that runs
        /// Roadvane.Desktop.dll (a signal to xvfb-run would not reach it). Null until it is running.
        /// </summary>
        public int? GameProcessId()
        {
            var pending = new Queue<int>([process.Id]);
            while (pending.TryDequeue(out var id))
            {
                string commandLine;
                try { commandLine = File.ReadAllText($"/proc/{id}/cmdline"); }
                catch (IOException) { continue; }
                var argv = commandLine.Split('\0');
                if (Path.GetFileName(argv[0]) == "dotnet" && argv.Any(a => a.EndsWith("Roadvane.Desktop.dll", StringComparison.Ordinal))) return id;
                foreach (var task in Directory.EnumerateDirectories($"/proc/{id}/task"))
                {
                    string children;
                    try { children = File.ReadAllText(Path.Combine(task, "children")); }
                    catch (IOException) { continue; }
                    foreach (var child in children.Split(' ', StringSplitOptions.RemoveEmptyEntries)) pending.Enqueue(int.Parse(child, System.Globalization.CultureInfo.InvariantCulture));
                }
            }
            return null;
        }

        /// <summary>Waits for the end and checks the log like a test game: see <see cref="Run"/>.</summary>
        public Result Finish(IEnumerable<string>? expectLogged = null)
        {
            if (!process.WaitForExit(TimeLimit))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"the desktop program did not finish within {TimeLimit.TotalSeconds} s: {commandLine}");
            }
            var result = new Result(process.ExitCode, _output.Result, _errors.Result);
            var check = new ErrorLineCheck();
            foreach (var text in expectLogged ?? []) check.Expect(text);
            if (check.Verify(ConsoleLogLines.Parse(result.Output + "\n" + result.Errors)) is { } report)
                throw new UnexpectedLogException($"{report}{Environment.NewLine}(the run of {commandLine})");
            return result;
        }

        public void Dispose()
        {
            try
            {
                if (!process.HasExited) process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // It ended meanwhile.
            }
            process.Dispose();
        }
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}
