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

    [Fact]
    public void Writing_another_kind_replaces_the_value()
    {
        var prefs = new Preferences();
        prefs.SetInt("k", 1);
        prefs.SetString("k", "x");
        Assert.Equal(0, prefs.GetInt("k"));
        Assert.Equal("x", prefs.GetString("k"));
    }
}
