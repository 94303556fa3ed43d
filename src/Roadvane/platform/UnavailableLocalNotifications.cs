namespace Roadvane.Platform;

/// <summary>The notifications of a build without a notification service: nothing is scheduled, so nothing needs cancelling.</summary>
public sealed class UnavailableLocalNotifications : ILocalNotifications
{
    public static readonly UnavailableLocalNotifications Instance = new();

    private UnavailableLocalNotifications() { }

    public int Schedule(TimeSpan delay, string title, string text) => ILocalNotifications.NoId;

    public void Cancel(int id) { }
}
