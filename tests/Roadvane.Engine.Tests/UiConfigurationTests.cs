/*
 * Checks that a toggle given its graphics in an object initializer, before AddComponent attaches
 * it, still drives them when clicked.
 */
using Roadvane.TestKit;

namespace Roadvane.Engine.Tests;

public class UiConfigurationTests
{
    [Fact]
    public void A_control_configured_before_it_is_added_keeps_its_references()
    {
        using var game = new TestGame();
        UiToggle? toggle = null;
        game.LoadScene("S", s =>
        {
            var c = Ui.Canvas(s);
            var check = Ui.Image(c, "Check", UiLayout.Center(10, 10));
            // The row is fully transparent but still receives the click meant for the toggle.
            var row = Ui.Image(c, "Row", UiLayout.Center(200, 40), color: Color.Clear);
            toggle = row.GameObject.AddComponent(new UiToggle { Graphic = check, TargetGraphic = check });
        });
        game.Ui.Click("Canvas/Row");
        Assert.True(toggle!.IsOn);
        Assert.True(toggle.Graphic!.Enabled);
    }
}
