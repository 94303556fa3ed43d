using Roadvane.Engine;
using UtilityScripts;
using Roadvane.Platform;

namespace Roadvane.Services;

/// <summary>
/// Shows the desktop's scheduled notifications when they fall due: at the start of the game (those that
/// came due while it was closed) and every <see cref="CheckSeconds"/> while it runs. Each goes to the
/// desktop's notification service while one is present; without one, or when it refuses, it shows as
/// the game's own <see cref="ReminderNotice"/>.
/// </summary>
public sealed class NotificationDelivery : UniqueSingleton<NotificationDelivery>
{
    public const float CheckSeconds = 30f;

    public DesktopLocalNotifications notifications = null!;
    public IDesktopNotifier notifier = null!;
    public ReminderNotice notice = null!;

    private float _sinceCheck;

    /// <summary>Creates the delivery and its in-game notice in <paramref name="scene"/> (the persistent one).</summary>
    public static NotificationDelivery Create(Scene scene, DesktopLocalNotifications notifications, IDesktopNotifier notifier)
    {
        var notice = ReminderNotice.Create(scene);
        return scene.CreateRoot(nameof(NotificationDelivery))
            .AddComponent(new NotificationDelivery { notifications = notifications, notifier = notifier, notice = notice });
    }

    protected override void Start() => Deliver();

    protected override void Update()
    {
        _sinceCheck += Host.Time.UnscaledDeltaTime;
        if (_sinceCheck < CheckSeconds) return;
        _sinceCheck = 0;
        Deliver();
    }

    /// <summary>Shows every notification that is due now.</summary>
    public void Deliver()
    {
        foreach (var due in notifications.TakeDue())
        {
            if (!notifier.IsPresent)
            {
                notice.Show(due.Title, due.Text);
                continue;
            }
            var queue = Host.Queue;
            var shown = notifier.ShowAsync(due.Title, due.Text);
            shown.ContinueWith(t =>
            {
                if (!t.IsCompletedSuccessfully || !t.Result) queue.Post(() => { if (!notice.IsDestroyed) notice.Show(due.Title, due.Text); });
            }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
    }
}
