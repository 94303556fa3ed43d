/*
 * Checks that a full-screen overlay with a UiCutout blocks presses except over the rectangle of
 * its FitTarget, and that the draw list carries the same hole.
 */
using Roadvane.TestKit;

namespace Roadvane.Engine.Tests;

public class UiCutoutTests
{
    [Fact]
    public void An_overlay_with_a_cut_out_lets_presses_through_only_over_the_hole()
    {
        using var game = new TestGame();
        var clicks = new List<string>();
        game.LoadScene("S", s =>
        {
            var c = Ui.Canvas(s);
            var gas = Ui.Button(c, "Gas", null, UiLayout.At(UiAnchor.BottomRight, -20, 20, 100, 100), () => clicks.Add("Gas"));
            Ui.Button(c, "Brake", null, UiLayout.At(UiAnchor.BottomLeft, 20, 20, 100, 100), () => clicks.Add("Brake"));
            // Created after the buttons, the overlay lies on top of both and would take their
            // presses without the cut-out.
            var overlay = Ui.Panel(c, "Overlay", UiLayout.Fill, new Color(0, 0, 0, 0.6f));
            // The target is 150 units square around a 100 unit button, so the hole clears the
            // button by 25 on each side.
            var hole = Ui.Rect(gas, "Hole", UiLayout.Center(150, 150));
            hole.GameObject.SetAsFirstSibling();
            overlay.GameObject.AddComponent<UiCutout>().FitTarget = hole;
        });
        game.Ui.Click("Canvas/Gas");
        game.Ui.Click("Canvas/Brake");
        Assert.Equal(new[] { "Gas" }, clicks);
        var item = game.Host.Ui.CollectDrawList().Single(i => i.Graphic.GameObject.Name == "Overlay");
        Assert.True(item.HasHole);
        Assert.Equal(game.Ui.Find("Canvas/Gas/Hole").GetComponent<UiRect>()!.ScreenRect, item.Hole);
    }
}
