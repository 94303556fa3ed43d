/*
 * Runs four kinds of small interface component in a real TestGame: a row of sliding entries, a
 * frame-by-frame picture animator, a zoomable map and two one-shot components. Helpers build the
 * canvas for the row and the map, and each test then steps frames, clicks, scrolls or places
 * fingers and reads the resulting positions, pictures, scales or activity. The game returned by a
 * helper belongs to the calling test, which must dispose it. Animated results are valid only after
 * enough time has been stepped.
 */
using System.Numerics;
using Roadvane.TestKit;

namespace Roadvane.Engine.Tests;

public class SmallWidgetTests
{
    // ---- SlideDown: the chosen entry and those before it slide 50 to the left

    private static (TestGame Game, SlideDown Row) Row(int selected, int entries = 4)
    {
        SlideDown row = null!;
        var game = new TestGame();
        game.LoadScene("S", s =>
        {
            var canvas = Ui.Canvas(s);
            // The chosen index is set before the component joins the object, and the entries are
            // added while the scene is still being built, so both are in place when the row
            // starts.
            row = canvas.GameObject.AddComponent(new SlideDown { m_SelectedIndex = selected });
            for (int i = 0; i < entries; i++)
                row.m_RectTransforms.Add(Ui.Button(canvas, "Btn " + i, "" + i, UiLayout.At(UiAnchor.Left, 100, 200 - 80 * i, 200, 60)).RectTransform);
        });
        return (game, row);
    }

    /// <summary>
    /// Measures each entry against its own home position in m_Pairs, matched by index, so the row
    /// must have filled m_Pairs before this is called.
    /// </summary>
    private static float[] Shifts(SlideDown row) =>
        row.m_RectTransforms.Select((r, i) => r.AnchoredPosition.X - row.m_Pairs[i].defaultPosition.X).ToArray();

    [Theory]
    [InlineData(0, new[] { -50f, 0, 0, 0 })]
    [InlineData(2, new[] { -50f, -50, -50, 0 })]
    [InlineData(3, new[] { -50f, -50, -50, -50 })]
    public void The_entry_chosen_at_start_and_those_before_it_end_shifted(int selected, float[] shifts)
    {
        var (game, row) = Row(selected);
        using (game)
        {
            // Long enough for both halves of the animation, the move home and the slide out.
            game.StepSeconds(1.2f);
            Assert.Equal(shifts, Shifts(row));
            Assert.Equal(selected, row.m_SelectedIndex);
        }
    }

    [Fact]
    public void Pressing_an_entry_first_brings_every_entry_home_then_slides_the_chosen_ones_out()
    {
        var (game, row) = Row(0);
        using (game)
        {
            game.StepSeconds(1.2f);
            Assert.True(game.Ui.Click("Canvas/Btn 2"));
            game.StepSeconds(0.4f);
            var halfway = Shifts(row);
            Assert.True(halfway[0] > -10, $"the entry chosen before is still out at {halfway[0]}");   // on its way home
            Assert.Equal([0f, 0, 0], halfway[1..]);   // the newly chosen wait at home until the first move is over
            // Brings the time since the click to 1.1 s, by which both moves must have ended.
            game.StepSeconds(0.7f);
            Assert.Equal([-50f, -50, -50, 0], Shifts(row));
            Assert.Equal(2, row.m_SelectedIndex);

            // Choosing an earlier entry shows the way back: 1 and 2 were out, must come home, and
            // must not slide out again.
            Assert.True(game.Ui.Click("Canvas/Btn 0"));
            game.StepSeconds(1.2f);
            Assert.Equal([-50f, 0, 0, 0], Shifts(row));
        }
    }

    // ---- SpriteSheetAnimator: frame by frame

