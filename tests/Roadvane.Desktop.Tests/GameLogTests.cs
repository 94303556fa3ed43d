/*
 * Checks where the log folder lies, what GameLog writes to its file and keeps in memory, and what
 * CrashReport leaves behind. Most tests open a GameLog on a temporary folder with the console off,
 * log through its Factory, and then read the files or the Recent lines. A CrashReport is built on
 * an open log: it takes the last lines from it, writes its crash file into the same folder and
 * adds a fatal line to the log.
 */
using Microsoft.Extensions.Logging;
using Roadvane.Desktop.Diagnostics;
using Roadvane.TestKit;

namespace Roadvane.Desktop.Tests;

/// <summary>The game's log file, where it lives, and the crash file an unhandled exception leaves beside it.</summary>
public sealed class GameLogTests : IDisposable
{
    private readonly TempFolder _temp = new("roadvane-log-");

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Pairs a value of the state variable with the folder expected from it; "~" stands for the
    /// home folder and is filled in by the test.
    /// </summary>
    public static TheoryData<string?, string> StateFolders() => new()
    {
        { "/srv/state", "/srv/state/Roadvane" },
        { null, "~/.local/state/Roadvane" },
        // Relative XDG values are ignored.
        { "state", "~/.local/state/Roadvane" },
        { "", "~/.local/state/Roadvane" },
    };

    [LinuxTheory, MemberData(nameof(StateFolders))]
    public void The_log_folder_follows_XDG_STATE_HOME_on_Linux(string? state, string expected)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The variable is read through the function passed in, so the test leaves the environment
        // of the process alone. Any other name asked for gets null.
        Assert.Equal(expected.Replace("~", home, StringComparison.Ordinal),
            LogFolder.Path(name => name == LogFolder.StateVariable ? state : null));
    }

    [Fact]
    public void Lines_reach_the_file_with_their_category_and_values()
    {
        // The block disposes the log before the file is read, so the assertions do not depend on
        // when lines are flushed.
        using (var log = GameLog.Open(_temp.Path, console: false))
        {
            Assert.True(log.WritesFile);
            log.Factory.CreateLogger("Roadvane.Garage").LogWarning("Truck {TruckId} has {Count} accessories", "truck_02", 3);
            log.Factory.CreateLogger("Roadvane.Garage").LogError(new InvalidOperationException("the paint ran out"), "Paint failed");
        }
        var text = File.ReadAllText(Assert.Single(Directory.GetFiles(_temp.Path, GameLog.FilePrefix + "*.log")));
        Assert.Contains("WRN Roadvane.Garage: Truck truck_02 has 3 accessories", text);
        Assert.Contains("ERR Roadvane.Garage: Paint failed", text);
        Assert.Contains("System.InvalidOperationException: the paint ran out", text);
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_leaves_the_terminal_log_only()
    {
        // A plain file takes the place of the parent folder, so creating "logs" below it has to
        // fail.
        var blocked = _temp.File("a-file");
        File.WriteAllText(blocked, "in the way");
        using var log = GameLog.Open(Path.Combine(blocked, "logs"), console: false);
        Assert.False(log.WritesFile);
        log.Factory.CreateLogger("Roadvane").LogInformation("still logging");
        // The reason for going without a file is itself logged and can be found among the recent
        // lines in memory.
        Assert.Contains(log.Recent.Lines(), l => l.Contains("cannot be used", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unhandled_exception_leaves_a_crash_file_with_its_stack_and_the_last_log_lines()
    {
        using var log = GameLog.Open(_temp.Path, console: false);
        var logger = log.Factory.CreateLogger("Roadvane.Missions");
        // Five lines more than are kept, so the oldest must drop out: deliveries 0 to 4 are gone
        // and 5 is the first one left.
        int lines = GameLog.RecentLineCount + 5;
        for (int i = 0; i < lines; i++) logger.LogInformation("Delivery {Number} done", i);
        // The clock stands still, so both reports get the same time in their file names, and the
        // "-2" keeps the second from overwriting the first.
        var report = new CrashReport(log, new FixedTime(new DateTimeOffset(2026, 12, 24, 23, 59, 58, TimeSpan.Zero)));

        report.OnUnhandledException(null, new UnhandledExceptionEventArgs(Caught(ThrowFromTheFrameLoop), isTerminating: true));
        report.OnUnhandledException(null, new UnhandledExceptionEventArgs(Caught(ThrowFromTheFrameLoop), isTerminating: true));

        var files = Directory.GetFiles(_temp.Path, "crash-*.txt").Select(f => Path.GetFileName(f)!).Order().ToArray();
        Assert.Equal(new[] { "crash-20261224T235958Z-2.txt", "crash-20261224T235958Z.txt" }, files);
        var text = File.ReadAllText(Path.Combine(_temp.Path, "crash-20261224T235958Z.txt"));
        Assert.Contains("System.InvalidOperationException: the truck left the map", text);
        Assert.Contains(nameof(ThrowFromTheFrameLoop), text);
        Assert.Contains($"Delivery {lines - 1} done", text);
        Assert.Contains($"Delivery {lines - GameLog.RecentLineCount} done", text);
        // Together with the two checks above this pins the range exactly: delivery 5 is in the
        // report, delivery 4 is not.
        Assert.DoesNotContain($"Delivery {lines - GameLog.RecentLineCount - 1} done", text);
        // The log file says so too, with the stack.
        Assert.Contains("FTL Roadvane.Desktop.Diagnostics.CrashReport: The game crashed", File.ReadAllText(Directory.GetFiles(_temp.Path, "*.log").Single()));
    }

    [LinuxFact]
    public void A_crash_report_that_cannot_be_written_is_given_up_without_a_second_throw()
    {
        var folder = _temp.File("logs");
        using var log = GameLog.Open(folder, console: false);
        // Linux lets a folder be deleted while the log still has a file open in it; the plain file
        // put in its place then blocks the crash file.
        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "a file where the log folder was");

        // Report gives null when no file could be written. An exception here would come on top of
        // the crash being reported.
        Assert.Null(new CrashReport(log).Report(Caught(ThrowFromTheFrameLoop)));
    }

    private static void ThrowFromTheFrameLoop() => throw new InvalidOperationException("the truck left the map");

    /// <summary>
    /// Really throws and catches, because an exception that was only constructed has no stack trace
    /// and the check for the throwing method's name would fail.
    /// </summary>
    private static Exception Caught(Action action)
    {
        try { action(); }
        catch (Exception e) { return e; }
        // Reached when the action returns normally, so a test cannot go on without an exception.
        throw new InvalidOperationException("nothing was thrown");
    }

    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
