/*
 * Draws a themed button and a copy of it, and reads the label's alpha from the draw list, so the
 * fade is judged by what is drawn and not by the button's own state.
 */
using Roadvane.Engine;
using Roadvane.Menu;
using Roadvane.TestKit;

namespace Roadvane.Tests.Menu;

public sealed class MenuThemeTests
{
    /// <summary>The label's alpha as drawn: a disabled button's label fades with its background, also on a copy of the button.</summary>
    [Fact]
    public void A_disabled_button_draws_its_label_faded_and_an_enabled_one_in_full()
    {
        using var game = new TestGame();
        UiButton button = null!, copy = null!;
        game.LoadScene("Menu", s =>
        {
            var canvas = Ui.Canvas(s);
            button = MenuTheme.Button(canvas, "Btn Spin", "spin_again", UiLayout.At(UiAnchor.Center, 0, 0, 300, 52), primary: true);
            // The copy is made while the button is enabled, so its later fade has to come from its
            // own state.
            copy = button.GameObject.Instantiate(canvas.GameObject).GetComponent<UiButton>()!;
        });
        // Single throws if the label is missing from the draw list or is drawn twice.
        float Drawn(UiButton b) => game.Host.Ui.CollectDrawList().Single(i => i.Graphic.GameObject == b.GameObject.Find("Text")).Color.A;

        game.Step();
        Assert.Equal(1f, Drawn(button), 3);
        button.Interactable = false;
        copy.Interactable = false;
        game.Step();
        Assert.Equal(DisabledLabelFade.DisabledAlpha, Drawn(button), 3);
        Assert.Equal(DisabledLabelFade.DisabledAlpha, Drawn(copy), 3);
        button.Interactable = true;
        game.Step();
        Assert.Equal(1f, Drawn(button), 3);
        // The copy stays faded while the first button recovers, so the two do not share their
        // fade.
        Assert.Equal(DisabledLabelFade.DisabledAlpha, Drawn(copy), 3);
    }
}
