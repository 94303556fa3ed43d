/*
 * Feeds sample console lines to ConsoleLogLines.Parse and checks the level and message read back,
 * and that chatter from native libraries is skipped.
 */
using Microsoft.Extensions.Logging;

namespace Roadvane.Desktop.Tests;

public class ConsoleLogLinesTests
{
    // a console line of the desktop program → the level read back (null: not a log line)
    [Theory]
    [InlineData("21:13:05 info: Roadvane[0] Embedded backend on http://127.0.0.1:40717/", LogLevel.Information)]
    [InlineData("21:13:05 warn: Roadvane[0] No audio device; the game runs silent", LogLevel.Warning)]
    [InlineData("21:13:05 fail: Roadvane[0] A subscriber of Exhausted failed System.NullReferenceException: x", LogLevel.Error)]
    [InlineData("21:13:05 crit: Microsoft.Hosting.Lifetime[0] stopped", LogLevel.Critical)]
    [InlineData("ALSA lib pcm.c:2666:(snd_pcm_open_noupdate) Unknown PCM default", null)]
    [InlineData("WARNING: AUDIO: Failed to initialize playback device", null)]
    public void Console_lines_read_back_with_their_level(string line, LogLevel? level)
    {
        // The Windows line end covers two edge cases: the "\r" left after splitting is trimmed,
        // and the empty piece behind "\n" matches nothing, so Single still finds one line.
        var read = ConsoleLogLines.Parse(line + "\r\n").ToList();

        if (level == null) Assert.Empty(read);
        else Assert.Equal(level, Assert.Single(read).Level);
    }

    [Fact]
    public void The_message_follows_the_category()
    {
        // No line end here: a last line that was not terminated is read as well.
        var line = Assert.Single(ConsoleLogLines.Parse("21:13:05 fail: Roadvane[0] Scene 'Garage' is not known"));
        Assert.Equal("Scene 'Garage' is not known", line.Message);
    }
}
