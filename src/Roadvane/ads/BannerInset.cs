using System.Numerics;
using Roadvane.Engine;
using Roadvane.Platform;
using UtilityScripts;

namespace Roadvane.Ads;

/// <summary>
/// Keeps part of a screen clear of the banner: while the banner shows on this rectangle's side of the
/// screen, a strip moves away from it by the banner's height, and an area keeps its far edge and is drawn
/// scaled down to end at the banner (its pages were laid out for the whole height, so they shrink as one
/// picture rather than squeezing their rows together). Without a banner the rectangle is as it was built.
/// </summary>
public sealed class BannerInset : Component
{
    public enum Mode { Move, Fit }

    public Mode mode = Mode.Move;
    /// <summary>The side of the screen whose banner this rectangle keeps clear of.</summary>
    public BannerPosition side = BannerPosition.Bottom;

    private UiRect? _rect;
    private Vector2 _position;
    private float _applied, _appliedTo;

    /// <summary>The banner height the rectangle is moved or shrunk by now.</summary>
    public float Applied => _applied;

    protected override void Start()
    {
        _rect = GetComponent<UiRect>();
        if (_rect == null) return;
        _position = _rect.AnchoredPosition;
    }

    protected override void Update()
    {
        if (_rect == null) return;
        var ads = AdHandler.Instance;
        float height = ads is { HasBanner: true } && ads.bannerPosition == side ? ads.BannerSize.Y : 0f;
        float own = _rect.Rect.Height;
        if (height == _applied && own == _appliedTo) return;
        _applied = height;
        _appliedTo = own;
        float away = side == BannerPosition.Bottom ? 1f : -1f;
        if (mode == Mode.Move)
        {
            _rect.AnchoredPosition = _position + new Vector2(0, away * height);
            return;
        }
        // Scaled about its pivot, then moved away by the pivot's share of the banner: the far edge stays put.
        if (own <= height) height = 0f;
        float k = own > 0 ? (own - height) / own : 1f;
        float share = side == BannerPosition.Bottom ? 1f - _rect.Pivot.Y : _rect.Pivot.Y;
        _rect.Transform.LocalScale = new Vector3(k, k, 1f);
        _rect.AnchoredPosition = _position + new Vector2(0, away * share * height);
    }
}
