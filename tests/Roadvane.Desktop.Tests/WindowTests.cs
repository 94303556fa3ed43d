/*
 * Runs the desktop program as a user would, through DesktopProgram.Run, and judges it by its exit
 * code, its console output, the files it leaves and the pixels of its screenshots. The tests that
 * draw need a virtual display; the others end before a window opens and cover bad options, a
 * missing display and a second running copy. Each test hands the program its own temporary folder,
 * under which the user data lands in "Roadvane", so a run starts with no stored settings unless
 * the test put them there.
 */
namespace Roadvane.Desktop.Tests;

/// <summary>
/// The real window under Xvfb (Mesa's software renderer, no GPU): each stand-in scene must put a
/// picture on screen, not a blank or single-coloured one.
/// </summary>
public sealed class WindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("roadvane-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [XvfbTheory]
    [InlineData("Menu")]
    [InlineData("ShipmentState")]
    public void Scene_draws_a_picture_into_the_window(string scene)
    {
        var shot = Path.Combine(_folder, "shots", scene + ".png");

        var result = DesktopProgram.Run(["--screenshot", shot, "--frames", "30", "--scene", scene], _folder, withDisplay: true);

        // Assert.True with a message is used instead of Assert.Equal so that a failure shows what
        // the program printed.
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        // The run's log is read back for its error lines: the reader must understand the program's console.
        Assert.Contains(ConsoleLogLines.Parse(result.Output), l => l.Message.StartsWith("Embedded backend on ", StringComparison.Ordinal));
        var png = PngImage.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        var colours = new HashSet<uint>();
        // Every fourth pixel both ways is enough to count colours: 320 by 180 samples instead of
        // 921,600 pixels.
        for (int y = 0; y < png.Height; y += 4)
            for (int x = 0; x < png.Width; x += 4)
                colours.Add(png.Pixel(x, y));
        Assert.True(colours.Count > 12, $"only {colours.Count} colours in the picture");
        // The sky fills the top row; something other than sky must stand in the middle.
        uint sky = png.Pixel(png.Width / 2, 0);
        // The middle third of a 1280 by 720 picture gives 107 by 60 samples, 6,420 in all, so
        // roughly one in six must differ from the sky.
        int notSky = 0;
        for (int y = png.Height / 3; y < png.Height * 2 / 3; y += 4)
            for (int x = png.Width / 3; x < png.Width * 2 / 3; x += 4)
                if (png.Pixel(x, y) != sky) notSky++;
        Assert.True(notSky > 1000, $"the centre is nearly all background ({notSky} other pixels)");
    }

    [XvfbTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Menu_brand_is_drawn_as_text_at_any_window_size(int width, int height)
    {
        var shot = Path.Combine(_folder, $"title-{width}.png");

        // The virtual screen is made as large as the window, since a smaller one could not show it
        // whole.
        var result = DesktopProgram.Run(["--screenshot", shot, "--frames", "10", "--scene", "Menu", "--size", $"{width}x{height}"],
            _folder, withDisplay: true, screen: $"{width}x{height}");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var png = PngImage.Read(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
        // The brand, in the accent colour, sits at the left of the top bar; the interface scales with the window.
        float k = width / 1280f;
        // The searched area and the threshold both grow with the window: at 1280 wide k is 1 and
        // over 800 pixels must match, at 1920 it is 1.5 and the bar is 800 times 2.25, or 1,800.
        // Shifting a pixel right by 8 drops its lowest byte and leaves red, green and blue, in
        // that order from the top.
        int accent = 0;
        for (int y = (int)(8 * k); y < 56 * k; y++)
            for (int x = (int)(20 * k); x < 260 * k; x++)
                if ((png.Pixel(x, y) >> 8 & 0xFFFFFF) is var rgb && (rgb >> 16) > 200 && (rgb >> 8 & 0xFF) is > 120 and < 200 && (rgb & 0xFF) < 110) accent++;
        Assert.True(accent > 800 * k * k, $"only {accent} accent pixels where the brand should be");
    }

    [XvfbTheory]
    [InlineData("Homepage", "Map", "Garage")]
    [InlineData("Company", "Spin", "Rank", "DailyGift", "Settings", "Free")]
    public void Menu_pages_opened_with_page_each_draw_their_own_picture(params string[] pages)
    {
        var shots = new Dictionary<string, PngImage>();
        foreach (var page in pages)
        {
            var file = Path.Combine(_folder, $"page-{page}.png");
            // Opened directly, the menu has no signed-in player: the leaderboard's queries are refused, and it says so.
            string[] expected = page == "Rank" ? ["GetLeaderboard is failed", "GetLeaderboardAroundPlayer is failed"] : [];
            var result = DesktopProgram.Run(["--scene", "Menu", "--page", page, "--screenshot", file, "--frames", "40"], _folder, withDisplay: true,
                expectLogged: expected);
            Assert.True(result.ExitCode == 0, $"{page}: exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
            shots[page] = PngImage.Read(file);
        }

        // Looked at after all pages are shot, because the comparison below needs every picture at
        // hand.
        foreach (var (page, png) in shots)
        {
            var colours = new HashSet<uint>();
            for (int y = 0; y < png.Height; y += 4)
                for (int x = 0; x < png.Width; x += 4)
                    colours.Add(png.Pixel(x, y));
            Assert.True(colours.Count > 12, $"{page}: only {colours.Count} colours in the picture");
        }
        // Between the bars each page shows something else: a good share of that area differs pixel by pixel.
        for (int i = 0; i < pages.Length; i++)
            for (int j = i + 1; j < pages.Length; j++)
            {
                // Starting j after i compares each pair once: three pages make 3 pairs, six make
                // 15.
                PngImage a = shots[pages[i]], b = shots[pages[j]];
                int differ = 0, seen = 0;
                // Leaving out 80 rows at the top and bottom keeps the shared bars from counting as
                // likeness. At 1280 by 720 that leaves 140 rows of 320 samples, so more than 4,480
                // of 44,800 must differ.
                for (int y = 80; y < a.Height - 80; y += 4)
                    for (int x = 0; x < a.Width; x += 4, seen++)
                        if (a.Pixel(x, y) != b.Pixel(x, y)) differ++;
                Assert.True(differ > seen / 10, $"{pages[i]} and {pages[j]} look alike ({differ} of {seen} pixels differ)");
            }
    }

    [XvfbTheory]
    [InlineData("Menu")]
    public void A_first_run_on_the_software_renderer_starts_at_low_quality_and_a_later_choice_stays(string scene)
    {
        var prefs = Path.Combine(_folder, "Roadvane", "prefs.json");
        // The folder holds no prefs.json yet, so this run has to choose a quality itself and store
        // it.
        var first = DesktopProgram.Run(["--scene", scene, "--screenshot", Path.Combine(_folder, "first.png"), "--frames", "5"], _folder, withDisplay: true);
        Assert.True(first.ExitCode == 0, first.Output + first.Errors);
        Assert.Contains("Graphic Device is ", first.Output);
        Assert.DoesNotContain("Graphic Device is unknown", first.Output);   // the renderer's name was read from the window's OpenGL
        Assert.Contains("setting quality level to quality_low", first.Output);
        Assert.Contains("\"#quality_settings\": 0", File.ReadAllText(prefs));

        // Plays the part of a player who picked another quality. Replace would silently change
        // nothing if the text were absent, but the assertion above has just found it.
        File.WriteAllText(prefs, File.ReadAllText(prefs).Replace("\"#quality_settings\": 0", "\"#quality_settings\": 2"));
        var next = DesktopProgram.Run(["--scene", scene, "--screenshot", Path.Combine(_folder, "next.png"), "--frames", "5"], _folder, withDisplay: true);
        Assert.True(next.ExitCode == 0, next.Output + next.Errors);
        // With a stored value the program must not choose again, and the 2 must still be in the
        // file after the run.
        Assert.DoesNotContain("setting quality level", next.Output);
        Assert.Contains("\"#quality_settings\": 2", File.ReadAllText(prefs));
    }

    [LinuxFact]
    public void Without_a_display_the_program_says_so_instead_of_crashing()
    {
        var result = DesktopProgram.Run(["--scene", "Menu"], _folder, withDisplay: false);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("DISPLAY is not set", result.Errors);
    }

    [LinuxFact]
    public void Unknown_scene_is_refused_with_the_scene_names_before_a_window_opens()
    {
        // A display that does not exist: the program must stop before it would try to open it.
        var result = DesktopProgram.Run(["--scene", "Garage"], _folder, withDisplay: false, display: ":987");

        // A run stopped by a missing display ends with 1, so 2 shows that the scene name was what
        // stopped it.
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("There is no scene 'Garage'; the scenes are", result.Errors);
    }

    [Fact]
    public void Version_prints_the_version_and_exits_before_anything_opens()
    {
        var result = DesktopProgram.Run(["--version"], _folder, withDisplay: false);

        Assert.Equal(0, result.ExitCode);
        Assert.Equal(CommandLineOptions.VersionText, result.Output.Trim());
        // Even the user data folder must not be created just to print the version.
        Assert.False(Directory.Exists(Path.Combine(_folder, "Roadvane")));
    }

    [LinuxFact]
    public void A_second_copy_on_the_same_user_data_is_refused_with_a_clear_message()
    {
        // The test process itself holds the lock in place of a first copy. The using declaration
        // keeps it until the method ends, so it is still held while the program runs.
        using var running = UtilityScripts.UserDataLock.TryTake(Path.Combine(_folder, "Roadvane"), out _);
        Assert.NotNull(running);

        var result = DesktopProgram.Run(["--scene", "Menu"], _folder, withDisplay: false, display: ":987");

        Assert.Equal(1, result.ExitCode);
        Assert.Contains($"Roadvane is already running with the data in '{Path.Combine(_folder, "Roadvane")}'", result.Errors);
        // The refused copy must leave the data alone, so it may not have written settings before
        // giving up.
        Assert.False(File.Exists(Path.Combine(_folder, "Roadvane", "prefs.json")));
    }

    /// <summary>
    /// The frame count is refused on its own in both spellings, though other tests pass it together
    /// with a screenshot path.
    /// </summary>
    [Theory]
    [InlineData(0, "--help")]
    [InlineData(2, "--frames", "3")]
    [InlineData(2, "--frames=3")]
    public void Help_and_bad_options_answer_on_the_console(int exitCode, params string[] args)
    {
        var result = DesktopProgram.Run(args, _folder, withDisplay: false);

        Assert.Equal(exitCode, result.ExitCode);
        // Both streams are joined because this test does not care which of them carries the usage
        // text.
        Assert.Contains("Usage: Roadvane.Desktop", result.Output + result.Errors);
    }
}
