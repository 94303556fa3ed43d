/*
 * Checks how TextLayout.Lines breaks text into lines for a given width, cuts it at a line limit
 * and marks the cut. The measuring function is passed in, so a fixed 10 pixels per character
 * replaces a real font and the expected breaks can be counted by hand.
 */
using Roadvane.Desktop.Rendering;

namespace Roadvane.Desktop.Tests;

public class TextLayoutTests
{
    // Every character is 10 pixels wide.
    private static float Measure(string s) => s.Length * 10f;

    /// <summary>
    /// At width 100 ten characters fit: "Deliver the" needs 110 and breaks, "the cargo" needs 90
    /// and stays. A word wider than the box is split, here at six characters, and empty text still
    /// gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("Deliver the cargo", 200, new[] { "Deliver the cargo" })]
    [InlineData("Deliver the cargo", 100, new[] { "Deliver", "the cargo" })]
    [InlineData("Deliver the cargo", 70, new[] { "Deliver", "the", "cargo" })]
    [InlineData("one\ntwo three", 200, new[] { "one", "two three" })]
    [InlineData("Autobahnraststätte", 60, new[] { "Autoba", "hnrast", "stätte" })]
    [InlineData("", 50, new[] { "" })]
    public void Wraps_at_spaces_and_newlines(string text, float width, string[] expected) =>
        Assert.Equal(expected, TextLayout.Lines(text, width, Measure, wrap: true));

    [Fact]
    public void Without_wrapping_only_newlines_break()
    {
        Assert.Equal(["a long line that overflows", "b"], TextLayout.Lines("a long line that overflows\nb", 50, Measure, wrap: false));
    }

    [Fact]
    public void Lines_past_the_box_are_dropped()
    {
        Assert.Equal(["one", "two"], TextLayout.Lines("one two three four", 40, Measure, wrap: true, maxLines: 2));
    }

    [Fact]
    public void Cut_text_ends_in_an_ellipsis_that_fits()
    {
        var lines = TextLayout.Lines("one two three four", 60, Measure, wrap: true, maxLines: 2, ellipsis: true);

        // Six characters fit, so "two" plus three dots fills the 60 pixels exactly.
        Assert.Equal(["one", "two..."], lines);
        Assert.All(lines, l => Assert.True(Measure(l) <= 60));
    }

    [Fact]
    public void A_single_line_too_wide_gets_an_ellipsis()
    {
        // Nine characters fit: the dots take three, which leaves six for the text.
        Assert.Equal(["Delive..."], TextLayout.Lines("Delivery complete", 90, Measure, wrap: false, maxLines: 1, ellipsis: true));
    }

    [Fact]
    public void Text_that_fits_is_left_alone_even_with_an_ellipsis_asked()
    {
        Assert.Equal(["fits"], TextLayout.Lines("fits", 100, Measure, wrap: true, maxLines: 3, ellipsis: true));
    }
}
