/*
 * Checks that HarvokSessionApprover keeps one pair of local reminders scheduled, due 24 and 48
 * hours after the game is paused or quit. Each test calls Start to create it in a Menu scene with
 * fake services, raises pause or quit on the host, and compares the fake's pending and cancelled
 * lists with the ids kept under the "#not" preference. Those stored ids are how a later pause
 * finds the pair it has to cancel.
 */
using Roadvane.Ads;
using Roadvane.Platform;
using Roadvane.Startup;

namespace Roadvane.Tests.Ads;

public sealed class HarvokSessionApproverTests : IDisposable
{
    private const string Title = HarvokSessionApprover.Title;
    private readonly ClientTestGame _game = new();
    private readonly FakeLocalNotifications _notifications = new();
    private readonly FakeGameShell _shell = new() { Texts = { ["not_1"] = "Your trucks are waiting!", ["not_2"] = "Your company misses its boss." } };

    /// <summary>
    /// Takes the notification service as a parameter so that a test can run without a working one.
    /// Preferences a test plants must be set after this call and before the pause that reads them.
    /// </summary>
    private void Start(ILocalNotifications notifications)
    {
        var services = _game.Services(_shell, new ClientPlatform
        {
            Backend = UnavailableGameBackend.Instance, Connectivity = new FakeConnectivityProbe(),
            PlatformAccount = new FakePlatformAccount(), Device = new FixedDeviceIdentity(), Notifications = notifications,
        });
        _game.Game.LoadScene("Menu", scene => HarvokSessionApprover.Create(scene, services));
        _game.Game.Step();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Null when nothing has been stored, which keeps a missing key apart from an empty value.
    /// </summary>
    private string? Stored => _game.Host.Preferences.HasKey("#not") ? _game.Host.Preferences.GetString("#not") : null;

    /// <summary>
    /// Compares the whole list, so a leftover or third reminder fails as well as a wrong order. The
    /// stored text must be the two pending ids in that order, joined by a comma.
    /// </summary>
    private void AssertOnePairPending(string firstText = "Your trucks are waiting!")
    {
        Assert.Equal([(TimeSpan.FromHours(24), Title, firstText), (TimeSpan.FromHours(48), Title, "Your company misses its boss.")],
            _notifications.Pending.Select(n => (n.Delay, n.Title, n.Text)));
        Assert.Equal($"{_notifications.Pending[0].Id},{_notifications.Pending[1].Id}", Stored);
    }

    [Fact]
    public void The_first_pause_schedules_the_day_and_two_day_reminders_and_cancels_nothing()
    {
        Start(_notifications);
        _game.Host.NotifyApplicationPause(false);   // coming back does nothing
        Assert.Empty(_notifications.Pending);

        _game.Host.NotifyApplicationPause(true);

        AssertOnePairPending();
        // The other checks compare with the class's own constant, so only this literal notices a
        // changed title.
        Assert.Equal("Roadvane", Title);
        Assert.Empty(_notifications.Cancelled);
    }

    [Fact]
    public void Each_pause_and_the_quit_replace_the_pair_so_one_pair_with_new_ids_waits()
    {
        Start(_notifications);
        _game.Host.NotifyApplicationPause(true);
        // ToList copies the ids now; a lazy query would read the list after the next pause had
        // replaced its content.
        var first = _notifications.Pending.Select(n => n.Id).ToList();
        _game.Host.NotifyApplicationPause(true);
        var second = _notifications.Pending.Select(n => n.Id).ToList();
        _shell.Texts["not_1"] = "Deine Lkw warten!";   // the language changed meanwhile
        _game.Host.Quit();

        // Three schedulings make 3 x 2 = 6 different ids: the first four are cancelled in the
        // order they were made and the last two still wait. The new text shows that texts are
        // looked up at each scheduling.
        Assert.Equal([.. first, .. second], _notifications.Cancelled);
        Assert.Equal(6, first.Concat(second).Concat(_notifications.Pending.Select(n => n.Id)).Distinct().Count());
        AssertOnePairPending("Deine Lkw warten!");
    }

    [Fact]
    public void A_damaged_stored_pair_is_not_cancelled_and_is_replaced()
    {
        Start(_notifications);
        // Neither the separator nor the second part fits the "id,id" form, so even the readable 12
        // must not be cancelled.
        _game.Host.Preferences.SetString("#not", "12;x");

        _game.Host.NotifyApplicationPause(true);

        Assert.Empty(_notifications.Cancelled);
        AssertOnePairPending();
    }

    [Fact]
    public void Without_a_notification_service_the_stored_pair_is_left_alone()
    {
        Start(UnavailableLocalNotifications.Instance);
        // A well-formed pair, so it would be cancelled and overwritten if a service were
        // available.
        _game.Host.Preferences.SetString("#not", "3,4");

        _game.Host.NotifyApplicationPause(true);
        _game.Host.Quit();

        Assert.Equal("3,4", _game.Host.Preferences.GetString("#not"));
        Assert.Empty(_notifications.Pending);
    }
}
