using System.Numerics;

namespace Roadvane.Engine;

/// <summary>
/// The host's tweens and delayed calls, advanced once per frame after the after-frame notifications.
/// Tweens advance in the order they were created; one created during the frame before this update
/// advances in it, one created by a tween callback waits for the next frame.
/// </summary>
public sealed class TweenEngine
{
    private readonly List<Tween> _tweens = new();
    private int _nextId;

    internal TweenEngine(GameHost host) => Host = host;

    public GameHost Host { get; }

    /// <summary>The curve of new tweens unless they set their own.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens and delayed calls still running or waiting.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsActive) n++;
            return n;
        }
    }

    internal int NextId() => ++_nextId;

    private T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    public Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(new Tweener<float>(this, getter, setter, endValue, duration, TweenLerp.LerpFloat));

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Add(new Tweener<Vector2>(this, getter, setter, endValue, duration, TweenLerp.LerpVector2));

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Add(new Tweener<Vector3>(this, getter, setter, endValue, duration, TweenLerp.LerpVector3));

    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Add(new Tweener<Color>(this, getter, setter, endValue, duration, TweenLerp.LerpColor));

    /// <summary>A number running from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> each frame.</summary>
    public Tweener<float> Value(float from, float to, float duration, Action<float> onValue) =>
        To(() => from, onValue, to, duration).From(from);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time (or real time when unscaled).</summary>
    public Tween DelayedCall(float seconds, Action action, bool unscaled = false)
    {
        var t = Add(new DelayedCallTween(this, seconds));
        t.CompleteAction = action;
        t.IsUnscaled = unscaled;
        return t;
    }

    /// <summary>A tween's target is the object asked for, or sits on it when a game object is asked for.</summary>
    private static bool Matches(object? tweenTarget, object target) =>
        tweenTarget != null && (ReferenceEquals(tweenTarget, target) || target is GameObject go && tweenTarget switch
        {
            Transform t => t.GameObject == go,
            Component c => !c.IsDestroyed && c.GameObject == go,
            _ => false,
        });

    /// <summary>An empty sequence; append tweens to it right after creating them.</summary>
    public TweenSequence Sequence() => new(this);

    /// <summary>Kills every tween of <paramref name="target"/> (of a game object: also those of its transform and components); returns how many.</summary>
    public int Kill(object target, bool complete = false, bool runOnComplete = false)
    {
        int n = 0;
        foreach (var t in _tweens.ToArray())
            if (t.IsActive && Matches(t.Target, target)) { t.Kill(complete, runOnComplete); n++; }
        return n;
    }

    /// <summary>Kills the tween with this id (see <see cref="Tween.Kill"/>); false when none is running.</summary>
    public bool Kill(int id, bool complete = false, bool runOnComplete = false)
    {
        var t = Find(id);
        if (t == null) return false;
        t.Kill(complete, runOnComplete);
        return true;
    }

    public void KillAll(bool complete = false)
    {
        foreach (var t in _tweens.ToArray()) t.Kill(complete);
    }

    public Tween? Find(int id)
    {
        foreach (var t in _tweens)
            if (t.Id == id && t.IsActive) return t;
        return null;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (t.IsActive && Matches(t.Target, target)) return true;
        return false;
    }

    public bool IsTweening(int id) => Find(id) != null;

    public void Pause(object target)
    {
        foreach (var t in _tweens) if (Matches(t.Target, target)) t.Pause();
    }

    public void Play(object target)
    {
        foreach (var t in _tweens) if (Matches(t.Target, target)) t.Play();
    }

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        int count = _tweens.Count; // tweens created by callbacks start next frame
        for (int i = 0; i < count; i++) _tweens[i].Advance(deltaTime, unscaledDeltaTime);
        _tweens.RemoveAll(static t => !t.IsActive);
    }
}

/// <summary>The fluent settings of a tween; each returns the tween itself.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween { tween.Ease = ease; return tween; }

    /// <summary>Runs <paramref name="loops"/> times (-1: for ever).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = type;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween { tween.SetDelay(seconds); return tween; }

    /// <summary>Real time when <paramref name="unscaled"/>: it runs while the game is paused.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween { tween.IsUnscaled = unscaled; return tween; }

    /// <summary>Ties the tween to an object for <see cref="TweenEngine.Kill(object, bool)"/> and for stopping when it is destroyed.</summary>
    public static T SetTarget<T>(this T tween, object target) where T : Tween { tween.Target = target; return tween; }

    public static T OnComplete<T>(this T tween, Action action) where T : Tween { tween.CompleteAction += action; return tween; }
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween { tween.UpdateAction += action; return tween; }

    /// <summary>After every loop, the last included.</summary>
    public static T OnStepComplete<T>(this T tween, Action action) where T : Tween { tween.StepCompleteAction += action; return tween; }
}
