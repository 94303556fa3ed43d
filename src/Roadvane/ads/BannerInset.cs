using System.Numerics;
using Roadvane.Engine;
using Roadvane.Platform;
using UtilityScripts;

namespace Roadvane.Ads;

/// <summary>
/// Keeps part of a screen clear of the banner: while the banner shows on this rectangle's side of the
/// screen, a strip moves away from it by the banner's height and an area gives up that height on that
/// side, so no control ever sits under the banner. Without a banner the rectangle is as it was built.
/// </summary>
public sealed class BannerInset : Component
{
    public enum Mode { Move, Shrink }

    public Mode mode = Mode.Move;
    /// <summary>The side of the screen whose banner this rectangle keeps clear of.</summary>
    public BannerPosition side = BannerPosition.Bottom;

    private UiRect? _rect;
    private Vector2 _position, _size;
    private float _applied;

    /// <summary>The banner height the rectangle is moved or shrunk by now.</summary>
    public float Applied => _applied;

    protected override void Start()
    {
        _rect = GetComponent<UiRect>();
        if (_rect == null) return;
        _position = _rect.AnchoredPosition;
        _size = _rect.SizeDelta;
    }

    protected override void Update()
    {
        if (_rect == null) return;
        var ads = AdHandler.Instance;
        float height = ads is { HasBanner: true } && ads.bannerPosition == side ? ads.BannerSize.Y : 0f;
        if (height == _applied) return;
        _applied = height;
        float away = side == BannerPosition.Bottom ? 1f : -1f;
        _rect.AnchoredPosition = _position + new Vector2(0, away * (mode == Mode.Move ? height : height / 2));
        _rect.SizeDelta = mode == Mode.Move ? _size : _size - new Vector2(0, height);
    }
}
