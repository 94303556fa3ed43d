/*
 * Checks the pixel rectangles that anchored UI elements get from their layout, parent, scale and
 * window size. Each test builds a small hierarchy in LoadScene, keeps the UiRect references,
 * changes something and reads ScreenRect. Most of these reads follow the change directly, with no
 * step between, while the layout group test steps once first. Anchored positions count y upwards
 * and ScreenRect counts y down from the top, so a positive y offset lowers the expected pixel y.
 */
using System.Numerics;
using Roadvane.TestKit;

namespace Roadvane.Engine.Tests;

public class UiLayoutTests
{
    /// <summary>
    /// The last case works out as follows: width is 2 times the reference and height 1 time, and an
    /// even blend gives √(2 × 1) = 1.4142. The 200x100 box becomes 282.84x141.42, and half of each
    /// is taken from the window centre (1280, 360).
    /// </summary>
    public static TheoryData<string, int, int, float, float, float, float> Cases => new()
    {
        // layout under a 1280x720 reference canvas: window size, expected pixel rect (x, y top-left, w, h)
        { "stretch", 1280, 720, 0, 0, 1280, 720 },
        { "stretch", 2560, 1440, 0, 0, 2560, 1440 },
        { "inset", 1280, 720, 10, 20, 1280 - 40, 720 - 60 },
        { "inset", 2560, 1440, 20, 40, 2560 - 80, 1440 - 120 },
        { "centre", 1280, 720, 540, 310, 200, 100 },
        { "centre", 2560, 1440, 1080, 620, 400, 200 },
        { "topleft", 1280, 720, 10, 10, 200, 50 },
        { "topleft", 640, 360, 5, 5, 100, 25 },
        // A wider window than the reference: the scale blends width and height (match 0.5).
        { "centre", 2560, 720, 1280 - 141.42f, 360 - 70.71f, 282.84f, 141.42f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rectangles_follow_their_anchors_under_the_window_size(string kind, int w, int h, float x, float y, float rw, float rh)
    {
        using var game = new TestGame();
        UiRect? target = null;
        game.LoadScene("S", s =>
        {
            var canvas = Ui.Canvas(s);
            // The offset -10 of the last arm points down from the top edge and so appears as pixel
            // y 10 in the table.
            var layout = kind switch
            {
                "stretch" => UiLayout.Fill,
                "inset" => UiLayout.Stretch(left: 10, right: 30, top: 20, bottom: 40),
                "centre" => UiLayout.Center(200, 100),
                _ => UiLayout.At(UiAnchor.TopLeft, 10, -10, 200, 50),
            };
            target = Ui.Rect(canvas, "R", layout);
        });
        // The size is set after the scene is built, so an existing layout has to follow the new
        // window.
        game.Ui.SetScreenSize(w, h);
        var r = target!.ScreenRect;
        // The tolerance covers expected values that are rounded to two decimals.
        Assert.Equal(x, r.X, 0.05f);
        Assert.Equal(y, r.Y, 0.05f);
        Assert.Equal(rw, r.Width, 0.05f);
        Assert.Equal(rh, r.Height, 0.05f);
    }

    [Fact]
    public void A_child_follows_a_moved_parent_and_a_resized_window()
    {
        using var game = new TestGame();
        UiRect? parent = null, child = null;
        game.LoadScene("S", s =>
        {
            parent = Ui.Rect(Ui.Canvas(s), "P", UiLayout.At(UiAnchor.BottomLeft, 0, 0, 400, 200));
            child = Ui.Rect(parent, "C", UiLayout.At(UiAnchor.TopRight, 0, 0, 50, 50));
        });
        // The parent covers x 0 to 400 and y 520 to 720, so a 50 unit child in its top right
        // corner starts at (350, 520).
        Assert.Equal(new Rect(350, 520, 50, 50), child!.ScreenRect);
        parent!.AnchoredPosition = new Vector2(100, 100);
        // Moving the parent by 100 right and 100 up carries the child to x 450 and y 420.
        Assert.Equal(new Rect(450, 420, 50, 50), child.ScreenRect);
        game.Ui.SetScreenSize(640, 360);
        // Half the window in both directions gives a scale of 0.5, which halves position and size
        // alike.
        Assert.Equal(new Rect(225, 210, 25, 25), child.ScreenRect);
    }

    [Fact]
    public void Transform_scale_scales_the_subtree_about_the_pivot()
    {
        using var game = new TestGame();
        UiRect? parent = null, child = null;
        game.LoadScene("S", s =>
        {
            parent = Ui.Rect(Ui.Canvas(s), "P", UiLayout.Center(200, 100));
            child = Ui.Rect(parent, "C", UiLayout.Fill);
        });
        parent!.Transform.LocalScale = new Vector3(2, 2, 1);
        // The box was 200x100 at (540, 310). Doubled about its centre (640, 360), it starts at
        // (440, 260), and the filling child matches it.
        Assert.Equal(new Rect(440, 260, 400, 200), parent.ScreenRect);
        Assert.Equal(new Rect(440, 260, 400, 200), child!.ScreenRect);
    }

    [Fact]
    public void A_vertical_layout_group_stacks_children_and_fits_its_content()
    {
        using var game = new TestGame();
        UiScrollView? sv = null;
        game.LoadScene("S", s =>
        {
            sv = Ui.ScrollView(Ui.Canvas(s), "List", UiLayout.At(UiAnchor.TopLeft, 0, 0, 300, 200), spacing: 10);
            for (int i = 0; i < 3; i++) Ui.Button(sv.Content!, $"Item {i}", $"{i}", UiLayout.Item(0, 50));
        });
        // The group places its children during a step, so the sizes below are read after one.
        game.Step();
        var content = sv!.Content!;
        // Three items of 50 and two gaps of 10 make 170.
        Assert.Equal(170, content.Rect.Height, 0.01f);
        var second = content.GameObject.Find("Item 1")!.GetComponent<UiRect>()!.ScreenRect;
        // The second item starts after one item and one gap, 50 + 10 = 60. Its declared width of 0
        // is stretched to the list's 300.
        Assert.Equal(new Rect(0, 60, 300, 50), second);
    }

    [Fact]
    public void A_reparented_child_and_a_nested_canvas_lay_out_under_their_new_parent()
    {
        using var game = new TestGame();
        UiRect? left = null, right = null, child = null;
        game.LoadScene("S", s =>
        {
            var canvas = Ui.Canvas(s);
            left = Ui.Rect(canvas, "Left", UiLayout.LeftStrip(100));
            right = Ui.Rect(canvas, "Right", UiLayout.RightStrip(100));
            // A page panel with its own canvas is laid out like any other rectangle.
            child = Ui.Rect(left, "Panel", UiLayout.Fill);
            child.GameObject.AddComponent<Canvas>();
        });
        Assert.Equal(new Rect(0, 0, 100, 720), child!.ScreenRect);
        // Without keeping the world position the child keeps its layout values, so Fill now means
        // the right strip, which starts at 1280 - 100 = 1180.
        child.GameObject.SetParent(right!.GameObject, keepWorldPosition: false);
        Assert.Equal(new Rect(1180, 0, 100, 720), child.ScreenRect);
        // A canvas below another one is not a root, and the child's Canvas property still gives
        // the outer canvas.
        Assert.False(child.GetComponent<Canvas>()!.IsRootCanvas);
        Assert.Same(game.Ui.Find("Canvas").GetComponent<Canvas>(), child.Canvas);
    }
}
