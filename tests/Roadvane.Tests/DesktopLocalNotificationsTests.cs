/*
 * Checks the schedule that DesktopLocalNotifications keeps in a file, across several runs and when
 * the file is damaged, lost or cannot be written. A new instance from Open on the same folder
 * plays the next start of the game and reads what the earlier one left. Time moves only when a
 * test sets the manual clock, so due moments can be hit to the tick.
 */
using Roadvane.Platform;
using Roadvane.TestKit;

namespace Roadvane.Tests;

public sealed class DesktopLocalNotificationsTests : IDisposable
{
    private static readonly DateTime Start = NotificationFolder.Start;
    private readonly NotificationFolder _data = new();

    public void Dispose() => _data.Dispose();

    private string Folder => _data.Path;
    private Menu.ManualClock Clock => _data.Clock;
    private DesktopLocalNotifications Open() => _data.Open();

    [Fact]
    public void Scheduled_notifications_outlast_the_run_and_a_cancelled_one_stays_cancelled()
    {
        var run = Open();
        int gift = run.Schedule(TimeSpan.FromHours(12), "Your daily gift is ready", "Come back and claim your free money!");
        int back = run.Schedule(TimeSpan.FromHours(24), "Roadvane", "Your trucks are waiting!");
        int later = run.Schedule(TimeSpan.FromHours(48), "Roadvane", "Your company misses its boss.");
        run.Cancel(back);

        var next = Open();

        Assert.Equal([(gift, Start.AddHours(12), "Your daily gift is ready"), (later, Start.AddHours(48), "Roadvane")],
            next.Pending.Select(n => (n.Id, n.DueUtc, n.Title)));
        // Comparing DateTime values ignores the Kind, so the comparison above would not notice if
        // it were lost in the file.
        Assert.Equal(DateTimeKind.Utc, next.Pending[0].DueUtc.Kind);
    }

    [Fact]
    public void Ids_are_never_given_out_twice_not_even_by_the_next_run_or_after_the_file_is_lost()
    {
        var ids = new List<int>();
        var run = Open();
        ids.Add(run.Schedule(TimeSpan.FromHours(24), "Roadvane", "a"));
        ids.Add(run.Schedule(TimeSpan.FromHours(48), "Roadvane", "b"));
        run.Cancel(ids[1]);
        ids.Add(Open().Schedule(TimeSpan.FromHours(24), "Roadvane", "c"));
        // Without the file, the next run cannot learn from it which ids were used, yet its new id
        // must still differ from the earlier ones.
        File.Delete(Path.Combine(Folder, DesktopLocalNotifications.FileName));
        ids.Add(Open().Schedule(TimeSpan.FromHours(24), "Roadvane", "d"));

        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.All(ids, id => Assert.True(id > 0));
    }

    [Fact]
    public void A_notification_is_taken_once_from_the_moment_it_is_due()
    {
        var run = Open();
        int soon = run.Schedule(TimeSpan.FromHours(12), "Gift", "ready");
        run.Schedule(TimeSpan.FromHours(24), "Roadvane", "back");

        // One tick before the twelve hours nothing is due; at exactly twelve hours it is, so the
        // limit is inclusive.
        Clock.Now = Start.AddHours(12).AddTicks(-1);
        Assert.Empty(run.TakeDue());
        Clock.Now = Start.AddHours(12);
        Assert.Equal([soon], run.TakeDue().Select(n => n.Id));
        Assert.Empty(run.TakeDue());
        Assert.Empty(Open().TakeDue());   // taken for good, not shown again by the next start

        Clock.Now = Start.AddDays(5);    // long closed: the next start finds the rest due
        Assert.Equal(["back"], Open().TakeDue().Select(n => n.Text));
    }

    /// <summary>
    /// The third case is valid JSON with an id but no list, and the fourth is a list of the wrong
    /// kind; both count as damaged, like the unreadable ones.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("{\"LastId\": 4}")]
    [InlineData("[1, 2, 3]")]
    public void A_damaged_schedule_is_logged_and_starts_empty_with_fresh_ids(string contents)
    {
        using var game = new TestGame();
        File.WriteAllText(Path.Combine(Folder, DesktopLocalNotifications.FileName), contents);

        var run = Open();

        Assert.Empty(run.Pending);
        Assert.True(game.LogLines.Contains("cannot be read"));
        Assert.NotEqual(ILocalNotifications.NoId, run.Schedule(TimeSpan.FromHours(1), "Roadvane", "x"));
        // Another run reads the new entry back, so scheduling has replaced the damaged file with a
        // readable one.
        Assert.Single(Open().Pending);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_the_schedule_for_the_run()
    {
        using var game = new TestGame();
        // A plain file stands where the folder should be, so nothing can be created below it.
        var blocked = Path.Combine(Folder, "file-not-folder");
        File.WriteAllText(blocked, "");
        game.ExpectLogged("cannot be kept");

        var run = new DesktopLocalNotifications(blocked, Clock);
        int id = run.Schedule(TimeSpan.FromHours(1), "Roadvane", "x");
        // With the line above this makes three changes to the schedule, each of which would have
        // to be saved, but only one line may be logged.
        run.Cancel(run.Schedule(TimeSpan.FromHours(2), "Roadvane", "y"));

        Assert.Equal([id], run.Pending.Select(n => n.Id));
        Assert.Equal(1, game.LogLines.Count("cannot be kept"));   // once, not at every change
        Clock.Now = Start.AddHours(1);
        // The entry still comes due from memory, although it never reached the disk.
        Assert.Single(run.TakeDue());
    }
}
