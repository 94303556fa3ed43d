/*
 * Runs the count-ups of TweenExtensions on a label in a stepped TestGame and reads what the label
 * shows. The first test records the text after each of 60 steps, then checks the last text and the
 * range of the numbers; the second destroys the label part way and looks for error lines in the
 * log.
 */
using Roadvane.Engine;
using Roadvane.TestKit;

namespace Roadvane.Tests;

public class CountUpTests
{
    [Theory]
    [InlineData(false, 0, 10, "10")]
    [InlineData(true, 0, 1500, "1,500$")]
    [InlineData(true, 2000, 0, "0$")]
    public void Count_up_never_passes_the_end_and_ends_on_it(bool money, float from, float to, string last)
    {
        using var game = new TestGame();
        UiText tx = null!;
        game.LoadScene("Menu", s => tx = Ui.Text(Ui.Canvas(s), "Balance", "?"));
        if (money) TweenExtensions.AnimateTextWithAbbreviation(tx, from, to, 1);
        else TweenExtensions.AnimateText(tx, from, to, 1);
        var shown = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            game.Step();
            shown.Add(tx.Text);
        }
        Assert.Equal(last, shown[^1]);
        // Turns "1,500$" back into 1500; a text with anything else in it makes the parse throw and
        // fails the test.
        var numbers = shown.Select(t => long.Parse(t.Replace(",", "").TrimEnd('$'))).ToList();
        // Min and Max are needed because the third case counts down, from 2000 to 0.
        Assert.All(numbers, n => Assert.InRange(n, Math.Min(from, to), Math.Max(from, to)));
        Assert.DoesNotContain(shown, t => t.Contains('.'));
    }

    [Fact]
    public void Money_count_up_stops_quietly_when_its_text_is_destroyed()
    {
        using var game = new TestGame();
        UiText tx = null!;
        game.LoadScene("Menu", s => tx = Ui.Text(Ui.Canvas(s), "Balance", "?"));
        TweenExtensions.AnimateTextWithAbbreviation(tx, 0, 100, 1);
        game.Step(5);
        tx.GameObject.Destroy();
        // Runs on without the label, so a count-up still writing to it would have the chance to
        // log an error.
        game.StepSeconds(1.2f);
        Assert.DoesNotContain(game.LogLines.Lines, l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Error);
    }
}
