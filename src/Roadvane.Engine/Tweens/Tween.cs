using System.Numerics;
using Microsoft.Extensions.Logging;

namespace Roadvane.Engine;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every second loop runs backwards, from the end value to the start value.</summary>
    Yoyo,
    PingPong = Yoyo,
    /// <summary>Each loop continues from where the last ended, by the same difference.</summary>
    Incremental,
}

/// <summary>
/// One running animation of the <see cref="TweenEngine"/>. It waits <see cref="Delay"/>, then takes
/// its start value and runs <see cref="Duration"/> seconds per loop. Configure it with the fluent
/// methods of <see cref="TweenSettings"/> right after creating it.
/// Game time by default (stands still at time scale 0); unscaled time with <c>SetUpdate(true)</c>.
/// A tween whose target (component, object or transform) is destroyed stops silently. Callbacks
/// that throw are logged; the tween goes on.
/// </summary>
public abstract class Tween
{
    private static readonly ILogger s_log = Log.For(typeof(Tween));

    private bool _started, _paused;
    private float _delayLeft, _elapsed;

    internal Tween(TweenEngine engine, float duration)
    {
        Engine = engine;
        Duration = MathF.Max(0, duration);
        Id = engine.NextId();
        Ease = engine.DefaultEase;
    }

    internal TweenEngine Engine { get; }

    /// <summary>Unique per engine; lets a caller keep a plain number to cancel the tween later.</summary>
    public int Id { get; }
    public float Duration { get; }
    public float Delay { get; internal set; }
    public Ease Ease { get; internal set; }
    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    public bool IsUnscaled { get; internal set; }
    /// <summary>What the tween animates; killing by target and destruction checks use it.</summary>
    public object? Target { get; internal set; }
    public int CompletedLoops { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    /// <summary>Still running or waiting (not complete, not killed).</summary>
    public bool IsActive => !IsComplete && !IsKilled;
    public bool IsPlaying => IsActive && !_paused;

    internal Action? CompleteAction, UpdateAction, StepCompleteAction;

    public void Pause() => _paused = true;
    public void Play() => _paused = false;

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end and runs its
    /// completion callback; with only <paramref name="runOnComplete"/> it stays where it is and still
    /// runs the completion callback.
    /// </summary>
    public void Kill(bool complete = false, bool runOnComplete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            try
            {
                EnsureStarted();
                ApplyCycleEnd(Loops < 0 ? CompletedLoops : Math.Max(0, Loops - 1));
            }
            catch (Exception e) { s_log.LogError(e, "Tween {Id} failed while completing", Id); }
            IsComplete = true;
            Call(UpdateAction, "OnUpdate");
        }
        IsKilled = true;
        if (complete || runOnComplete) Call(CompleteAction, "OnComplete");
    }

    /// <summary>Puts the target back to the start value and holds the tween there, paused, delay included; <see cref="Play"/> runs it again.</summary>
    public void Rewind()
    {
        if (!IsActive) return;
        if (_started)
        {
            try { Apply(Easing.Evaluate(Ease, 0), 0); }
            catch (Exception e) { s_log.LogError(e, "Tween {Id} failed while rewinding", Id); }
        }
        _elapsed = 0;
        CompletedLoops = 0;
        _delayLeft = Delay;
        _paused = true;
    }

    public void Complete() => Kill(complete: true);

    internal void SetDelay(float seconds)
    {
        Delay = MathF.Max(0, seconds);
        if (!_started) _delayLeft = Delay;
    }

    /// <summary>Takes the start value (when the delay has passed).</summary>
    protected abstract void Begin();

    /// <summary>Shows eased progress <paramref name="p"/> of the current loop; <paramref name="offset"/> counts whole differences added by incremental loops.</summary>
    protected abstract void Apply(float p, int offset);

    internal bool TargetGone => Target switch
    {
        Component c => c.IsDestroyed,
        GameObject go => go.IsDestroyed,
        Transform t => t.GameObject.IsDestroyed,
        _ => false,
    };

