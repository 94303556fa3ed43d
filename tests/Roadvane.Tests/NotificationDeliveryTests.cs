/*
 * Runs schedules kept in a temporary folder through NotificationDelivery and watches two outlets,
 * a fake desktop service and the in-game notice. A test writes its schedule first and then calls
 * StartGame, which builds the delivery inside the Launcher scene and opens the same folder again.
 * The manual clock decides what is due, while stepped frames decide when the delivery looks and
 * how long a notice stays up.
 */
using Roadvane.Platform;
using Roadvane.Services;

namespace Roadvane.Tests;

/// <summary>Due notifications reach the desktop's service, or the game's own notice without one.</summary>
public sealed class NotificationDeliveryTests : IDisposable
{
    private readonly ClientTestGame _game = new();
    private readonly FakeNotifier _desktop = new();
    private readonly NotificationFolder _data = new();
    /// <summary>
    /// Null until StartGame has run, so Notice can only be read after it.
    /// </summary>
    private ReminderNotice? _notice;

    private static DateTime Start => NotificationFolder.Start;

    public void Dispose()
    {
        // The game goes first, so that nothing in it still uses the folder when that is deleted.
        _game.Dispose();
        _data.Dispose();
    }

    private DesktopLocalNotifications Schedule() => _data.Open();

    private void StartGame()
    {
        _game.Game.LoadScene("Launcher", scene => _notice = NotificationDelivery.Create(scene, Schedule(), _desktop).notice);
        _game.Game.Step();
    }

    private (bool Shown, string Title, string Text) Notice => (_notice!.IsShown, _notice.m_txTitle.Text, _notice.m_txMsg.Text);

    private sealed class FakeNotifier : IDesktopNotifier
    {
        public bool IsPresent { get; set; }
        /// <summary>
        /// The answer ShowAsync gives. With false the attempt is still recorded in Shown, because
        /// the entry is added before answering.
        /// </summary>
        public bool Takes { get; set; } = true;
        public List<(string Title, string Text)> Shown { get; } = new();

        public Task<bool> ShowAsync(string title, string text)
        {
            Shown.Add((title, text));
            return Task.FromResult(Takes);
        }
    }

    [Fact]
    public void Without_a_desktop_service_what_fell_due_while_closed_shows_in_the_game_at_the_next_start_one_after_the_other()
    {
        var closed = Schedule();
        // Scheduled out of order on purpose: at 30 hours the 24 and 12 hour entries are both due,
        // and the 12 hour one must show first. The 48 hour entry has to stay pending.
        closed.Schedule(TimeSpan.FromHours(24), "Roadvane", "Your trucks are waiting!");
        closed.Schedule(TimeSpan.FromHours(12), "Your daily gift is ready", "Come back and claim your free money!");
        closed.Schedule(TimeSpan.FromHours(48), "Roadvane", "Not yet");
        _data.Clock.Now = Start.AddHours(30);

        StartGame();

        Assert.Equal((true, "Your daily gift is ready", "Come back and claim your free money!"), Notice);
        _game.Game.StepSeconds(ReminderNotice.ShowSeconds);
        Assert.Equal((true, "Roadvane", "Your trucks are waiting!"), Notice);
        _game.Game.StepSeconds(ReminderNotice.ShowSeconds);
        Assert.False(_notice!.IsShown);
        Assert.Equal(["Not yet"], Schedule().Pending.Select(n => n.Text));   // the shown ones are gone for good
    }

    [Fact]
    public void The_in_game_notice_takes_no_presses()
    {
        // A zero delay is due at once, so the clock need not move.
        Schedule().Schedule(TimeSpan.Zero, "Roadvane", "Your trucks are waiting!");
        StartGame();

        Assert.True(_notice!.IsShown);
        Assert.False(_game.Game.Ui.IsReachable("ReminderNotice/Img Notice"));
        Assert.False(_game.Host.Ui.IsPointerOverUi);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]   // the service refused it: the game shows it after all
    public void With_a_desktop_service_a_due_notification_goes_there(bool takes, bool shownInGame)
    {
        _desktop.IsPresent = true;
        _desktop.Takes = takes;
        Schedule().Schedule(TimeSpan.FromHours(12), "Your daily gift is ready", "Come back and claim your free money!");
        _data.Clock.Now = Start.AddHours(13);

        StartGame();
        // Gives the delivery frames in which to act on the service's answer, including the fall
        // back to the in-game notice.
        _game.Game.Step(2);

        Assert.Equal([("Your daily gift is ready", "Come back and claim your free money!")], _desktop.Shown);
        Assert.Equal(shownInGame, _notice!.IsShown);
    }

    [Fact]
    public void A_notification_that_falls_due_while_the_game_runs_is_shown_at_the_next_check()
    {
        _desktop.IsPresent = true;
        Schedule().Schedule(TimeSpan.FromMinutes(1), "Free spin available", "Spin the wheel and win free money!");
        StartGame();
        Assert.Empty(_desktop.Shown);

        // The clock stands exactly on the due time, which already counts as due.
        _data.Clock.Now = Start.AddMinutes(1);
        _game.Game.StepSeconds(NotificationDelivery.CheckSeconds);

        Assert.Equal([("Free spin available", "Spin the wheel and win free money!")], _desktop.Shown);
        // A further check must not deliver the same notification again.
        _game.Game.StepSeconds(NotificationDelivery.CheckSeconds);
        Assert.Single(_desktop.Shown);
    }
}
