using Roadvane.Platform;

namespace Roadvane.Tests;

/// <summary>Keeps the scheduled notifications in a list; ids count up from 1 and are never reused.</summary>
public sealed class FakeLocalNotifications : ILocalNotifications
{
    public sealed record Scheduled(int Id, TimeSpan Delay, string Title, string Text);

    private int _lastId;

    /// <summary>The notifications scheduled and not cancelled, in scheduling order.</summary>
    public List<Scheduled> Pending { get; } = new();
    public List<int> Cancelled { get; } = new();

    public int Schedule(TimeSpan delay, string title, string text)
    {
        var id = ++_lastId;
        Pending.Add(new Scheduled(id, delay, title, text));
        return id;
    }

    public void Cancel(int id)
    {
        Cancelled.Add(id);
        Pending.RemoveAll(n => n.Id == id);
    }
}
