using Microsoft.Extensions.Logging;
using Roadvane.Engine;

namespace UtilityScripts;

/// <summary>
/// Delayed calls on scaled game time, so they wait while the game is paused. Calls due in the same
/// frame run latest-queued first. A call is taken off the queue before it runs: one that throws is
/// logged and not tried again.
/// </summary>
public sealed class TimerUtility : AutoUniqueSingleton<TimerUtility>
{
    private static readonly ILogger s_log = Log.For(typeof(TimerUtility));

    public sealed class QueueElement
    {
        public Action? action;
        /// <summary>Scaled game seconds since start at which the call falls due.</summary>
        public float triggerTime;
    }

    public readonly List<QueueElement> queue = new();

    public void InvokeAfterSeconds(Action? action, float time) =>
        queue.Add(new QueueElement { action = action, triggerTime = (float)Time.Time + time });

    protected override void Update()
    {
        if (queue.Count == 0) return;
        float now = (float)Time.Time;
        // Backwards, so calls queued by a running call land behind the walk and wait for the next frame.
        for (int i = queue.Count - 1; i >= 0; i--)
        {
            if (i >= queue.Count) continue;
            var element = queue[i];
            if (element.triggerTime > now) continue;
            queue.RemoveAt(i);
            if (element.action == null) continue;
            try { element.action(); }
            catch (Exception e) { s_log.LogError(e, "TimerUtility : a delayed call failed"); }
        }
    }
}
