/*
 * Drives the settings page of a running mission through its own controls and checks what each does
 * to the mission. The constructor pauses the mission and opens the page from the pause panel, so a
 * test starts with the page open and the game paused. The tests then set a dropdown or click a
 * button and read the outcome from scene components, stored settings, or the shell's record of the
 * open question and the scene loads.
 */
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.Services;

namespace Roadvane.Tests.Gameplay;

public sealed class MissionSettingsTests : IDisposable
{
    private const string Page = "Page Settings";
    /// <summary>
    /// Relative to the mission panels, as Panel and Click expect it. Calls that go straight to
    /// Game.Ui have to put "Mission Panels/" in front.
    /// </summary>
    private const string List = Page + "/" + Settingspage.ListPath;
    private readonly MissionScene _m = new();

    public MissionSettingsTests()
    {
        // The order matters: the settings button belongs to the pause panel, which the first click
        // opens. Asserting both clicks makes a broken setup fail here and not inside a test.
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

        // No step runs after the dropdown is set, so the mapper has to change within the
        // assignment itself.
        Assert.Equal(MobileControlMode.TouchButtons, mapper.Mode);
        Assert.Equal(0, _m.Services.Settings.ControlSettings.Value);
    }

    [Fact]
    public void A_quality_chosen_in_the_delivery_changes_its_view_distance_and_traffic_at_once()
    {
        var scene = _m.Host.Scenes.Active;
        var chase = scene.FindFirst<VehicleCamera>()!.GetComponent<Camera>()!;
        var traffic = scene.FindFirst<TrafficManager>()!;
        int Cars() => traffic.traffics.Sum(t => t.cars.Count(c => !c.GameObject.IsDestroyed));
        // The level's limit is applied to each loop's own carNum and then summed, not applied once
        // to the total.
        int CarsAt(GraphicsQuality q) => traffic.traffics.Sum(t => q.TrafficCars(t.carNum));
        var (low, high) = (GraphicsQuality.Levels[0], GraphicsQuality.Levels[^1]);
        Assert.Equal((high.ViewDistance, CarsAt(high)), (chase.Far, Cars()));
        // Without a real difference between the two levels, the count checks below would pass even
        // if the traffic never changed.
        Assert.True(CarsAt(low) < CarsAt(high));
        var quality = _m.Game.Ui.Get<UiDropdown>("Mission Panels/" + List + "/Prnt SettingsRow/Dropdown");

        quality.Value = 0;
        _m.Game.Step();
        Assert.Equal((low.ViewDistance, CarsAt(low)), (chase.Far, Cars()));

        quality.Value = GraphicsQuality.Levels.Count - 1;
        _m.Game.Step();
        Assert.Equal((high.ViewDistance, CarsAt(high)), (chase.Far, Cars()));
        // The cars that came back each have a waypoint of their own, away from the others.
        foreach (var loop in traffic.traffics.Where(t => t.cars.Count > 1))
            Assert.Equal(loop.cars.Count, loop.cars.Select(c => c.currentWaypoint).Distinct().Count());
        // Names are compared across all loops, so a car that came back may not share its name with
        // one that stayed.
        Assert.Equal(Cars(), traffic.traffics.SelectMany(t => t.cars).Select(c => c.GameObject.Name).Distinct().Count());
        Assert.Equal(high.NameId, GraphicsQuality.Stored(_m.Host.Preferences).NameId);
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
        // After a no, nothing may be loaded and the page stays open, so the same button can be
        // clicked and asked about again.
        Assert.Empty(_m.Shell.Loads);
        Assert.True(_m.Panel(Page)!.ActiveSelf);

        Assert.True(_m.Click(path));
        _m.Shell.Press1();
        // Comparing the whole list also proves that the yes caused a single load.
        Assert.Equal([(scene, image, transition)], _m.Shell.Loads);
    }
}
