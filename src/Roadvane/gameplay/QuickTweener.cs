using System.Numerics;
using Roadvane.Engine;

/// <summary>Gives an object an endless pulse (<see cref="TweenType.HearthBeat"/>) or spin (<see cref="TweenType.Rotate"/>).</summary>
public sealed class QuickTweener : Component
{
    public enum TweenType { HearthBeat = 0, Rotate = 1 }

    /// <summary>Seconds of one pulse or one turn.</summary>
    public float duration = 1f;
    public TweenType type;
    /// <summary>Scale of a pulse, or turns per <see cref="duration"/>.</summary>
    public float multiplier = 1.1f;

    protected override void Start()
    {
        switch (type)
        {
            case TweenType.Rotate:
                Transform.DoRotateBy(new Vector3(0, 0, multiplier * 360f), duration).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetTarget(this);
                break;
            case TweenType.HearthBeat:
                Transform.DoScale(multiplier, duration).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetTarget(this);
                break;
        }
    }
}
