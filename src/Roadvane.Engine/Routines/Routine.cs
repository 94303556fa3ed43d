using System.Collections;
using Microsoft.Extensions.Logging;

namespace Roadvane.Engine;

/// <summary>
/// A cooperative routine: an iterator that runs on the main thread and yields what it waits for.
/// <list type="bullet">
/// <item><c>yield return null</c> — the next frame (routines resume after the frame notifications);</item>
/// <item><see cref="WaitForPhysicsStep"/> — after the next physics step;</item>
/// <item><see cref="WaitForSeconds"/> — game seconds (stands still while paused);</item>
/// <item><see cref="WaitForRealSeconds"/> — real seconds;</item>
/// <item><see cref="WaitUntil"/>/<see cref="WaitWhile"/> — a condition checked each frame;</item>
/// <item>another <see cref="IEnumerator"/> or <see cref="Routine"/> — until it has finished.</item>
/// </list>
/// A routine stops when its owner is destroyed or deactivated.
/// </summary>
public sealed class Routine
{
    internal static readonly ILogger s_log = Log.For(typeof(Routine));

    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component? Owner { get; }
    public bool IsDone { get; private set; }
    internal object? Waiting;

    public void Stop() => IsDone = true;

    /// <summary>Advances until the routine waits for something; false once it has finished.</summary>
    internal bool Step()
    {
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                s_log.LogError(e, "Routine of {Owner} on '{ObjectPath}' failed", Owner?.GetType().Name ?? "host", Owner?.GameObject.GetPath());
                IsDone = true;
                return false;
            }
            if (!moved) { _stack.Pop(); continue; }
            var y = top.Current;
            if (y is IEnumerator nested) { _stack.Push(nested); continue; }
            Waiting = y;
            return true;
        }
        IsDone = true;
        return false;
    }
}

/// <summary>Something a routine can wait for beyond a frame.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting(GameTime time);
}

public sealed class WaitForPhysicsStep
{
    public static readonly WaitForPhysicsStep Instance = new();
    private WaitForPhysicsStep() { }
}

/// <summary>Waits a span of one clock, measured from the first time it is asked.</summary>
public abstract class TimedWait(float seconds) : IYieldInstruction
{
    private double? _until;

    protected abstract double Now(GameTime time);

    public bool KeepWaiting(GameTime time)
    {
        _until ??= Now(time) + seconds;
        return Now(time) < _until.Value - 1e-9;
    }
}

/// <summary>Game seconds: stands still while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : TimedWait(seconds)
{
    protected override double Now(GameTime time) => time.Time;
}

/// <summary>Real seconds, whatever the time scale.</summary>
public sealed class WaitForRealSeconds(float seconds) : TimedWait(seconds)
{
    protected override double Now(GameTime time) => time.UnscaledTime;
}

public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting(GameTime time) => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting(GameTime time) => condition();
}

/// <summary>Runs the routines of a host: frame waits after Update, physics waits after each physics step.</summary>
public sealed class RoutineRunner
{
    private readonly GameTime _time;
    private readonly List<Routine> _routines = new();

    internal RoutineRunner(GameTime time) => _time = time;

    public int Count => _routines.Count;

    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    public Routine Start(Component? owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner != null && !owner.IsActiveAndEnabled)
        {
            Routine.s_log.LogWarning("Routine not started: {Component} on '{ObjectPath}' is inactive", owner.GetType().Name, owner.GameObject.GetPath());
            r.Stop();
            return r;
        }
        if (r.Step()) _routines.Add(r);
        return r;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    internal void ResumeFrame() => Resume(physics: false);
    internal void ResumePhysics() => Resume(physics: true);

    private void Resume(bool physics)
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            if (r.Owner != null && (r.Owner.IsDestroyed || !r.Owner.IsActiveAndEnabled)) { r.Stop(); continue; }
            bool isPhysicsWait = r.Waiting is WaitForPhysicsStep;
            if (isPhysicsWait != physics) continue;
            if (r.Waiting is IYieldInstruction y && y.KeepWaiting(_time)) continue;
            if (r.Waiting is Routine other && !other.IsDone) continue;
            r.Step();
        }
        _routines.RemoveAll(r => r.IsDone);
    }
}
