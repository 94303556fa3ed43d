using Microsoft.Extensions.Logging;
using System.Text.Json;
using Roadvane.Engine;

namespace Roadvane.Platform;

/// <summary>
/// The local notifications of the desktop, kept in a file of the user's data folder so they outlast the
/// run: what is scheduled, and the last id given out. The game itself shows them when they fall due
/// (<see cref="TakeDue"/>, called while it runs and at its next start), since no part of the desktop keeps
/// them for us. Ids count up across runs and are never given out twice; when the file is lost they go on
/// from a random start, so an id stored before (the reminders' "#not") does not name a new notification.
/// A file that cannot be read is logged and the schedule starts empty; one that cannot be written is
/// logged once and the schedule lives on for this run.
/// </summary>
public sealed class DesktopLocalNotifications : ILocalNotifications
{
    private static readonly ILogger s_log = Log.For(typeof(DesktopLocalNotifications));
    public const string FileName = "notifications.json";

    private readonly string _path;
    private readonly TimeProvider _clock;
    private readonly List<ScheduledNotification> _pending = new();
    private int _lastId;
    private bool _saveFailed;

    /// <param name="folder">The data folder the schedule is kept in.</param>
    /// <param name="clock">The wall clock; the system's unless given.</param>
    public DesktopLocalNotifications(string folder, TimeProvider? clock = null)
    {
        _path = Path.Combine(folder, FileName);
        _clock = clock ?? TimeProvider.System;
        Load();
    }

    public string FilePath => _path;

    /// <summary>The notifications scheduled and not yet shown or cancelled, soonest first.</summary>
    public IReadOnlyList<ScheduledNotification> Pending => _pending;

    private DateTime Now => _clock.GetUtcNow().UtcDateTime;

    public int Schedule(TimeSpan delay, string title, string text)
    {
        int id = _lastId = _lastId == int.MaxValue ? 1 : _lastId + 1;
        _pending.Add(new ScheduledNotification(id, Now + delay, title, text));
        _pending.Sort((a, b) => a.DueUtc.CompareTo(b.DueUtc));
        Save();
        return id;
    }

    public void Cancel(int id)
    {
        if (_pending.RemoveAll(n => n.Id == id) > 0) Save();
    }

    /// <summary>Takes the notifications whose moment has come out of the schedule, soonest first.</summary>
    public List<ScheduledNotification> TakeDue()
    {
        var now = Now;
        var due = _pending.Where(n => n.DueUtc <= now).ToList();
        if (due.Count == 0) return due;
        _pending.RemoveAll(n => n.DueUtc <= now);
        Save();
        return due;
    }

    private sealed record StoredSchedule(int LastId, List<ScheduledNotification> Pending);

    private void Load()
    {
        _lastId = Random.Shared.Next(1, int.MaxValue / 2);
        if (!File.Exists(_path)) return;
        try
        {
            var stored = JsonSerializer.Deserialize<StoredSchedule>(File.ReadAllText(_path));
            if (stored?.Pending is null) throw new JsonException("no list of notifications");
            _lastId = stored.LastId;
            foreach (var n in stored.Pending)
                if (n is { Title: not null, Text: not null }) _pending.Add(n with { DueUtc = DateTime.SpecifyKind(n.DueUtc, DateTimeKind.Utc) });
            _pending.Sort((a, b) => a.DueUtc.CompareTo(b.DueUtc));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            s_log.LogWarning("The scheduled notifications in '{Path}' cannot be read ({Reason}); none are pending", _path, e.Message);
        }
    }

    private void Save()
    {
        try
        {
            AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(new StoredSchedule(_lastId, _pending)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once: every later change would fail the same way.
            if (_saveFailed) return;
            _saveFailed = true;
            s_log.LogError("The scheduled notifications cannot be kept in '{Path}' ({Reason}); they last only while the game runs", _path, e.Message);
        }
    }
}
