namespace Roadvane.Engine;

/// <summary>
/// Writes the preferences file on a pool thread, so a frame that changed a setting never waits for the
/// disk. The main thread hands over a copy of the values; while a write is under way, a newer copy
/// replaces the one waiting (only the latest matters), so a burst of changes costs the write in progress
/// and one more. The lock guards the hand-over fields only and is never held during a write.
/// The result of the newest finished write waits in <see cref="TryTakeOutcome"/> for the main thread,
/// which logs and schedules retries.
/// </summary>
internal sealed class PreferencesWriter(Action<KeyValuePair<string, object>[]> write)
{
    public readonly record struct Outcome(long Version, Exception? Error);

    private sealed record Snapshot(long Version, KeyValuePair<string, object>[] Values);

    private readonly object _gate = new();
    private Snapshot? _waiting;
    private bool _running;
    private Outcome? _outcome;

    private int _writes;

    /// <summary>Writes finished (done or failed) so far.</summary>
    public int Writes => Volatile.Read(ref _writes);

    /// <summary>Hands over <paramref name="values"/> (a copy the caller no longer touches) as version <paramref name="version"/>.</summary>
    public void Post(long version, KeyValuePair<string, object>[] values)
    {
        lock (_gate)
        {
            _waiting = new Snapshot(version, values);
            if (_running) return;
            _running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static writer => writer.Drain(), this, preferLocal: false);
    }

    private void Drain()
    {
        while (true)
        {
            Snapshot next;
            lock (_gate)
            {
                if (_waiting == null)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                next = _waiting;
                _waiting = null;
            }
            Exception? error = null;
            try { write(next.Values); }
            // Whatever went wrong is the main thread's to report; a pool thread must not die of it.
            catch (Exception e) { error = e; }
            lock (_gate)
            {
                _outcome = new Outcome(next.Version, error);
                _writes++;
            }
        }
    }

    public bool TryTakeOutcome(out Outcome outcome)
    {
        lock (_gate)
        {
            outcome = _outcome.GetValueOrDefault();
            if (_outcome == null) return false;
            _outcome = null;
            return true;
        }
    }

    /// <summary>Waits until nothing is being written or waiting; false when <paramref name="limit"/> passed first.</summary>
    public bool WaitIdle(TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        lock (_gate)
        {
            while (_running)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }
}