    /// <summary>One frame; false once the tween is done.</summary>
    internal bool Advance(float scaledDt, float unscaledDt)
    {
        if (!IsActive) return false;
        if (TargetGone) { IsKilled = true; return false; }
        if (_paused) return true;
        float d = IsUnscaled ? unscaledDt : scaledDt;
        if (_delayLeft > 0)
        {
            _delayLeft -= d;
            if (_delayLeft > 0) return true;
            d = -_delayLeft;
            _delayLeft = 0;
        }
        // Callbacks catch their own failures; what reaches the catch is the tween's own reading or
        // writing of its target, and that stops this tween only.
        try
        {
            EnsureStarted();
            _elapsed += d;
            while (_elapsed >= Duration)
            {
                int cycle = CompletedLoops;
                _elapsed -= Duration;
                CompletedLoops++;
                ApplyCycleEnd(cycle);
                bool last = Loops >= 0 && CompletedLoops >= Loops;
                if (last)
                {
                    IsComplete = true;
                    Call(UpdateAction, "OnUpdate");
                    Call(StepCompleteAction, "OnStepComplete");
                    Call(CompleteAction, "OnComplete");
                    return false;
                }
                Call(StepCompleteAction, "OnStepComplete");
                if (!IsActive) return false;
                if (Duration <= 0) { _elapsed = 0; return true; } // an endless loop of nothing: one loop per frame
            }
            int k = CompletedLoops;
            float t = _elapsed / Duration;
            bool backwards = LoopType == LoopType.Yoyo && k % 2 == 1;
            Apply(Easing.Evaluate(Ease, backwards ? 1 - t : t), LoopType == LoopType.Incremental ? k : 0);
        }
        catch (Exception e)
        {
            s_log.LogError(e, "Tween {Id} failed and was stopped", Id);
            IsKilled = true;
            return false;
        }
        Call(UpdateAction, "OnUpdate");
        return IsActive;
    }

    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        Begin();
    }

    private void ApplyCycleEnd(int cycle)
    {
        switch (LoopType)
        {
            case LoopType.Yoyo: Apply(cycle % 2 == 0 ? Easing.Evaluate(Ease, 1) : Easing.Evaluate(Ease, 0), 0); break;
            case LoopType.Incremental: Apply(Easing.Evaluate(Ease, 1), cycle); break;
            default: Apply(Easing.Evaluate(Ease, 1), 0); break;
        }
    }

    internal void Call(Action? callback, string what)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { s_log.LogError(e, "Tween {Id} {What} callback failed", Id, what); }
    }
}

/// <summary>A tween of one value read and written through a getter and a setter.</summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _start;
    private bool _hasFrom;

    internal Tweener(TweenEngine engine, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(engine, duration)
    {
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        EndValue = end;
    }

    public T EndValue { get; private set; }
    public T StartValue => _start;

    /// <summary>Starts from <paramref name="start"/> instead of the value the getter reads when the tween begins.</summary>
    public Tweener<T> From(T start)
    {
        _start = start;
        _hasFrom = true;
        return this;
    }

    internal Func<T, T>? AdjustEnd;
    internal Action? OnBegin;

    protected override void Begin()
    {
        // The shortcut's own set-up step (it reads the start pose), not a subscriber: called directly.
        OnBegin?.Invoke();
        if (!_hasFrom) _start = _getter();
        if (AdjustEnd != null) EndValue = AdjustEnd(_start);
    }

    protected override void Apply(float p, int offset) => _setter(_lerp(_start, EndValue, p + offset));
}

/// <summary>A call after a delay, as a tween of nothing.</summary>
internal sealed class DelayedCallTween : Tween
{
    internal DelayedCallTween(TweenEngine engine, float seconds) : base(engine, seconds) { }

    protected override void Begin() { }
    protected override void Apply(float p, int offset) { }
}

/// <summary>Unclamped interpolation of the value kinds the tweens animate (incremental loops go past 1).</summary>
internal static class TweenLerp
{
    public static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector2, Vector2, float, Vector2> LerpVector2 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Color, Color, float, Color> LerpColor = static (a, b, t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
