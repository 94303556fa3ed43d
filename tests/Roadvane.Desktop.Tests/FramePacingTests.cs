using Roadvane.Desktop.Platform;

namespace Roadvane.Desktop.Tests;

public class FramePacingTests
{
    [Theory]
    [InlineData(30, true, 144, 30)]   // an asked rate wins
    [InlineData(120, false, 60, 120)]
    [InlineData(0, true, 144, 144)]   // vertical sync alone: the display's rate
    [InlineData(0, true, 0, 60)]      // a display that reports no rate (Xvfb) still caps at 60
    [InlineData(0, false, 60, 0)]     // neither: uncapped
    public void Cap_follows_the_settings_and_never_spins_with_vsync_asked(int rate, bool vsync, int refresh, int cap) =>
        Assert.Equal(cap, FramePacing.TargetFor(rate, vsync, refresh));
}
