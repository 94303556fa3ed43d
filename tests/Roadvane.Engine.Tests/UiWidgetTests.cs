/*
 * Drives the ready-made widgets as a player would and checks their values, their events and the
 * parts they show. Game builds one canvas and lets the test fill it. The test then fetches widgets
 * by hierarchy path and clicks, types, drags or scrolls through game.Ui. Most tests collect events
 * in a list declared before the game, so an exact comparison also catches duplicate or unwanted
 * notifications. Where a list must be laid out before it is used, the test steps once first.
 */
using System.Numerics;
using Roadvane.TestKit;

namespace Roadvane.Engine.Tests;

public class UiWidgetTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it. The build callback runs during
    /// LoadScene, before the caller has the game in hand.
    /// </summary>
    private static TestGame Game(Action<Canvas> build)
    {
        var game = new TestGame();
        game.LoadScene("S", s => build(Ui.Canvas(s)));
        return game;
    }

    [Fact]
    public void Dropdown_opens_on_click_and_an_item_sets_the_value()
    {
        var changes = new List<int>();
        using var game = Game(c => Ui.Dropdown(c, "Quality", ["Low", "Medium", "High"], UiLayout.Center(200, 40), 0, changes.Add));
        var dd = game.Ui.Get<UiDropdown>("Canvas/Quality");
        Assert.Equal("Low", game.Ui.TextOf("Canvas/Quality/Label"));
        game.Ui.Click("Canvas/Quality");
        Assert.True(dd.IsExpanded);
        // The open list hangs directly under the canvas and not under the dropdown, and its items
        // are named by index and label.
        Assert.True(game.Ui.Click("Canvas/Dropdown List/Items/Item 2: High"));
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.Value);
        Assert.Equal("High", game.Ui.TextOf("Canvas/Quality/Label"));
        // Opening the list reports nothing; picking an item reports its index once.
        Assert.Equal(new[] { 2 }, changes);

        // A press outside the open list closes it without a change.
        game.Ui.Click("Canvas/Quality");
        // The corner at (5, 5) lies outside both the dropdown and its list.
        game.Ui.ClickAt(new Vector2(5, 5));
        Assert.False(dd.IsExpanded);
        Assert.Equal(new[] { 2 }, changes);
    }

    [Fact]
    public void Toggles_of_a_group_keep_one_on()
    {
        var log = new List<string>();
        using var game = Game(c =>
        {
            var group = c.GameObject.AddComponent<UiToggleGroup>();
            // A starts on, and that initial state must not reach the listener: the log below holds
            // nothing from it.
            Ui.Toggle(c, "A", "A", UiLayout.Center(200, 40, 0, 50), isOn: true, group: group, v => log.Add("A" + v));
            Ui.Toggle(c, "B", "B", UiLayout.Center(200, 40, 0, -50), group: group, onValueChanged: v => log.Add("B" + v));
        });
        var a = game.Ui.Get<UiToggle>("Canvas/A");
        var b = game.Ui.Get<UiToggle>("Canvas/B");
        game.Ui.Click("Canvas/B");
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        Assert.False(a.Graphic!.Enabled);
        // The toggle that goes off reports before the one that goes on.
        Assert.Equal(new[] { "AFalse", "BTrue" }, log);
        game.Ui.Click("Canvas/B"); // the one that is on stays on
        Assert.True(b.IsOn);
    }

    [Fact]
    public void A_free_toggle_flips_on_each_click()
    {
        using var game = Game(c => Ui.Toggle(c, "Sound", "Sound", UiLayout.Center(200, 40)));
        var t = game.Ui.Get<UiToggle>("Canvas/Sound");
        // The press lands on the label, a child of the toggle, and still flips the toggle.
        game.Ui.Click("Canvas/Sound/Label");
        Assert.True(t.IsOn);
        game.Ui.Click("Canvas/Sound");
        Assert.False(t.IsOn);
    }

    [Theory]
    // content type, limit, typed, expected text
    [InlineData(InputContentType.Standard, 0, "Big Truck Co.", "Big Truck Co.")]
    [InlineData(InputContentType.Standard, 5, "Roadvane", "Roadv")]
    [InlineData(InputContentType.Alphanumeric, 0, "a-b c_1!", "abc1")]
    [InlineData(InputContentType.IntegerNumber, 0, "-12a3-", "-123")]
    public void Input_field_takes_typed_characters_through_its_filter(InputContentType type, int limit, string typed, string expected)
    {
        // A limit of 0 means no limit, and 5 cuts "Roadvane" to "Roadv". For integers a minus
        // counts just at the start, so "-12a3-" loses the letter and the last sign and becomes
        // "-123".
        var ended = new List<string>();
        using var game = Game(c => Ui.InputField(c, "Name", UiLayout.Center(300, 40), "Company name", characterLimit: limit, contentType: type)
            .OnEndEdit.AddListener(ended.Add));
        Assert.Equal("", game.Ui.TextOf("Canvas/Name"));
        Assert.True(game.Ui.Get<UiText>("Canvas/Name/Placeholder").Enabled);
        // Submitting ends the edit, which fires OnEndEdit once and drops the focus.
        game.Ui.Type("Canvas/Name", typed, submit: true);
        Assert.Equal(expected, game.Ui.TextOf("Canvas/Name"));
        // The field's own text and the child that displays it are checked separately, because
        // either could lag behind.
        Assert.Equal(expected, game.Ui.TextOf("Canvas/Name/Text"));
        Assert.False(game.Ui.Get<UiText>("Canvas/Name/Placeholder").Enabled);
        Assert.Equal(new[] { expected }, ended);
        Assert.False(game.Ui.Get<UiInputField>("Canvas/Name").IsFocused);
    }

    [Fact]
    public void Input_field_backspace_and_losing_focus_by_a_press_elsewhere()
    {
        var ended = new List<string>();
        using var game = Game(c => Ui.InputField(c, "Name", UiLayout.Center(300, 40)).OnEndEdit.AddListener(ended.Add));
        var field = game.Ui.Get<UiInputField>("Canvas/Name");
        // Typed without submit, so the field stays focused and no end of edit is reported yet.
        game.Ui.Type("Canvas/Name", "abc");
        Assert.True(field.IsFocused);
        game.Ui.PressKey(Key.Backspace);
        Assert.Equal("ab", field.Text);
        game.Ui.ClickAt(new Vector2(5, 5));
        Assert.False(field.IsFocused);
        // Losing the focus to a press elsewhere ends the edit just as submitting does, with the
        // text as it stands.
        Assert.Equal(new[] { "ab" }, ended);
        // Unfocused, typing goes nowhere.
        game.Host.Input.TypeCharacter('x');
        game.Step();
        Assert.Equal("ab", field.Text);
    }

    [Fact]
    public void Slider_follows_press_and_drag_and_moves_its_fill()
    {
        using var game = Game(c => Ui.Slider(c, "Volume", UiLayout.Center(400, 40), 0, 10, 5));
        var slider = game.Ui.Get<UiSlider>("Canvas/Volume");
        // A value of 5 in the range 0 to 10 is a share of 0.5, which the fill shows through the
        // right anchor of its rectangle.
        Assert.Equal(0.5f, slider.FillRect!.AnchorMax.X);
        var r = slider.RectTransform.ScreenRect;
        // Both ends are given as shares of the slider's width, so letting go at 0.9 must yield 0 +
        // 0.9 × 10 = 9.
        game.Ui.Drag(new Vector2(r.X + r.Width * 0.5f, r.Center.Y), new Vector2(r.X + r.Width * 0.9f, r.Center.Y));
        Assert.Equal(9f, slider.Value, 2);
        Assert.Equal(0.9f, slider.FillRect.AnchorMax.X, 3);
        game.Ui.ClickAt(new Vector2(r.X - 50, r.Center.Y)); // outside: nothing
        Assert.Equal(9f, slider.Value, 2);
    }

    [Fact]
    public void Scroll_view_moves_its_content_within_bounds_and_clips_the_pointer()
    {
        var clicks = new List<int>();
        using var game = Game(c =>
        {
            var sv = Ui.ScrollView(c, "List", UiLayout.At(UiAnchor.TopLeft, 0, 0, 300, 200));
            for (int i = 0; i < 10; i++)
            {
                // The loop has one variable i that all its closures would share, so each button
                // needs its own copy to report its own number.
                int k = i;
                Ui.Button(sv.Content!, $"Item {i}", $"{i}", UiLayout.Item(0, 50), () => clicks.Add(k));
            }
        });
        // Lets the content be laid out first; the scroll position and the clipping below depend on
        // its height.
        game.Step();
        var sv = game.Ui.Get<UiScrollView>("Canvas/List");
        // The vertical position runs from 1 at the top of the list to 0 at the bottom.
        Assert.Equal(1f, sv.NormalizedPosition.Y);

        // Item 5 lies below the viewport: clipped, a press there is not taken.
        Assert.False(game.Ui.IsReachable("Canvas/List/Viewport/Content/Item 5"));

        game.Ui.Scroll("Canvas/List", -2); // wheel down: 80 units further
        // CanvasRect counts y upwards, so the content's top now stands 80 above the viewport's
        // top. Two notches gave that, which is 40 each.
        Assert.Equal(80, sv.Content!.CanvasRect.YMax - sv.ViewportRect.CanvasRect.YMax, 2);

        // Dragging far up stops at the bottom end of the list.
        game.Ui.Drag(new Vector2(150, 190), new Vector2(150, -2000));
        Assert.Equal(0f, sv.NormalizedPosition.Y, 3);
        // Item 9 is the last one and can be clicked because the list stopped at its end instead of
        // scrolling beyond it.
        Assert.True(game.Ui.Click("Canvas/List/Viewport/Content/Item 9"));
        Assert.Equal(new[] { 9 }, clicks); // the drag did not click the button it started on
    }

    [Fact]
    public void Copies_of_a_template_tint_and_call_their_own_parts()
    {
        var clicks = new List<string>();
        using var game = Game(c =>
        {
            var template = Ui.Button(c, "Template", "T", UiLayout.Center(100, 50));
            // The template is switched off before it is copied, so the copy has to be activated
            // below before it can be clicked.
            template.GameObject.SetActive(false);
        });
        var template = game.Ui.Find("Canvas/Template");
        var copy = template.Instantiate(template.Parent);
        copy.Name = "Copy";
        copy.SetActive(true);
        var btn = copy.GetComponent<UiButton>()!;
        btn.OnClick.AddListener(() => clicks.Add("copy"));
        // References inside the copied object point to the copy's own parts. If it still held the
        // template's image, the copy would tint the wrong button.
        Assert.Same(copy.GetComponent<UiImage>(), btn.TargetGraphic);
        // A listener added to the copy must not appear on the template, so the two do not share an
        // event.
        Assert.Equal(0, template.GetComponent<UiButton>()!.OnClick.ListenerCount);
        game.Ui.Click("Canvas/Copy");
        Assert.Equal(new[] { "copy" }, clicks);
    }

    [Fact]
    public void Button_state_colours_tint_the_target_image()
    {
        using var game = Game(c => Ui.Button(c, "B", "B", UiLayout.Center(100, 50), color: new Color(1, 0, 0)));
        var btn = game.Ui.Get<UiButton>("Canvas/B");
        btn.Interactable = false;
        var item = game.Host.Ui.CollectDrawList().First(i => i.Graphic.GameObject.Name == "B");
        // The disabled tint multiplies the button's colour: red 1 × 0.78 and alpha 1 × 0.5.
        Assert.Equal(new Color(0.78f, 0, 0, 0.5f), item.Color);
        btn.Interactable = true;
        // The draw list is collected again without a step, so the state change shows at once.
        item = game.Host.Ui.CollectDrawList().First(i => i.Graphic.GameObject.Name == "B");
        Assert.Equal(new Color(1, 0, 0), item.Color);
    }

    [Fact]
    public void A_failing_click_listener_is_logged_and_the_others_still_run()
    {
        bool second = false;
        using var game = Game(c =>
        {
            // The throwing handler is registered first; the second one would stay silent if an
            // exception ended the round of calls.
            var b = Ui.Button(c, "B", "B", UiLayout.Center(100, 50), () => throw new InvalidOperationException("boom"));
            b.OnClick.AddListener(() => second = true);
        });
        game.ExpectLogged("UI event listener failed");
        game.Ui.Click("Canvas/B");
        Assert.True(second);
        Assert.True(game.LogLines.Contains("UI event listener failed"));
    }
}
