using System.Numerics;

namespace Roadvane.Engine;

/// <summary>Ready-made tweens of transforms and widgets; each targets what it animates.</summary>
public static class TweenShortcuts
{
    private static TweenEngine Tweens(Transform t) => t.GameObject.Host.Tweens;
    private static TweenEngine Tweens(Component c) => c.Host.Tweens;

    /// <summary>Moves the world position.</summary>
    public static Tweener<Vector3> DoMove(this Transform t, Vector3 end, float duration) =>
        Tweens(t).To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    public static Tweener<Vector3> DoLocalMove(this Transform t, Vector3 end, float duration) =>
        Tweens(t).To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    public static Tweener<Vector3> DoScale(this Transform t, Vector3 end, float duration) =>
        Tweens(t).To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    public static Tweener<Vector3> DoScale(this Transform t, float end, float duration) => t.DoScale(new Vector3(end), duration);

    /// <summary>Turns the local rotation to Euler degrees <paramref name="end"/>, each axis the short way round.</summary>
    public static Tweener<Vector3> DoRotate(this Transform t, Vector3 end, float duration)
    {
        var tw = Tweens(t).To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, end, duration).SetTarget(t);
        tw.AdjustEnd = start => new Vector3(
            start.X + MathUtil.DeltaAngle(start.X, end.X),
            start.Y + MathUtil.DeltaAngle(start.Y, end.Y),
            start.Z + MathUtil.DeltaAngle(start.Z, end.Z));
        return tw;
    }

    /// <summary>
    /// Turns by Euler degrees <paramref name="delta"/> from the rotation it has when the tween begins,
    /// the long way round when asked (a full 360 spins once); with Incremental loops it keeps turning.
    /// </summary>
    public static Tweener<Vector3> DoRotateBy(this Transform t, Vector3 delta, float duration)
    {
        var start = Quaternion.Identity;
        var tw = Tweens(t).To(() => Vector3.Zero, v => t.LocalRotation = start * MathUtil.FromEulerDegrees(v), delta, duration).SetTarget(t);
        tw.OnBegin = () => start = t.LocalRotation;
        return tw;
    }

    public static Tweener<Color> DoColor(this UiGraphic g, Color end, float duration) =>
        Tweens(g).To(() => g.Color, v => g.Color = v, end, duration).SetTarget(g);

    public static Tweener<Color> DoColor(this MeshRenderer r, Color end, float duration) =>
        Tweens(r).To(() => r.Color, v => r.Color = v, end, duration).SetTarget(r);

    public static Tweener<float> DoFade(this UiGraphic g, float end, float duration) =>
        Tweens(g).To(() => g.Alpha, v => g.Alpha = v, end, duration).SetTarget(g);

    public static Tweener<float> DoFade(this CanvasGroup group, float end, float duration) =>
        Tweens(group).To(() => group.Alpha, v => group.Alpha = v, end, duration).SetTarget(group);

    public static Tweener<float> DoFade(this MeshRenderer r, float end, float duration) =>
        Tweens(r).To(() => r.Color.A, v => r.Color = r.Color.WithAlpha(v), end, duration).SetTarget(r);

    public static Tweener<Vector2> DoAnchorPos(this UiRect r, Vector2 end, float duration) =>
        Tweens(r).To(() => r.AnchoredPosition, v => r.AnchoredPosition = v, end, duration).SetTarget(r);

    /// <summary>Moves the anchored position's x only (a sideways bounce).</summary>
    public static Tweener<float> DoAnchorPosX(this UiRect r, float end, float duration) =>
        Tweens(r).To(() => r.AnchoredPosition.X, v => r.AnchoredPosition = r.AnchoredPosition with { X = v }, end, duration).SetTarget(r);

    public static Tweener<float> DoFillAmount(this UiImage img, float end, float duration) =>
        Tweens(img).To(() => img.FillAmount, v => img.FillAmount = v, end, duration).SetTarget(img);
}
