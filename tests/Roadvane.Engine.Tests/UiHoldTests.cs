/*
 * Checks that a button keeps its hold from press to release even when the pointer leaves it, as a
 * pedal needs.
 */
using Roadvane.TestKit;

namespace Roadvane.Engine.Tests;

public class UiHoldTests
{
    [Fact]
    public void A_held_button_reports_press_and_release_even_when_the_pointer_slides_off()
    {
        using var game = new TestGame();
        var log = new List<string>();
        game.LoadScene("S", s =>
        {
            var b = Ui.Button(Ui.Canvas(s), "Gas", null, UiLayout.Center(100, 100));
            b.OnPress.AddListener(() => log.Add("press"));
            b.OnRelease.AddListener(() => log.Add("release"));
            b.OnClick.AddListener(() => log.Add("click"));
        });
        var gas = game.Ui.Get<UiButton>("Canvas/Gas");
        var input = game.Host.Input;
        input.SetPointerPosition(game.Ui.CenterOf("Canvas/Gas"));
        input.SetPointerButton(0, true);
        // Holding for three steps must still log a single press.
        game.Step(3);
        Assert.True(gas.IsHeld);
        input.SetPointerPosition(new System.Numerics.Vector2(5, 5));
        game.Step();
        Assert.True(gas.IsHeld);
        input.SetPointerButton(0, false);
        game.Step();
        Assert.False(gas.IsHeld);
        // The release arrives although the pointer is at (5, 5), but no click does, because a
        // click needs the release to be over the button.
        Assert.Equal(new[] { "press", "release" }, log);
    }
}