    // pictures, frames per picture, looping, backwards → the picture shown at Run and after each of 10 frames ("-" hidden)
    [Theory]
    [InlineData(4, 2, false, false, "0 0 1 1 2 2 3 3 - - -")]
    [InlineData(3, 1, true, false, "0 1 2 0 1 2 0 1 2 0 1")]
    [InlineData(3, 1, true, true, "2 1 0 2 1 0 2 1 0 2 1")]
    [InlineData(3, 2, false, true, "2 2 1 1 0 0 - - - - -")]
    public void Pictures_follow_each_other_by_frames_and_a_single_run_hides_itself_at_the_end(int count, int frameRate, bool looping, bool backwards, string shown)
    {
        SpriteSheetAnimator animator = null!;
        UiImage image = null!;
        using var game = new TestGame();
        game.LoadScene("S", s =>
        {
            image = Ui.Image(Ui.Canvas(s), "Img Anim", UiLayout.Center(64, 64));
            animator = image.GameObject.AddComponent(new SpriteSheetAnimator
            {
                spriteRenderer = image, frameRate = frameRate, isLooping = looping, backwards = backwards,
            });
        });
        // Starts on picture 1, which is neither the first nor the last in any row, so the reset
        // that Run makes to either end is visible.
        animator.Initialize(Enumerable.Range(0, count).Select(i => (string?)("pic" + i)), 1);
        Assert.Equal("pic1", image.Sprite);

        var seen = new List<string>();
        animator.Run();
        for (int frame = 0; frame <= 10; frame++)
        {
            // Entry 0 is taken right after Run, before a step. With 4 pictures of 2 frames each,
            // entries 0 to 7 show pictures and entry 8 is the first hidden one.
            if (frame > 0) game.Step();
            // The end of a single run shows as an inactive object; otherwise the slice drops "pic"
            // and leaves the number.
            seen.Add(image.GameObject.ActiveSelf ? image.Sprite![3..] : "-");
        }

        Assert.Equal(shown, string.Join(' ', seen));
    }

    [Fact]
    public void A_stopped_animation_starts_over_from_its_first_picture()
    {
        SpriteSheetAnimator animator = null!;
        UiImage image = null!;
        using var game = new TestGame();
        game.LoadScene("S", s =>
        {
            image = Ui.Image(Ui.Canvas(s), "Img Anim", UiLayout.Center(64, 64));
            animator = image.GameObject.AddComponent(new SpriteSheetAnimator { spriteRenderer = image, frameRate = 1, isLooping = true });
        });
        animator.Initialize(["a", "b", "c"], 0);
        animator.Run();
        // Two frames at one frame per picture move from "a" to "c", so Stop has a position to
        // reset.
        game.Step(2);
        animator.Stop();

        Assert.False(image.GameObject.ActiveSelf);
        Assert.Equal(("a", 0, false), (image.Sprite, animator.currentIndex, animator.isAnimating));
        // Stop switched the object off, so it is switched on again before the next run.
        image.GameObject.SetActive(true);
        animator.Run();
        // One frame after the restart shows "b". Had the animation resumed at "c", the loop would
        // have wrapped to "a".
        game.Step();
        Assert.Equal("b", image.Sprite);
    }

    // ---- PinchZoomForImage: a map between its starting size and twice that

    private sealed class Map
    {
        public required TestGame Game;
        public required PinchZoomForImage Zoom;
        public required UiScrollView View;
        public float Scale => Zoom.canvas!.Transform.LocalScale.X;

        /// <summary>
        /// The position in the argument list becomes the finger's id, so passing the fingers in the
        /// same order lets a later call move the same ones.
        /// </summary>
        public void Fingers(params (float X, float Y)[] at) => Game.Host.Input.SetTouches(at.Select((p, i) => (i, new Vector2(p.X, p.Y))));
    }

    private static Map MapGame()
    {
        PinchZoomForImage zoom = null!;
        UiScrollView view = null!;
        var game = new TestGame();
        game.Ui.SetScreenSize(1280, 720);
        game.LoadScene("S", s =>
        {
            var canvas = Ui.Canvas(s);
            var card = Ui.Image(canvas, "Scroll View", UiLayout.Center(800, 500));
            var viewport = Ui.Rect(card, "Viewport", UiLayout.Fill);
            var content = Ui.Rect(viewport, "Content", UiLayout.Fill);
            Ui.Image(content, "Image", UiLayout.Fill, color: Color.White);
            view = card.GameObject.AddComponent(new UiScrollView { Viewport = viewport, Content = content, Horizontal = true, Vertical = true });
            zoom = card.GameObject.AddComponent(new PinchZoomForImage { canvas = content, scrollRect = view });
        });
        // Runs one frame before a test touches the map, so that the components have started at
        // scale 1.
        game.Step();
        return new Map { Game = game, Zoom = zoom, View = view };
    }

    [Fact]
    public void Fingers_moving_apart_zoom_in_and_a_pinch_never_goes_below_the_starting_size()
    {
        var map = MapGame();
        using var game = map.Game;
        map.Fingers((600, 360), (680, 360));
        // The first frame with two fingers only sets the distance to compare with, 80 units. The
        // next one is 180, and the 100 gained add 0.5 to the scale.
        game.Step();
        map.Fingers((550, 360), (730, 360));   // 100 canvas units further apart
        game.Step();
        Assert.Equal(1.5f, map.Scale, 3);
        Assert.False(map.View.Horizontal || map.View.Vertical);   // two fingers do not drag the map

        // The distance falls from 180 to 20. At the same rate that would take 0.8 off and give
        // 0.7, so the result of 1 comes from the lower limit.
        map.Fingers((630, 360), (650, 360));   // pinched far together
        game.Step();
        Assert.Equal(1f, map.Scale);
        map.Fingers((100, 360), (1200, 360));  // and far apart
        game.Step();
        Assert.Equal(2f, map.Scale);

        // With one finger left the gesture is over, and the view must accept dragging again.
        map.Fingers((600, 360));
        game.Step();
        Assert.True(map.View.Horizontal && map.View.Vertical);
    }

