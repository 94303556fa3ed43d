using Roadvane.Engine;
using Roadvane.Services;
using Roadvane.Services.Sound;
using Roadvane.Startup;
using Roadvane.Tests.Gameplay;
using Roadvane.Tests.Menu;
using Roadvane.TestKit;
using UtilityScripts;

namespace Roadvane.Tests.Sound;

/// <summary>
/// Every button of every screen gives the interface click when pressed: the launcher with a dialog open, the
/// menu's pages with the garage, and the drive with its panels, its settings and the house ad over it.
/// </summary>
public sealed class ButtonClickTests
{
    /// <summary>The pedals and steering buttons are held while driving, not clicked: they make no sound of their own.</summary>
    private static readonly string[] HeldControls = ["Btn Brake", "Btn Throttle", "Btn Left", "Btn Right"];

    /// <summary>Every button of the running scenes, shown or not, that does not click; listed by path.</summary>
    private static List<string> Silent(GameHost host)
    {
        var silent = new List<string>();
        foreach (var scene in new[] { host.Scenes.Active, host.Scenes.Persistent })
            foreach (var root in scene.Roots)
                foreach (var button in root.GetComponentsInChildren<UiButton>(includeInactive: true))
                {
                    if (HeldControls.Contains(button.GameObject.Name)) continue;
                    if (!button.GameObject.GetComponents<PlaySFX>().Any(s => s.type == SFXType.Click)) silent.Add(PathOf(button.GameObject));
                }
        return silent;
    }

    private static string PathOf(GameObject go) => go.Parent == null ? go.Name : PathOf(go.Parent) + "/" + go.Name;

    /// <summary>Presses the widget at <paramref name="path"/> as a player would and checks that a new click started.</summary>
    private static void ClicksWhenPressed(TestGame game, string path)
    {
        var before = Mix.Of(game.Host, GameSounds.Click).Select(v => v.Id).ToList();
        Assert.True(game.Ui.Click(path), path + " is reachable");
        Assert.Contains(Mix.Of(game.Host, GameSounds.Click), v => !before.Contains(v.Id) && v.Volume > 0f);
    }

    [Fact]
    public void The_launchers_dialog_clicks()
    {
        using var client = new ClientTestGame();
        var services = client.Services(new AppGameShell(client.Host));
        client.Host.Scenes.Register("Launcher", new LauncherSceneBuilder(services));
        client.Host.Scenes.Load("Launcher");
        client.Game.Step();
        InGameNotification.Instance!.Show(InGameNotification.NT_DIALOG, "?");
        client.Game.Step();

        Assert.Empty(Silent(client.Host));
        ClicksWhenPressed(client.Game, MenuTestGame.DialogOk.Replace("Btn Ok", "Btn No", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_button_of_the_menus_pages_and_the_garage_clicks()
    {
        using var menu = new MenuTestGame("Garage");
        var game = menu.Game;
        ClicksWhenPressed(game, MenuTestGame.PathIn(PageTypes.Garage, "TruckSelection/Btn Next"));
        // An opened list's elements are copies of the garage's template.
        var garage = (Garagepage)menu.PageOf(PageTypes.Garage).GetComponent<PageImpl>()!;
        garage.NavigateScrolls(0);
        game.Step();
        Assert.Empty(Silent(game.Host));

        ClicksWhenPressed(game, "Canvas/Navbar/Content/AddNavbar/Btn Currency");
        ClicksWhenPressed(game, "Canvas/Navbar/Content/AddNavbar/Btn Home");
        Assert.Empty(Silent(game.Host));
    }

    [Fact]
    public void Every_button_of_the_drive_its_panels_and_the_house_ad_clicks_even_while_the_game_is_paused()
    {
        using var m = new MissionScene(language: 10, houseAds: true);
        var game = m.Game;
        Assert.Empty(Silent(m.Host));

        foreach (var top in new[] { "Btn Camera", "Btn Mirror", "Btn Lights" })
            ClicksWhenPressed(game, "Driving Controls/Top Buttons/" + top);
        ClicksWhenPressed(game, "Driving Controls/Dashboard/Img Timer/Btn Pause");
        Assert.True(m.Paused);
        ClicksWhenPressed(game, "Mission Panels/Pause/Btn Settings");
        ClicksWhenPressed(game, "Mission Panels/" + Roadvane.Gameplay.MissionSettingsBuilder.PageName + "/Prnt Header/Btn Back");
        ClicksWhenPressed(game, "Mission Panels/Pause/Btn Continue");
        Assert.False(m.Paused);
        Assert.Empty(Silent(m.Host));
        // The truck's button loads the delivery again with the next truck; its click goes on over the load.
        ClicksWhenPressed(game, "Driving Controls/Top Buttons/Btn Truck");
    }

    [Fact]
    public void With_the_sound_switched_off_a_press_on_the_pause_panel_is_silent()
    {
        using var m = new MissionScene(language: 10);
        m.Services.Settings.AudioSettings.Value = false;
        SoundSettings.SetSwitch(m.Host.Audio, false);
        Assert.True(m.Game.Ui.Click("Driving Controls/Dashboard/Img Timer/Btn Pause"));
        Assert.True(m.Click("Pause/Btn Settings"));

        Assert.DoesNotContain(m.Host.Audio.CollectMix().Voices, v => v.Volume > 0f);
    }
}
