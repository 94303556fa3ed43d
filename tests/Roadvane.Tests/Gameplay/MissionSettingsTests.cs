using Roadvane.Engine;
using Roadvane.Engine.Vehicles;

namespace Roadvane.Tests.Gameplay;

public sealed class MissionSettingsTests : IDisposable
{
    private const string Page = "Page Settings";
    private const string List = Page + "/" + Settingspage.ListPath;
    private readonly MissionScene _m = new();

    public MissionSettingsTests()
    {
        Assert.True(_m.Game.Ui.Click("Driving Controls/Dashboard/Img Timer/Btn Pause"));
        Assert.True(_m.Click("Pause/Btn Settings"));
        _m.Game.Step();
    }

    public void Dispose() => _m.Dispose();

    [Fact]
    public void The_pause_panel_opens_the_settings_whose_controls_change_the_driving_controls_at_once()
    {
        Assert.True(_m.Panel(Page)!.ActiveSelf);
        Assert.True(_m.Paused);
        Assert.True(_m.Game.Ui.IsReachable("Mission Panels/" + List + "/Prnt SettingsRow (3)/Img BgToggle"));
        var mapper = _m.Host.Scenes.Active.FindFirst<VehicleInputMapper>()!;
        Assert.Equal(MobileControlMode.SteeringWheel, mapper.Mode);

        _m.Game.Ui.Get<UiDropdown>("Mission Panels/" + List + "/Prnt SettingsRow (2)/Dropdown").Value = 0;

        Assert.Equal(MobileControlMode.TouchButtons, mapper.Mode);
        Assert.Equal(0, _m.Services.Settings.ControlSettings.Value);
    }

    [Fact]
    public void Continue_closes_the_settings_and_the_pause_and_drives_on()
    {
        Assert.True(_m.Click(Page + "/" + Settingspage.SubmenuPath + "/Btn Continue"));

        Assert.False(_m.Panel(Page)!.ActiveSelf);
        Assert.False(_m.Panel("Pause")!.ActiveSelf);
        Assert.False(_m.Paused);
    }

    [Fact]
    public void Back_returns_to_the_pause_panel_still_paused()
    {
        Assert.True(_m.Click(Page + "/Prnt Header/Btn Back"));

        Assert.False(_m.Panel(Page)!.ActiveSelf);
        Assert.True(_m.Panel("Pause")!.ActiveSelf);
        Assert.True(_m.Paused);
    }

    [Theory]
    [InlineData("Btn PlayAgain", "restart_game", "ShipmentState", 1, true)]
    [InlineData("Btn Mainmenu", "exit_to_menu", "Launcher", 2, false)]
    public void Play_again_and_main_menu_ask_first_and_a_no_leaves_the_delivery_as_it_is(string button, string question, string scene, int image, bool transition)
    {
        var path = Page + "/" + Settingspage.SubmenuPath + "/" + button;
        Assert.True(_m.Click(path));
        Assert.Equal(question, _m.Shell.Open!.TextId);
        _m.Shell.PressNo();
        Assert.Empty(_m.Shell.Loads);
        Assert.True(_m.Panel(Page)!.ActiveSelf);

        Assert.True(_m.Click(path));
        _m.Shell.Press1();
        Assert.Equal([(scene, image, transition)], _m.Shell.Loads);
    }
}
