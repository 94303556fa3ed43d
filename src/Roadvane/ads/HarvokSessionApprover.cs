using Roadvane.Engine;
using UtilityScripts;
using Roadvane.Services;

namespace Roadvane.Ads;

/// <summary>
/// Invites the player back: whenever the game goes to the background (the window loses focus) or
/// quits, it schedules a reminder one day and another two days later, and cancels the pair it
/// scheduled the time before, so at most one pair waits. The new pair is scheduled before the old one
/// is cancelled (ids are never reused, so this cannot cancel a new one). The texts are taken in the
/// language chosen at that moment. Without a notification service nothing is scheduled and "#not" is
/// left as it is.
/// </summary>
public sealed class HarvokSessionApprover : UniqueSingleton<HarvokSessionApprover>
{
    public const string Title = "Roadvane";
    public static readonly TimeSpan FirstDelay = TimeSpan.FromHours(24);
    public static readonly TimeSpan SecondDelay = TimeSpan.FromHours(48);

    /// <summary>Set by the builder: the notifications are the platform's, the texts the shell's, "#not" the settings'.</summary>
    public GameServices services = null!;

    public static HarvokSessionApprover Create(Scene scene, GameServices services) =>
        scene.CreateRoot(nameof(HarvokSessionApprover)).AddComponent(new HarvokSessionApprover { services = services });

    protected override void Awake()
    {
        base.Awake();
        if (destroy) return;
        Host.ApplicationPaused += OnApplicationPause;
        Host.Quitting += IssueReminders;
    }

    protected override void OnDestroy()
    {
        if (destroy) return;
        Host.ApplicationPaused -= OnApplicationPause;
        Host.Quitting -= IssueReminders;
    }

    private void OnApplicationPause(bool paused)
    {
        if (paused) IssueReminders();
    }

    /// <summary>Schedules the 24- and 48-hour reminders, cancels the pair stored under "#not" and stores the new ids there.</summary>
    public void IssueReminders()
    {
        var notifications = services.Platform.Notifications;
        var shell = services.Shell;
        int first = notifications.Schedule(FirstDelay, Title, shell.Text("not_1"));
        int second = notifications.Schedule(SecondDelay, Title, shell.Text("not_2"));
        if (first == Roadvane.Platform.ILocalNotifications.NoId && second == Roadvane.Platform.ILocalNotifications.NoId) return;
        var stored = services.Settings.Reminders;
        if (stored.Value is { } old)
        {
            notifications.Cancel(old.First);
            notifications.Cancel(old.Second);
        }
        stored.Value = (first, second);
    }
}
