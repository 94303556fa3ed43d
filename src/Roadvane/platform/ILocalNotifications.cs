namespace Roadvane.Platform;

/// <summary>
/// Notifications the device shows later, even when the game is not running (the daily gift, the spin
/// wheel and the return reminders). Ids are never reused, so a new one can be scheduled before an old
/// one is cancelled.
/// </summary>
public interface ILocalNotifications
{
    /// <summary>The id of a notification that was not scheduled.</summary>
    public const int NoId = -1;

    /// <summary>Schedules a notification shown after <paramref name="delay"/>; returns its id, or <see cref="NoId"/> when nothing was scheduled.</summary>
    int Schedule(TimeSpan delay, string title, string text);

    /// <summary>Cancels the notification <paramref name="id"/>; an id that is unknown, already shown or <see cref="NoId"/> is ignored.</summary>
    void Cancel(int id);
}
