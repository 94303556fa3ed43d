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
        // A packaged build brings its own runtime: point the hosts' search for an installed one at nothing.
        if (executable != null) psi.Environment["DOTNET_ROOT"] = Path.Combine(dataFolder, "no-dotnet-installed");

        using var process = Process.Start(psi)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeLimit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the desktop program did not finish within {TimeLimit.TotalSeconds} s: {string.Join(' ', psi.ArgumentList)}");
        }
        var result = new Result(process.ExitCode, output.Result, errors.Result);
        var check = new ErrorLineCheck();
        foreach (var text in expectLogged ?? []) check.Expect(text);
        if (check.Verify(ConsoleLogLines.Parse(result.Output + "\n" + result.Errors)) is { } report)
            throw new UnexpectedLogException($"{report}{Environment.NewLine}(the run of {string.Join(' ', psi.ArgumentList)})");
        return result;
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}
