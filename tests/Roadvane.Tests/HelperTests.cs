/*
 * Covers small helpers that do not depend on each other: coin formatting, shuffling, cloning,
 * listing scene objects and one-shot callbacks. The callback tests share a small owner class,
 * because the helper looks for the field of the owner that holds the delegate, clears it and then
 * calls the delegate.
 */
using Roadvane.TestKit;

namespace Roadvane.Tests;

public class HelperTests
{
    [Theory]
    [InlineData(0, "0$")]
    [InlineData(5, "5$")]
    [InlineData(999, "999$")]
    [InlineData(1000, "1,000$")]
    [InlineData(1234567, "1,234,567$")]
    [InlineData(-1200, "-1,200$")]
    [InlineData(-5, "-5$")]
    [InlineData(2147483647, "2,147,483,647$")]
    public void Coin_values_group_by_three_in_any_culture(int value, string expected)
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German groups digits with dots, so 1234567 would come out as 1.234.567 if the helper
            // followed the current culture. The finally block restores the culture for later tests
            // on this thread.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal(expected, TweenExtensions.ToCoinValues(value));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(10)]
    public void Shuffle_keeps_the_elements(int count)
    {
        var list = Enumerable.Range(0, count).ToList();
        list.Shuffle();
        // Sorting undoes the shuffle, so a lost or doubled element shows. The order is not
        // checked, since a shuffle may leave it unchanged.
        Assert.Equal(Enumerable.Range(0, count), list.Order());
    }

    /// <summary>
    /// Both fields have the same type, so the helper can tell them apart only by the delegate they
    /// hold.
    /// </summary>
    private sealed class AdCallbacks
    {
        public Action<bool>? onReward;
        public Action<bool>? onClose;
    }

    [Fact]
    public void One_shot_callback_runs_once_and_is_forgotten()
    {
        var owner = new AdCallbacks();
        int runs = 0;
        owner.onClose = _ => runs++;
        owner.onReward = _ => runs += 10;
        // A copy is kept because the first call sets the field to null, and the second call needs
        // the same delegate again.
        var cb = owner.onClose;
        cb.SafeInvokeDeleteNew(owner, true);
        cb.SafeInvokeDeleteNew(owner, true);
        // Had onReward run as well, the count would have grown by ten.
        Assert.Equal(1, runs);
        Assert.Null(owner.onClose);
        Assert.NotNull(owner.onReward);
    }

    [Fact]
    public void Callback_stored_during_the_call_survives()
    {
        var owner = new AdCallbacks();
        Action<bool> next = _ => { };
        // The callback stores its successor in its own field while it runs. Clearing the field
        // after the call would wipe that successor out.
        owner.onReward = _ => owner.onReward = next;
        owner.onReward.SafeInvokeDeleteNew(owner, true);
        Assert.Same(next, owner.onReward);
    }

    [Fact]
    public void Throwing_callback_is_cleared_and_not_called_twice()
    {
        var owner = new AdCallbacks();
        int runs = 0;
        owner.onReward = _ => { runs++; throw new InvalidOperationException("ad layer"); };
        var cb = owner.onReward;
        // The exception reaches the caller, yet the field is already cleared, so the second call
        // finds nothing to run.
        Assert.Throws<InvalidOperationException>(() => cb.SafeInvokeDeleteNew(owner, true));
        cb.SafeInvokeDeleteNew(owner, true);
        Assert.Equal(1, runs);
        Assert.Null(owner.onReward);
    }

    [Fact]
    public void Callback_the_owner_no_longer_holds_is_not_called()
    {
        var owner = new AdCallbacks();
        int runs = 0;
        // This delegate is never stored in the owner, so the helper finds no field that holds it
        // and must not call it.
        Action<bool> stale = _ => runs++;
        owner.onReward = _ => { };
        stale.SafeInvokeDeleteNew(owner, true);
        Assert.Equal(0, runs);
    }

    [Fact]
    public void DeepClone_makes_an_independent_copy()
    {
        var slot = new LevelManager.SaveSlot();
        var copy = slot.DeepClone();
        copy.AddLevel(3);
        // A new slot starts with level 0. If the copy shared its list, the 3 would appear here
        // too.
        Assert.Equal([0], slot.levelIds);
        Assert.Equal([0, 3], copy.levelIds);
    }

    [Fact]
    public void Objects_of_the_running_scenes_are_listed_active_or_not()
    {
        using var game = new TestGame();
        game.LoadScene("Menu", s =>
        {
            var root = s.CreateRoot("A");
            root.AddChild("B").SetActive(false);
        });
        Assert.Equal(["A", "A/B"], ExtensionMethods.GetAllObjectsOnlyInScene().Select(o => o.GetPath()));
    }
}
