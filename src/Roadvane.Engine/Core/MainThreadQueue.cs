using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Roadvane.Engine;

/// <summary>
/// Work posted from any thread to run on the main thread at the start of the next frame. Every
/// asynchronous answer (backend, sign-in, scene loading, path finding) comes back through here.
/// </summary>
public sealed class MainThreadQueue
{
    private static readonly ILogger s_log = Log.For(typeof(MainThreadQueue));

    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    public int Pending => _queue.Count;

    /// <summary>Runs what was queued before the call; work posted while draining waits for the next frame.</summary>
    internal void Drain()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { s_log.LogError(e, "A main-thread callback failed"); }
        }
    }
}
