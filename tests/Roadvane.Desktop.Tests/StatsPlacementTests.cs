using System.Numerics;
using Roadvane.Desktop.Rendering;
using Roadvane.Engine;
using Roadvane.TestKit;

namespace Roadvane.Desktop.Tests;

/// <summary>The frame-time readout (F3) takes a spot along the edges that covers none of the interface.</summary>
public sealed class StatsPlacementTests
{
    private static readonly Vector2 Readout = new(600, 30);

    [Fact]
    public void The_readout_avoids_a_screen_full_along_the_top_and_bottom_and_else_covers_least()
    {
        using var game = new TestGame();
        game.Host.ScreenWidth = 1280;
        game.Host.ScreenHeight = 720;
        Canvas? canvas = null;
        game.LoadScene("View", s => canvas = Ui.Canvas(s, "Canvas").GetComponent<Canvas>());
        // Like the driving screen: the top taken by the timer and buttons, the bottom by the controls.
        Ui.Image(canvas!, "Top", UiLayout.TopStrip(150));
        Ui.Image(canvas!, "Bottom", UiLayout.BottomStrip(220));
        game.Step();

        var at = StatsPlacement.Place(Readout, game.Host.Ui.CollectDrawList(), 1280, 720);
        var box = new Rect(at.X, at.Y, Readout.X, Readout.Y);
        Assert.All(game.Host.Ui.CollectDrawList(), item => Assert.True(box.Intersect(item.ScreenRect).Width <= 0 || box.Intersect(item.ScreenRect).Height <= 0));
        Assert.InRange(at.X, 0, 1280 - Readout.X);

        // Nowhere free: the least covered spot, still inside the window.
        Ui.Image(canvas!, "Middle", UiLayout.At(UiAnchor.Left, 0, 0, 1280, 200));
        Ui.Image(canvas!, "Small", UiLayout.At(UiAnchor.TopLeft, 0, 0, 40, 40));
        game.Step();
        at = StatsPlacement.Place(Readout, game.Host.Ui.CollectDrawList(), 1280, 720);
        Assert.InRange(at.Y, 0, 720 - Readout.Y);
        Assert.True(at.X > 40 || at.Y > 40, $"the readout at {at} sits over the most covered corner");
    }
}
