/*
 * Checks how pointer input finds its widget and in what order widgets are drawn. Dialog builds a
 * shared scene in which a large button on a lower canvas sticks out from behind a dialog panel,
 * and hands back the game with a list that the click handlers fill. Tests then click through the
 * game.Ui helpers, or set pointer position and button on Host.Input by hand. Raw input takes
 * effect in the next Step, so each change that matters is followed by one.
 */
using System.Numerics;
using Roadvane.TestKit;

namespace Roadvane.Engine.Tests;

public class UiInputTests
{
    /// <summary>Two overlapping buttons on one canvas and a third on a canvas sorted below it.</summary>
    private static (TestGame Game, List<string> Clicks) Dialog(Action<Scene>? extra = null)
    {
        var game = new TestGame();
        var clicks = new List<string>();
        game.LoadScene("S", s =>
        {
            var low = Ui.Canvas(s, "Low", sortOrder: -1);
            // On the 1280x720 screen this button spans x 440 to 840 and y 160 to 560, and the
            // dialog spans x 490 to 790 and y 260 to 460. A strip of it therefore stays uncovered
            // on each side.
            Ui.Button(low, "Under", "Under", UiLayout.Center(400, 400), () => clicks.Add("Under"));
            var canvas = Ui.Canvas(s);
            var dialog = Ui.Panel(canvas, "Dialog", UiLayout.Center(300, 200));
            Ui.Button(dialog, "Btn OK", "OK", UiLayout.At(UiAnchor.BottomRight, -10, 10, 100, 50), () => clicks.Add("OK"));
            // Runs last, so what a test adds here can look up the finished canvas and lies on top
            // of the dialog.
            extra?.Invoke(s);
        });
        return (game, clicks);
    }

    [Fact]
    public void Click_reaches_the_top_most_widget_only()
    {
        var (game, clicks) = Dialog();
        using var _ = game;
        Assert.True(game.Ui.Click("Canvas/Dialog/Btn OK"));
        Assert.Equal(new[] { "OK" }, clicks);
        // The dialog's panel covers the lower canvas's button: its centre is not reachable.
        Assert.False(game.Ui.Click("Low/Under"));
        Assert.Equal(new[] { "OK" }, clicks);
        // Outside the dialog the lower button is reachable.
        game.Ui.ClickAt(new Vector2(640 - 180, 360));
        // The click was at x = 460, between the button's left edge at 440 and the panel's at 490.
        Assert.Equal(new[] { "OK", "Under" }, clicks);
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("no-raycast-group")]
    [InlineData("not-interactable-group")]
    [InlineData("not-interactable-button")]
    [InlineData("covered")]
    public void Blocked_or_hidden_buttons_do_not_click(string how)
    {
        var (game, clicks) = Dialog(s =>
        {
            // The cover is built with the scene, so the switch below has no branch for it. It is
            // fully transparent and still blocks the press.
            if (how == "covered") Ui.Panel(s.Find("Canvas")!, "Cover", UiLayout.Fill, Color.Clear);
        });
        using var _ = game;
        var dialog = game.Ui.Find("Canvas/Dialog");
        var ok = game.Ui.Get<UiButton>("Canvas/Dialog/Btn OK");
        switch (how)
        {
            case "inactive": dialog.SetActive(false); break;
            case "no-raycast-group": dialog.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            // Not interactable is different from not blocking: the dialog still catches the press,
            // so it reaches neither OK nor the button below.
            case "not-interactable-group": dialog.AddComponent<CanvasGroup>().Interactable = false; break;
            case "not-interactable-button": ok.Interactable = false; break;
        }
        // Clicks a screen point instead of a named widget, so the press goes to whatever lies
        // there. The centre of OK, at (730, 425), is also inside Under.
        game.Ui.ClickAt(game.Ui.CenterOf("Canvas/Dialog/Btn OK"));
        Assert.DoesNotContain("OK", clicks);
        // A group that does not block raycasts lets the press through to what lies below.
        if (how is "no-raycast-group" or "inactive") Assert.Equal(new[] { "Under" }, clicks);
        else Assert.Empty(clicks);
    }

    [Fact]
    public void A_click_needs_press_and_release_over_the_same_control()
    {
        var (game, clicks) = Dialog();
        using var _ = game;
        var input = game.Host.Input;
        input.SetPointerPosition(game.Ui.CenterOf("Canvas/Dialog/Btn OK"));
        input.SetPointerButton(0, true);
        // The press must be processed in its own step; otherwise the move below would replace the
        // position before the button saw it.
        game.Step();
        Assert.True(game.Host.Ui.IsPointerOverUi);
        Assert.Equal(UiSelectionState.Pressed, game.Ui.Get<UiButton>("Canvas/Dialog/Btn OK").State);
        input.SetPointerPosition(new Vector2(5, 5)); // slide off before releasing
        game.Step();
        input.SetPointerButton(0, false);
        game.Step();
        Assert.Empty(clicks);

        // Pressed elsewhere and released over the button: no click either.
        input.SetPointerButton(0, true);
        // The pointer still rests at (5, 5), so this press starts away from the button.
        game.Step();
        input.SetPointerPosition(game.Ui.CenterOf("Canvas/Dialog/Btn OK"));
        game.Step();
        input.SetPointerButton(0, false);
        game.Step();
        Assert.Empty(clicks);
    }

    [Fact]
    public void Pointer_over_ui_is_reported_for_driving_controls()
    {
        var (game, _) = Dialog();
        using var __ = game;
        game.Host.Input.SetPointerPosition(new Vector2(10, 10));
        game.Step();
        // The canvases cover the whole screen but do not count as UI under the pointer, since no
        // graphic lies at (10, 10).
        Assert.False(game.Host.Ui.IsPointerOverUi);
        game.Host.Input.SetPointerPosition(game.Ui.CenterOf("Canvas/Dialog"));
        game.Step();
        Assert.True(game.Host.Ui.IsPointerOverUi);
        // OK begins at x = 680, so the dialog's centre at x = 640 hits the panel itself.
        Assert.Equal("Dialog", game.Host.Ui.Raycast(game.Ui.CenterOf("Canvas/Dialog"))!.GameObject.Name);
    }

    [Fact]
    public void Draw_order_is_canvas_sort_order_then_hierarchy_and_alpha_multiplies()
    {
        var (game, _) = Dialog();
        using var __ = game;
        game.Ui.Find("Canvas").AddComponent<CanvasGroup>().Alpha = 0.5f;
        game.Ui.Find("Canvas/Dialog").AddComponent<CanvasGroup>().Alpha = 0.5f;
        var items = game.Host.Ui.CollectDrawList();
        // The canvas with sort order -1 comes first. Inside a canvas a parent precedes its
        // children, so each label follows its button.
        Assert.Equal(new[] { "Under", "Text", "Dialog", "Btn OK", "Text" }, items.Select(i => i.Graphic.GameObject.Name));
        Assert.Equal(1f, items[0].Color.A, 3);
        // Item 3 is the OK button under two nested groups: 0.5 × 0.5 = 0.25. Item 0 is on the
        // other canvas and keeps its full alpha.
        Assert.Equal(0.25f, items[3].Color.A, 3);
        Assert.Equal(0.25f, game.Ui.Get<UiImage>("Canvas/Dialog/Btn OK").EffectiveAlpha, 3);
    }
}
