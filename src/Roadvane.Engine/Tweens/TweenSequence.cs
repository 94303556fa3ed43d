namespace Roadvane.Engine;

/// <summary>
/// Tweens one after another (or together, with <see cref="Join"/>): each appended tween is given the
/// delay that makes it start when the ones before it end, so each takes its start value only when
/// its turn comes. Append tweens in the frame they are made. Killing the sequence kills them all.
/// </summary>
public sealed class TweenSequence
{
    private readonly TweenEngine _engine;
    private readonly List<Tween> _tweens = new();
    private float _end, _lastStart;
    private bool _unscaled;

    internal TweenSequence(TweenEngine engine) => _engine = engine;

    /// <summary>Seconds from the start of the sequence to the end of its last part.</summary>
    public float Duration => _end;

    public bool IsActive => _tweens.Exists(static t => t.IsActive);

    /// <summary>Runs <paramref name="tween"/> after everything appended so far.</summary>
    public TweenSequence Append(Tween tween) => Place(tween, _end);

    /// <summary>Runs <paramref name="tween"/> together with the part appended last.</summary>
    public TweenSequence Join(Tween tween) => Place(tween, _lastStart);

    public TweenSequence AppendInterval(float seconds)
    {
        _end += MathF.Max(0, seconds);
        return this;
    }

    public TweenSequence AppendCallback(Action action) => Append(_engine.DelayedCall(0, action, _unscaled));

    /// <summary>Real time for every part (set it before appending).</summary>
    public TweenSequence SetUpdate(bool unscaled)
    {
        _unscaled = unscaled;
        foreach (var t in _tweens) t.IsUnscaled = unscaled;
        return this;
    }

    /// <summary>Runs when the whole sequence has played.</summary>
    public TweenSequence OnComplete(Action action) => Place(_engine.DelayedCall(0, action, _unscaled), _end, advance: false);

    public void Kill(bool complete = false)
    {
        foreach (var t in _tweens.ToArray()) t.Kill(complete);
    }

    private TweenSequence Place(Tween tween, float start, bool advance = true)
    {
        if (tween.Loops < 0) throw new ArgumentException("an endless tween cannot be part of a sequence", nameof(tween));
        tween.IsUnscaled = _unscaled;
        float ownDelay = tween.Delay;
        tween.SetDelay(start + ownDelay);
        _tweens.Add(tween);
        if (!advance) return this;
        _lastStart = start;
        _end = MathF.Max(_end, start + ownDelay + tween.Duration * tween.Loops);
        return this;
    }
}
