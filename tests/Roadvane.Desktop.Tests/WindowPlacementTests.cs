using Roadvane.Desktop.Platform;
using Roadvane.Engine;
using Roadvane.Services;

namespace Roadvane.Desktop.Tests;

public class WindowPlacementTests
{
    private static readonly ScreenBounds Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 2560, 1440);

    [Fact]
    public void The_window_as_it_was_left_comes_back_and_full_screen_keeps_the_windowed_size_for_later()
    {
        var prefs = new Preferences();
        var placement = new WindowPlacement(StoredSettings.Of(prefs));
        Assert.Null(placement.Stored);
        Assert.False(placement.FullScreen);

        placement.Remember(new ScreenBounds(2100, 80, 1600, 900), fullScreen: false);
        placement.Remember(new ScreenBounds(1920, 0, 2560, 1440), fullScreen: true);

        var again = new WindowPlacement(StoredSettings.Of(prefs));
        Assert.Equal(new ScreenBounds(2100, 80, 1600, 900), again.Stored);
        Assert.True(again.FullScreen);
        Assert.Equal(1600, prefs.GetInt(UtilityScript.Storage.Keys.WindowWidth));
    }

    public static TheoryData<ScreenBounds, ScreenBounds[], int, int, (int, int)?> Fits => new()
    {
        // where it was, on the second monitor
        { new(2100, 80, 1600, 900), [Left, Right], 1600, 900, (2100, 80) },
        // its monitor is gone: centred on the first, size kept
        { new(2100, 80, 1600, 900), [Left], 1600, 900, (160, 90) },
        // only its lower part on screen: the title bar could not be grabbed, so it is centred
        { new(100, -700, 1280, 720), [Left], 1280, 720, (320, 180) },
        // larger than its monitor now: no larger than the monitor
        { new(0, 0, 3000, 2000), [Left], 1920, 1080, (0, 0) },
        // a tiny stored size grows to the smallest window
        { new(10, 10, 200, 100), [Left], StoredSettings.MinWindowWidth, StoredSettings.MinWindowHeight, (10, 10) },
        // no monitors known: the size, placed by the system
        { new(10, 10, 1280, 720), [], 1280, 720, null },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_stored_window_is_fitted_onto_the_monitors_there_are_now(ScreenBounds stored, ScreenBounds[] monitors, int width, int height, (int, int)? position) =>
        Assert.Equal((width, height, position), WindowPlacement.Fit(stored, monitors));
}
