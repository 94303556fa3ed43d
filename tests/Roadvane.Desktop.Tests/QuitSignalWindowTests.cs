using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Roadvane.TestKit;

namespace Roadvane.Desktop.Tests;

/// <summary>
/// The real game with its built-in backend, ended by a real signal from outside: it quits as from its
/// window (preferences kept, the backend stopped and its database backed up, exit 0) instead of
/// ignoring the signal or dying on it.
/// </summary>
public sealed class QuitSignalWindowTests : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    private readonly TempFolder _temp = new("roadvane-signal-");

    public void Dispose() => _temp.Dispose();

    [XvfbTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_signal_ends_the_running_game_as_quitting_from_its_window_does(string signal)
    {
        var shot = _temp.File("shot.png");
        var prefs = Path.Combine(_temp.Path, "Roadvane", "prefs.json");
        using var game = DesktopProgram.Start(["--screenshot", shot, "--frames", "1000000"], _temp.Path, withDisplay: true);

        // Signed in, so the frame loop runs and the launcher has stored how it signed in.
        var clock = Stopwatch.StartNew();
        int? pid = null;
        while (clock.Elapsed < StartLimit && (pid == null || !File.Exists(prefs) || !File.ReadAllText(prefs).Contains("#auth", StringComparison.Ordinal)))
        {
            Thread.Sleep(100);
            pid ??= game.GameProcessId();
        }
        Assert.True(pid != null && File.Exists(prefs), $"the game did not sign in within {StartLimit.TotalSeconds} s");
        using (var kill = Process.Start("kill", ["-" + signal, pid.Value.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();

        var result = game.Finish();

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        Assert.False(File.Exists(shot), "the run went on to its last frame instead of quitting on the signal");
        Assert.NotNull(JsonNode.Parse(File.ReadAllText(prefs))?["strings"]?["#auth"]);
        var log = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(_temp.Path, "state", "Roadvane"), "roadvane-*.log")));
        var lines = log.Split('\n');
        int received = Array.FindIndex(lines, l => l.Contains("received; the game quits", StringComparison.Ordinal));
        int stopped = Array.FindIndex(lines, l => l.Contains("Embedded backend stopped", StringComparison.Ordinal));
        Assert.True(received >= 0 && stopped > received && lines[received].Contains("SIG" + signal, StringComparison.Ordinal), log);
        // The backend backs its database up after its start and again once stopped.
        Assert.Equal(2, Directory.GetFiles(Path.Combine(_temp.Path, "Roadvane", "backups"), "*.db").Length);
    }
}
