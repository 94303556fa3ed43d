/*
 * Damages a user data folder, runs the real desktop program on it for 60 frames and judges the
 * exit code, the logged errors and the screenshot.
 */
using Roadvane.TestKit;

namespace Roadvane.Desktop.Tests;

/// <summary>The real program on a user data folder damaged in the ways a disk or a user can damage it: it starts, draws, and names each fault in its log.</summary>
public sealed class DamagedUserFilesWindowTests : IDisposable
{
    private readonly TempFolder _temp = new("roadvane-damaged-");

    public void Dispose() => _temp.Dispose();

    public enum Damage { PrefsAFolderAndDatabaseScrambled, DataFolderAFile }

    [XvfbTheory]
    [InlineData(Damage.PrefsAFolderAndDatabaseScrambled)]
    [InlineData(Damage.DataFolderAFile)]
    public void The_game_starts_and_shows_its_notice_on_damaged_user_files(Damage damage)
    {
        var data = _temp.File("Roadvane");
        string[] expected;
        if (damage == Damage.DataFolderAFile)
        {
            File.WriteAllText(data, "a file where the game's folder belongs");
            expected = ["data folder", "Preferences could not be written", "scheduled notifications cannot be kept"];
        }
        else
        {
            // A folder takes the place of the preferences file, so it can be neither read nor
            // written as one.
            Directory.CreateDirectory(Path.Combine(data, "prefs.json"));
            // A repeatable byte pattern that wraps at 256: i = 7 gives 259, stored as 3.
            File.WriteAllBytes(Path.Combine(data, "roadvane-backend.db"), [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 37))]);
            expected = ["is a folder", "Preferences could not be written", "cannot be used: it", "No backup of the game's database could be used"];
        }
        var shot = _temp.File("shot.png");

        var result = DesktopProgram.Run(["--screenshot", shot, "--frames", "60"], _temp.Path, withDisplay: true, expectLogged: expected);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var png = PngImage.Read(shot);
        // Every second pixel of the middle area is sampled, 150 rows of 340, or 51,000 in all.
        // More than 20,000 pure white ones, about 39 percent, count as the dialog being shown.
        int white = 0;
        for (int y = 200; y < 500; y += 2)
            for (int x = 300; x < 980; x += 2)
                if (png.Pixel(x, y) == 0xFFFFFFFF) white++;
        Assert.True(white > 20000, $"no notice dialog on screen ({white} white pixels)");
    }
}
