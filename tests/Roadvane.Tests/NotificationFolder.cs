using Roadvane.Platform;
using Roadvane.Tests.Menu;

namespace Roadvane.Tests;

/// <summary>A data folder of the test's own for the desktop's scheduled notifications, and the wall clock they are scheduled by.</summary>
public sealed class NotificationFolder : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);

    public string Path { get; } = Directory.CreateTempSubdirectory("roadvane-notifications-").FullName;
    public ManualClock Clock { get; } = new(Start);

    /// <summary>The schedule as a run of the game opens it (each call is a new run reading the file).</summary>
    public DesktopLocalNotifications Open() => new(Path, Clock);

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
