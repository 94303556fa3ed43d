/*
 * Checks that sibling order decides which of two fully overlapping buttons is on top, both for
 * raycasts and for clicks.
 */
using Roadvane.TestKit;

namespace Roadvane.Engine.Tests;

public class UiOrderTests
{
    [Fact]
    public void Moving_an_object_last_among_its_siblings_puts_it_on_top()
    {
        using var game = new TestGame();
        var clicks = new List<string>();
        game.LoadScene("S", s =>
        {
            var c = Ui.Canvas(s);
            Ui.Button(c, "A", null, UiLayout.Center(100, 100), () => clicks.Add("A"));
            Ui.Button(c, "B", null, UiLayout.Center(100, 100), () => clicks.Add("B"));
        });
        var hits = new List<UiGraphic>();
        game.Host.Ui.RaycastAll(new System.Numerics.Vector2(640, 360), hits);
        // Hits are listed from the top down, so the button created last comes first.
        Assert.Equal(new[] { "B", "A" }, hits.Select(h => h.GameObject.Name));

        game.Ui.Find("Canvas/A").SetAsLastSibling();
        Assert.Equal(1, game.Ui.Find("Canvas/A").GetSiblingIndex());
        game.Ui.Click("Canvas/A");
        Assert.Equal(new[] { "A" }, clicks);
        game.Ui.Find("Canvas/A").SetAsFirstSibling();
        // The click is aimed at A's position, but with A moved to the back, B lies over it and
        // takes the press.
        game.Ui.Click("Canvas/A");
        Assert.Equal(new[] { "A", "B" }, clicks);
    }
}
