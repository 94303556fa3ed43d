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
    // mode, the banner's side → where the bottom strip / the area ends up (position y, height)
    [Theory]
    [InlineData(BannerInset.Mode.Move, BannerPosition.Bottom, 64f + 36f, 72f)]
    [InlineData(BannerInset.Mode.Shrink, BannerPosition.Bottom, 32f + 36f, 72f - 64f)]
    [InlineData(BannerInset.Mode.Move, BannerPosition.Top, 36f, 72f)]
    public void A_rectangle_on_the_banners_side_moves_or_shrinks_by_its_height_and_returns_when_it_hides(
        BannerInset.Mode mode, BannerPosition banner, float y, float height)
    {
        using var game = new TestGame();
        var network = new FakeAdNetwork { BannerSize = new Vector2(1280, 64) };
        AdHandler ads = null!;
        UiRect strip = null!;
        game.LoadScene("Menu", s =>
        {
            ads = AdHandler.Create(s, null, network);
            strip = Ui.Rect(Ui.Canvas(s), "Navbar", UiLayout.At(UiAnchor.Bottom, 0, 36, 1280, 72));
            strip.GameObject.AddComponent(new BannerInset { mode = mode, side = BannerPosition.Bottom });
        });
        ads.RequestBanner(banner);
        game.Step(2);
        Assert.Equal((y, height), (strip.AnchoredPosition.Y, strip.SizeDelta.Y));

        ads.HideBanner();
        game.Step(2);
        Assert.Equal((36f, 72f), (strip.AnchoredPosition.Y, strip.SizeDelta.Y));
    }
}
