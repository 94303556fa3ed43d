using System.Numerics;
using Microsoft.Extensions.Logging;
using Roadvane.Engine;

namespace UtilityScripts;

/// <summary>
/// Keeps the banner from covering controls: a rectangle marks the banner's area, and every 30th frame four
/// probes at its corners hit-test the interface. A control under a lower corner, or one reaching more than
/// a small margin into the area at an upper corner, hides the banner; otherwise it is shown.
/// </summary>
public sealed class HideShowBanner : Component
{
    private static readonly ILogger s_log = Log.For(typeof(HideShowBanner));

    public const int CheckEveryFrames = 30;

    /// <summary>The periodic check is on; <see cref="Show"/> turns it on, <see cref="Hide"/> off.</summary>
    public bool automatic = true;
    /// <summary>The rectangle of the banner's area; it takes the banner's size once the banner has one.</summary>
    public UiRect? rect;
    public Vector2 size;
    /// <summary>Window points of the probes: bottom-left (0), top-left (1), top-right (2), bottom-right (3).</summary>
    public readonly Vector2[] raycasts = new Vector2[4];
    public readonly List<UiGraphic> raycastResults = new(30);
    /// <summary>Objects whose names never count as hits (the banner itself, decorations).</summary>
    public List<GameObject> ignoreList = new();
    /// <summary>A marker placed on the probe being measured.</summary>
    public UiImage? img;
    public bool initialized;

    /// <summary>Whether the last check found the banner covering a control.</summary>
    public bool Covered { get; private set; }

    protected override void Start()
    {
        if (AdHandler.Instance is not { HasBanner: true }) s_log.LogError("Banner is null!");
    }

    protected override void Update()
    {
        var ads = AdHandler.Instance;
        if (ads == null) return;
        if (!initialized)
        {
            if (!ads.HasBanner || ads.BannerSize.Y == 0 || rect == null) return;
            size = ads.BannerSize;
            rect.SizeDelta = size;
            var r = rect.ScreenRect;
            raycasts[0] = new Vector2(r.X, r.YMax);
            raycasts[1] = new Vector2(r.X, r.Y);
            raycasts[2] = new Vector2(r.XMax, r.Y);
            raycasts[3] = new Vector2(r.XMax, r.YMax);
            initialized = true;
        }
        if (Time.FrameCount % CheckEveryFrames != 0 || !automatic || rect == null) return;
        Covered = false;
        for (int probe = 0; probe < 4 && !Covered; probe++)
        {
            Host.Ui.RaycastAll(raycasts[probe], raycastResults);
            Covered = ProbeCovered(probe);
            raycastResults.Clear();
        }
        if (Covered) ads.HideBanner();
        else ads.ShowBanner();
    }

    private bool ProbeCovered(int probe)
    {
        var p = raycasts[probe];
        foreach (var hit in raycastResults)
        {
            if (IsIgnored(hit.GameObject)) continue;
            if (probe is 0 or 3) return true;
            var hitRect = hit.GetComponent<UiRect>();
            if (hitRect == null) return true;
            // The upper corners touch the scene's edge strip; a control only just overlapping there is let be.
            float t = 0.15f * size.Y * rect!.ScaleFactor;
            if (img != null)
            {
                img.GameObject.SetActive(true);
                img.GetComponent<UiRect>()!.SizeDelta = new Vector2(t, t);
            }
            if (Gap(hitRect.ScreenRect, p) >= t) return true;
        }
        return false;
    }

    private static float Gap(Rect r, Vector2 p)
    {
        Span<Vector2> corners = [new(r.X, r.YMax), new(r.X, r.Y), new(r.XMax, r.Y), new(r.XMax, r.YMax)];
        var nearest = corners[0];
        for (int i = 1; i < 4; i++)
            if (Vector2.DistanceSquared(corners[i], p) < Vector2.DistanceSquared(nearest, p)) nearest = corners[i];
        return MathF.Min(MathF.Abs(nearest.X - p.X), MathF.Abs(nearest.Y - p.Y));
    }

    private bool IsIgnored(GameObject go)
    {
        foreach (var ignored in ignoreList)
            if (ignored.Name == go.Name) return true;
        return false;
    }

    /// <summary>Stops the periodic check and hides the banner now.</summary>
    public void Hide()
    {
        automatic = false;
        AdHandler.Instance?.HideBanner();
    }

    /// <summary>Turns the check back on; the next check shows the banner unless it is covered.</summary>
    public void Show() => automatic = true;
}
