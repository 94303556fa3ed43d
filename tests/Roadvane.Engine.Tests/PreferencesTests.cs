using System.Diagnostics;
using System.Globalization;
using Roadvane.Engine;
using Roadvane.TestKit;

namespace Roadvane.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs").FullName;
    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_changed_in_a_frame_reach_the_disk_without_a_quit_and_survive_a_restart()
    {
        using (var game = new TestGame(PrefsPath))
        {
            game.Host.Preferences.SetString("#saveslot", "abc");
            game.Host.Preferences.SetInt("#route", 3);
            game.Host.Preferences.SetFloat("#volume", 0.5f);
            game.Step();
            Assert.True(game.Host.Preferences.WaitUntilWritten());
            Assert.True(File.Exists(PrefsPath));
            Assert.False(game.Host.Preferences.IsDirty);
        }
        var again = new Preferences(PrefsPath);
        Assert.Equal("abc", again.GetString("#saveslot"));
        Assert.Equal(3, again.GetInt("#route"));
        Assert.Equal(0.5f, again.GetFloat("#volume"));
        Assert.Equal(7, again.GetInt("#missing", 7));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"#a\":\"text\"}}")]
    public void A_corrupt_file_is_moved_aside_and_defaults_are_used(string content)
    {
        File.WriteAllText(PrefsPath, content);
        using var game = new TestGame();
        var prefs = new Preferences(PrefsPath);
        Assert.False(prefs.HasKey("#a"));
        Assert.False(File.Exists(PrefsPath));
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        Assert.True(game.LogLines.Contains("was unreadable"));
    }

    // what stands where prefs.json should be → the store starts with defaults, the game goes on, nothing of the player's is lost
    [Theory]
    [InlineData("folder")]
    [InlineData("link loop")]
    public void A_preferences_file_that_cannot_be_read_starts_with_defaults_and_keeps_the_original(string kind)
    {
        using var game = new TestGame();
        if (kind == "folder")
        {
            Directory.CreateDirectory(Path.Combine(PrefsPath, "inside"));
            game.ExpectLogged("is a folder");
        }
        else File.CreateSymbolicLink(PrefsPath, PrefsPath); // reading it fails with "too many levels of symbolic links"

        var prefs = new Preferences(PrefsPath);
        prefs.SetInt("#route", 2);

        Assert.Equal(2, prefs.GetInt("#route"));
        if (kind == "folder") Assert.True(Directory.Exists(Path.Combine(PrefsPath, "inside")));
        else
        {
            Assert.True(game.LogLines.Contains("was unreadable"));
            Assert.NotNull(new FileInfo(Assert.Single(Directory.GetFileSystemEntries(_dir, "prefs.json.corrupt-*"))).LinkTarget);
        }
    }

    [Fact]
    public void A_save_that_fails_is_logged_once_retried_quietly_and_its_recovery_said_once()
    {
        using var game = new TestGame();
        var time = new ManualTime();
        var prefs = new Preferences(PrefsPath, time);
        Directory.CreateDirectory(Path.Combine(PrefsPath, "in the way"));
        game.ExpectLogged("Preferences could not be written");

        prefs.SetInt("#route", 4);
        for (int frame = 0; frame < 200; frame++)
        {
            prefs.Save();
            prefs.WaitUntilWritten();
            time.Advance(TimeSpan.FromMilliseconds(16));
        }

        Assert.Equal(1, game.LogLines.Count("Preferences could not be written"));
        Assert.InRange(prefs.FailedSaves, 2, 5); // 3.2 s of frames: retried after 1, 2 s ... not every frame
        Assert.True(prefs.IsDirty);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        var failure = game.LogLines.Lines.Single(l => l.Message.Contains("Preferences could not be written"));
        Assert.NotNull(failure.Exception);

        Directory.Delete(PrefsPath, recursive: true);
        time.Advance(Preferences.MaxRetryDelay);
        prefs.Save();
        prefs.WaitUntilWritten();
        prefs.Save();

        Assert.Equal(0, prefs.FailedSaves);
        Assert.False(prefs.IsDirty);
        Assert.Equal(1, game.LogLines.Count("are written to"));
        Assert.Equal(4, new Preferences(PrefsPath).GetInt("#route"));
    }

    [Fact]
    public void Quitting_saves_at_once_even_while_a_retry_waits()
    {
        using var game = new TestGame();
        var prefs = new Preferences(PrefsPath, new ManualTime());
        Directory.CreateDirectory(PrefsPath);
        game.ExpectLogged("Preferences could not be written");
        prefs.SetInt("#route", 1);
        prefs.Save();
        prefs.WaitUntilWritten();
        Directory.Delete(PrefsPath);

        prefs.Save();
        Assert.True(prefs.IsDirty);
        prefs.Flush();

        Assert.Equal(1, new Preferences(PrefsPath).GetInt("#route"));
    }

    [Fact]
    public void An_unfinished_write_left_by_a_crash_is_removed_at_load()
    {
        File.WriteAllText(PrefsPath, "{\"ints\":{\"#route\":3}}");
        File.WriteAllText(PrefsPath + ".tmp", "{\"ints\":{\"#rou");
        File.WriteAllText(PrefsPath + ".4242-17.tmp", "{\"ints\":{\"#ro");
        File.WriteAllText(PrefsPath + ".backup.tmp", "not one of ours");
        using var game = new TestGame();

        Assert.Equal(3, new Preferences(PrefsPath).GetInt("#route"));
        Assert.Equal([PrefsPath + ".backup.tmp"], Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void Writing_another_kind_replaces_the_value()
    {
        var prefs = new Preferences();
        prefs.SetInt("k", 1);
        prefs.SetString("k", "x");
        Assert.Equal(0, prefs.GetInt("k"));
        Assert.Equal("x", prefs.GetString("k"));
    }

    [Fact]
    public async Task A_held_up_disk_never_holds_up_a_frame_and_a_burst_waiting_for_it_costs_one_write()
    {
        using var disk = new ManualResetEventSlim();
        int started = 0;
        var prefs = new Preferences(PrefsPath, writeFile: (path, bytes) =>
        {
            Interlocked.Increment(ref started);
            disk.Wait();
            File.WriteAllBytes(path, bytes);
        });
        prefs.SetInt("#round", 0);
        prefs.Save();
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref started) == 1, TimeSpan.FromSeconds(30)));

        // Were a frame to wait for the writer, these frames would never end while the disk is held.
        var frames = Task.Run(() =>
        {
            for (int round = 1; round <= 500; round++)
            {
                prefs.SetInt("#round", round);
                prefs.Save();
            }
        });
        await frames.WaitAsync(TimeSpan.FromSeconds(30)); // a TimeoutException: a frame waited for the disk
        Assert.Equal(1, Volatile.Read(ref started));
        Assert.Equal(0, prefs.WritesFinished);
        Assert.True(prefs.IsDirty);

        disk.Set();
        Assert.True(prefs.WaitUntilWritten());

        Assert.Equal(2, prefs.WritesFinished); // the one held up, then the newest of the 500 changes
        Assert.False(prefs.IsDirty);
        Assert.Equal(500, new Preferences(PrefsPath).GetInt("#round"));
    }

    [Fact]
    public void Quitting_waits_for_a_slow_disk_and_keeps_what_the_quit_handlers_stored()
    {
        var slowDisk = new Preferences(PrefsPath, writeFile: (path, bytes) =>
        {
            Thread.Sleep(300);
            AtomicFile.Write(path, stream => stream.Write(bytes));
        });
        slowDisk.SetInt("#route", 5);
        slowDisk.Flush();
        Assert.Equal(5, new Preferences(PrefsPath).GetInt("#route"));
        Assert.False(slowDisk.IsDirty);

        using var game = new TestGame(PrefsPath);
        game.Host.Quitting += () => game.Host.Preferences.SetInt("#quit", 1);
        game.Host.Preferences.SetInt("#route", 6);
        game.Host.Quit();
        Assert.Equal((6, 1), (new Preferences(PrefsPath).GetInt("#route"), new Preferences(PrefsPath).GetInt("#quit")));
    }

    /// <summary>
    /// A child process changes three related values as fast as it can, printing each round it has seen
    /// reach the disk, and is killed (SIGKILL: no handler runs) mid-burst. Every time the file that is
    /// left holds one whole round, no older than the last one reported, and nothing is left beside it.
    /// </summary>
    [Fact]
    public void Preferences_survive_a_kill_during_a_burst_of_changes()
    {
        using var game = new TestGame();
        for (int run = 0; run < 3; run++)
        {
            int onDisk = RunBurstUntilKilled(reports: 20);

            var prefs = new Preferences(PrefsPath);
            int round = prefs.GetInt("#round");
            Assert.True(round >= onDisk, $"round {round} on the disk, {onDisk} reported written");
            Assert.Equal(-round, prefs.GetInt("#negated"));
            Assert.Equal("round " + round, prefs.GetString("#text"));
            Assert.Equal([PrefsPath], Directory.GetFiles(_dir));
        }
        Assert.False(game.LogLines.Contains("was unreadable"));
    }

    private int RunBurstUntilKilled(int reports)
    {
        var child = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        child.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Roadvane.PreferencesBurst.dll"));
        child.ArgumentList.Add(PrefsPath);
        using var process = Process.Start(child)!;
        try
        {
            int onDisk = 0;
            for (int i = 0; i < reports; i++)
            {
                var line = process.StandardOutput.ReadLine()
                    ?? throw new InvalidOperationException("the burst stopped by itself: " + process.StandardError.ReadToEnd());
                onDisk = int.Parse(line, CultureInfo.InvariantCulture);
            }
            return onDisk;
        }
        finally
        {
            process.Kill();
            process.WaitForExit();
        }
    }

    private sealed class ManualTime : TimeProvider
    {
        private long _ticks;
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => _ticks;
        public void Advance(TimeSpan by) => _ticks += by.Ticks;
    }
}
