using System.Numerics;
using Roadvane.Ads;
using Roadvane.Engine;
using Roadvane.Platform;
using Roadvane.TestKit;
using UtilityScripts;

namespace Roadvane.Tests.Ads;

/// <summary>Controls on the banner's side of the screen keep clear of it while it shows.</summary>
public class BannerInsetTests
{
    // mode, pivot, the banner's side → where the strip standing from 36 to 108 ends up on the canvas (bottom, top edge)
    [Theory]
    [InlineData(BannerInset.Mode.Move, 0f, BannerPosition.Bottom, 100f, 172f)]
    [InlineData(BannerInset.Mode.Fit, 0f, BannerPosition.Bottom, 100f, 108f)]
    [InlineData(BannerInset.Mode.Fit, 0.5f, BannerPosition.Bottom, 100f, 108f)]
    [InlineData(BannerInset.Mode.Move, 0f, BannerPosition.Top, 36f, 108f)]
    public void A_rectangle_on_the_banners_side_moves_or_fits_above_it_and_returns_when_it_hides(
        BannerInset.Mode mode, float pivot, BannerPosition banner, float bottom, float top)
    {
        using var game = new TestGame();
        var network = new FakeAdNetwork { BannerSize = new Vector2(1280, 64) };
        AdHandler ads = null!;
        UiRect strip = null!;
        game.LoadScene("Menu", s =>
        {
            ads = AdHandler.Create(s, null, network);
            strip = Ui.Rect(Ui.Canvas(s), "Navbar", UiLayout.At(UiAnchor.Bottom, 0, 36, 1280, 72));
            if (pivot != 0f)
            {
                // The same place with the pivot moved: the position follows it.
                strip.Pivot = new Vector2(0.5f, pivot);
                strip.AnchoredPosition += new Vector2(0, 72 * pivot);
            }
            strip.GameObject.AddComponent(new BannerInset { mode = mode, side = BannerPosition.Bottom });
        });
        ads.RequestBanner(banner);
        game.Step(2);
        Assert.Equal((bottom, top), (strip.CanvasRect.Y, strip.CanvasRect.YMax), new Near());

        ads.HideBanner();
        game.Step(2);
        Assert.Equal((36f, 108f), (strip.CanvasRect.Y, strip.CanvasRect.YMax), new Near());
    }

    private sealed class Near : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f;
        public int GetHashCode((float, float) v) => 0;
    }
}
