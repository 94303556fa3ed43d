using Roadvane.Tests.Menu;
using UtilityScripts;

namespace Roadvane.Tests.Truck;

/// <summary>The garage in the real menu scene, with the real dialog and shipped texts.</summary>
public sealed class GarageInMenuTests
{
    [Fact]
    public void Opened_without_a_backend_the_garage_shows_the_showroom_truck_and_the_dialog_says_why_it_cannot_sell()
    {
        using var menu = new MenuTestGame("Garage");
        var game = menu.Game;
        string Path(string below) => MenuTestGame.PathIn(PageTypes.Garage, below);

        Assert.IsType<Garagepage>(menu.PageOf(PageTypes.Garage).GetComponent<PageImpl>());
        Assert.Equal("SANIA", game.Ui.TextOf(Path("TruckSelection/Img Brand/Tx Brand")));
        Assert.Equal("Price: online only", game.Ui.TextOf(Path("TruckSelection/Tx Price")));
        Assert.NotNull(TruckSimAddon.Instance);

        Assert.True(game.Ui.Click(Path("TruckSelection/Btn Next")));
        Assert.Equal("NORDVIK", game.Ui.TextOf(Path("TruckSelection/Img Brand/Tx Brand")));
        Assert.Equal(1, TruckSimAddon.Instance!.indexChasis);
        Assert.True(game.Ui.Click(Path("TruckSelection/Btn Buy")));
        game.Step();

        Assert.True(InGameNotification.Instance!.IsShown);
        Assert.Equal("The shop needs a connection to the server. You can still look around the garage.",
            game.Ui.TextOf($"{nameof(InGameNotification)}/Dialog/Tx Msg"));
        Assert.Empty(menu.Backend.Calls);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    public void Every_garage_control_is_reachable_at_both_window_sizes(int width, int height)
    {
        using var menu = new MenuTestGame("Garage");
        var game = menu.Game;
        game.Ui.SetScreenSize(width, height);
        game.Step();

        foreach (var below in new[] { "TruckSelection/Btn Next", "TruckSelection/Btn Prev", "TruckSelection/Btn Buy", "Prnt Header/Btn Goback" })
            Assert.True(game.Ui.IsReachable(MenuTestGame.PathIn(PageTypes.Garage, below)), below);
    }
}
