using Roadvane.Engine;
using Roadvane.TestKit;

namespace Roadvane.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs").FullName;
    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_reach_the_disk_by_the_end_of_the_frame_and_survive_a_restart()
    {
        using (var game = new TestGame(PrefsPath))
        {
            game.Host.Preferences.SetString("#saveslot", "abc");
            game.Host.Preferences.SetInt("#route", 3);
            game.Host.Preferences.SetFloat("#volume", 0.5f);
            game.Step();
            Assert.True(File.Exists(PrefsPath));
        }
        var again = new Preferences(PrefsPath);
        Assert.Equal("abc", again.GetString("#saveslot"));
        Assert.Equal(3, again.GetInt("#route"));
        Assert.Equal(0.5f, again.GetFloat("#volume"));
        Assert.Equal(7, again.GetInt("#missing", 7));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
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
        Directory.Delete(PrefsPath);

        prefs.Save();
        Assert.True(prefs.IsDirty);
        prefs.Save(retryNow: true);

        Assert.Equal(1, new Preferences(PrefsPath).GetInt("#route"));
    }

    [Fact]
    public void An_unfinished_write_left_by_a_crash_is_removed_at_load()
    {
        File.WriteAllText(PrefsPath, "{\"ints\":{\"#route\":3}}");
        File.WriteAllText(PrefsPath + ".tmp", "{\"ints\":{\"#rou");
        using var game = new TestGame();

        Assert.Equal(3, new Preferences(PrefsPath).GetInt("#route"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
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

    private sealed class ManualTime : TimeProvider
    {
        private long _ticks;
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => _ticks;
        public void Advance(TimeSpan by) => _ticks += by.Ticks;
    }
}
