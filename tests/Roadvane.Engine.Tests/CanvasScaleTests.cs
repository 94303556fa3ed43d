/*
 * Checks that a scale factor set by hand resizes anchored boxes and survives a later change of
 * screen size.
 */
using Roadvane.TestKit;

namespace Roadvane.Engine.Tests;

public class CanvasScaleTests
{
    [Fact]
    public void Setting_the_scale_factor_zooms_and_stops_following_the_window()
    {
        using var game = new TestGame();
        Canvas? canvas = null;
        UiRect? box = null;
        game.LoadScene("S", s =>
        {
            canvas = Ui.Canvas(s);
            box = Ui.Rect(canvas, "Box", UiLayout.At(UiAnchor.BottomLeft, 0, 0, 100, 100));
        });
        Assert.Equal(1f, canvas!.ScaleFactor);
        canvas.ScaleFactor = 2f;
        // Screen Y counts down from the top: 720 - 100 * 2 = 520, and 1440 - 200 = 1240 after the
        // resize.
        Assert.Equal(new Rect(0, 520, 200, 200), box!.ScreenRect);
        game.Ui.SetScreenSize(2560, 1440);
        Assert.Equal(2f, canvas.ScaleFactor);
        Assert.Equal(new Rect(0, 1240, 200, 200), box.ScreenRect);
    }
}