    [Fact]
    public void The_buttons_zoom_between_half_and_twice_the_starting_size_and_disabling_returns_to_it()
    {
        var map = MapGame();
        using var game = map.Game;
        // Each call with 1 adds 0.5, so five would reach 3.5 without the upper limit of 2.
        for (int i = 0; i < 5; i++) map.Zoom.ZoomIn(1);
        Assert.Equal(2f, map.Scale);
        for (int i = 0; i < 5; i++) map.Zoom.ZoomOut(1);
        // The buttons may go down to half the size, while a pinch stops at 1; the two lower limits
        // are separate.
        Assert.Equal(0.5f, map.Scale);
        map.Zoom.ZoomIn(0.5f);
        Assert.Equal(0.75f, map.Scale);

        // The size returns during the switch itself; no step runs before the check.
        map.Zoom.Enabled = false;
        Assert.Equal(1f, map.Scale);
    }

    [Fact]
    public void The_wheel_over_the_map_zooms_it_instead_of_scrolling_and_elsewhere_does_nothing()
    {
        var map = MapGame();
        using var game = map.Game;
        game.Ui.Scroll("Canvas/Scroll View", 2);
        Assert.Equal(1.25f, map.Scale, 3);
        // The content has not moved, so the wheel turn was not also used for scrolling.
        Assert.Equal(Vector2.Zero, map.Zoom.canvas!.AnchoredPosition);

        // The card is 800 wide and centred on a 1280 screen, so it begins at x = 240 and this
        // pointer is outside it.
        game.Host.Input.SetPointerPosition(new Vector2(20, 20));
        game.Host.Input.AddWheel(3);
        game.Step();
        Assert.Equal(1.25f, map.Scale, 3);

        // Two notches added 0.25, so twenty the other way would take off 2.5; the wheel stops at
        // the starting size, as a pinch does.
        game.Ui.Scroll("Canvas/Scroll View", -20);
        Assert.Equal(1f, map.Scale);
    }

    [Fact]
    public void A_zoomed_map_pans_and_zooming_out_pulls_it_back_inside_the_view()
    {
        var map = MapGame();
        using var game = map.Game;
        map.Zoom.ZoomIn(2);   // twice the size
        var view = map.View.ViewportRect.CanvasRect;
        // At twice the size the map exceeds the view by 800 by 500, so 1000 each way overshoots
        // and must be held at the edge.
        map.View.ScrollBy(new Vector2(1000, 1000));
        var c = map.Zoom.canvas!.CanvasRect;
        Assert.Equal((view.X, view.Y), (c.X, c.Y));   // panned to its left and bottom edge, no further

        // Shrinks the map to 1.5 while it is panned to a corner. Nothing scrolls afterwards, so
        // the zoom itself has to correct the position.
        map.Zoom.ZoomOut(1);
        c = map.Zoom.canvas.CanvasRect;
        Assert.True(c.X <= view.X + 0.01f && c.XMax >= view.XMax - 0.01f && c.Y <= view.Y + 0.01f && c.YMax >= view.YMax - 0.01f,
            $"the map {c} leaves part of the view {view} empty");
    }

    // ---- the one-shot components

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void One_shot_components_bring_their_object_to_the_front_or_remove_it_on_ios(bool ios, bool staysActive)
    {
        GameObject front = null!, hidden = null!;
        using var game = new TestGame();
        game.LoadScene("S", s =>
        {
            var canvas = Ui.Canvas(s);
            front = Ui.Image(canvas, "Img Front", UiLayout.Fill).GameObject;
            Ui.Image(canvas, "Img Other", UiLayout.Fill);
            // Two more siblings stand behind this image by the end of the build, so being last
            // afterwards takes an actual move.
            front.AddComponent<SetAsLastSibling>();
            hidden = Ui.Button(canvas, "Btn MoreGames", "More games", UiLayout.Center(100, 40)).GameObject;
            hidden.AddComponent(new DeactivateObjectIfIOS { isIOS = ios });
        });
        game.Step();

        Assert.Same(front, front.Parent!.Children[^1]);
        Assert.Equal(staysActive, hidden.ActiveSelf);
    }
}
