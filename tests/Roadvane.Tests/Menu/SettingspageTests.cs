/*
 * Runs the settings page in the real menu scene and checks that choices reach the stored
 * preferences, the widgets and the part of the game that uses them, such as audio, texts or
 * traffic. Widgets are found by path, built from a row number or from an action and a slot. The
 * rows are quality 0, language 1, controls 2, sound 3, music 4 and effects 5, so a new row order
 * breaks these tests. Changes go in through the widgets or simulated input, and results are read
 * from the preferences afterwards.
 */
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.Menu;
using Roadvane.Services;
using UtilityScript;
using UtilityScripts;

namespace Roadvane.Tests.Menu;

public sealed class SettingspageTests : IDisposable
{
    private readonly MenuTestGame _menu = new("Settings");

    public void Dispose() => _menu.Dispose();

    /// <summary>
    /// The rows share one name, and all but the first carry their number: row 0 is "Prnt
    /// SettingsRow" and row 2 is "Prnt SettingsRow (2)".
    /// </summary>
    private static string Row(int i, string below) =>
        MenuTestGame.PathIn(PageTypes.Settings, $"{Settingspage.ListPath}/Prnt SettingsRow{(i == 0 ? "" : $" ({i})")}/{below}");

    private GameHost Host => _menu.Game.Host;
    private Settingspage Page => _menu.PageOf(PageTypes.Settings).GameObject.GetComponent<Settingspage>()!;

    [Theory]
    [InlineData(0, 0, Storage.Keys.QualitySettings)]
    [InlineData(0, 1, Storage.Keys.QualitySettings)]
    [InlineData(2, 0, Storage.Keys.ControlSettings)]
    [InlineData(2, 1, Storage.Keys.ControlSettings)]
    public void A_choice_is_stored_under_its_key_and_shown_on_the_next_showing(int row, int choice, string key)
    {
        var dropdown = _menu.Game.Ui.Get<UiDropdown>(Row(row, "Dropdown"));
        dropdown.Value = choice;
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(choice, Host.Preferences.GetInt(key, -1));

        // Puts the widget on a value that is neither of the tested choices, without notifying the
        // page. Showing the page again has to bring the stored choice back.
        dropdown.SetValueWithoutNotify(2);
        _menu.Manager.ChangePage(_menu.PageOf(PageTypes.Settings));
        Assert.Equal(choice, dropdown.Value);
    }

    [Fact]
    public void The_quality_level_sets_the_view_distance_and_traffic_of_a_delivery()
    {
        // Nothing is stored yet, so the dropdown has to show the default level.
        Assert.Equal(GraphicsQuality.DefaultLevel, _menu.Game.Ui.Get<UiDropdown>(Row(0, "Dropdown")).Value);
        _menu.Game.Ui.Get<UiDropdown>(Row(0, "Dropdown")).Value = 0;

        var low = GraphicsQuality.Stored(Host.Preferences);
        Assert.Same(GraphicsQuality.Levels[0], low);
        Assert.True(low.ViewDistance < GraphicsQuality.Levels[^1].ViewDistance);
        // The lowest level cuts 4 cars to 2 and 10 to 4 but keeps a single car, while the highest
        // level keeps all ten.
        Assert.Equal([0, 1, 2, 4], new[] { 0, 1, 4, 10 }.Select(low.TrafficCars));
        Assert.Equal(10, GraphicsQuality.Levels[^1].TrafficCars(10));
    }

    [Fact]
    public void Choosing_a_language_shows_every_text_in_it_at_once()
    {
        var game = _menu.Game;
        var files = Page.services.Content.Languages.m_textFiles;
        // The dropdown's value is an index into the language files, whereas the preference holds
        // the number of the language itself. The index is looked up so that the order of the files
        // does not matter here.
        int german = files.FindIndex(f => f.m_systemLanguage == SystemLanguage.German);
        game.Ui.Get<UiDropdown>(Row(1, "Dropdown")).Value = german;
        game.Step();

        Assert.Equal((int)SystemLanguage.German, Host.Preferences.GetInt(Storage.Keys.Language));
        Assert.Equal("Grafik", game.Ui.TextOf(Row(0, "Tx Label")));
        Assert.Equal("Lenkrad", game.Ui.Get<UiDropdown>(Row(2, "Dropdown")).CaptionText!.Text);
        Assert.Equal("Deutsch", game.Ui.Get<UiDropdown>(Row(1, "Dropdown")).CaptionText!.Text);
        // The navigation bar lies outside the settings page, so this shows that the change reaches
        // the rest of the menu.
        Assert.Equal("Firma", game.Ui.TextOf("Canvas/Navbar/Content/Navbar/Btn Company/Text"));
    }

    [Fact]
    public void The_volumes_are_stored_in_percent_and_set_on_their_channels()
    {
        _menu.Game.Ui.Get<UiSlider>(Row(4, "Slider")).Value = 40;
        _menu.Game.Ui.Get<UiSlider>(Row(5, "Slider")).Value = 75;

        Assert.Equal((40, 75), (Host.Preferences.GetInt(Storage.Keys.MusicVolume), Host.Preferences.GetInt(Storage.Keys.EffectsVolume)));
        // The channels take fractions, so a stored 40 is set as 0.4.
        Assert.Equal((0.4f, 0.75f), (Host.Audio.MusicVolume, Host.Audio.EffectsVolume));
        Assert.Equal("40", _menu.Game.Ui.TextOf(Row(4, "Tx Value")));
    }

    [Fact]
    public void Sound_switched_off_stays_off_through_a_pause_and_continue_and_comes_back_when_switched_on()
    {
        var game = _menu.Game;
        // Sound is on when nothing is stored, so the first click switches it off.
        Assert.True(game.Ui.Click(Row(3, "Img BgToggle")));
        Assert.Equal(0, Host.Preferences.GetInt(Storage.Keys.AudioSettings));
        Assert.True(Host.Audio.Paused);
        Assert.True(game.Ui.Find(Row(3, "Img BgToggle/Img Off")).ActiveSelf);
        Assert.False(game.Ui.Find(Row(3, "Img BgToggle/Img On")).ActiveSelf);

        VehicleSceneManager.Pause(Host);
        // Continue restores the time scale but must leave the audio paused, because the player's
        // own switch takes precedence over the end of a pause.
        VehicleSceneManager.Continue(Host);
        Assert.True(Host.Audio.Paused);
        Assert.Equal(1f, Host.Time.TimeScale);

        Assert.True(game.Ui.Click(Row(3, "Img BgToggle")));
        Assert.False(Host.Audio.Paused);
        // With sound on, the same two calls have to stop the audio and start it again.
        VehicleSceneManager.Pause(Host);
        Assert.True(Host.Audio.Paused);
        VehicleSceneManager.Continue(Host);
        Assert.False(Host.Audio.Paused);
        Assert.Equal(1, Host.Preferences.GetInt(Storage.Keys.AudioSettings));
    }

    [Fact]
    public void Stored_sound_off_holds_from_the_first_menu_on()
    {
        // The preference has to be stored before the scene opens, and the shared menu is already
        // open, so this test builds its own.
        using var menu = new MenuTestGame(beforeOpen: host => host.Preferences.SetInt(Storage.Keys.AudioSettings, 0));
        Assert.True(menu.Game.Host.Audio.Paused);
        VehicleSceneManager.Continue(menu.Game.Host);
        Assert.True(menu.Game.Host.Audio.Paused);
    }

    /// <summary>
    /// The row is named after the action and the button after the slot, so the horn's key box ends
    /// in "Prnt Horn/Btn Key".
    /// </summary>
    private static string Binding(DriveAction action, DriveBinding.Slot slot) =>
        MenuTestGame.PathIn(PageTypes.Settings, $"Img Content/{KeyBindingsPanel.PanelName}/{KeyBindingsPanel.ListPath}/Prnt {action}/Btn {slot}");

    /// <summary>
    /// Holds the key for one frame and releases it for the next, so that a later press of the same
    /// key counts as new.
    /// </summary>
    private void Press(Key key)
    {
        Host.Input.SetKey(key, true);
        _menu.Game.Step();
        Host.Input.SetKey(key, false);
        _menu.Game.Step();
    }

    [Fact]
    public void A_key_pressed_for_a_box_is_stored_shown_and_taken_off_the_action_that_had_it()
    {
        var ui = _menu.Game.Ui;
        Assert.True(ui.Click(Row(2, "Btn KeyBindings")));
        // W starts as the throttle's alternative key, which makes binding it to the horn a
        // conflict.
        Assert.Equal("W", ui.TextOf(Binding(DriveAction.Throttle, DriveBinding.Slot.AltKey) + "/Tx Binding"));

        Assert.True(ui.Click(Binding(DriveAction.Horn, DriveBinding.Slot.Key)));
        Assert.Equal("Press a key for Horn. Esc cancels, Backspace clears.", ui.TextOf(MenuTestGame.PathIn(PageTypes.Settings, $"Img Content/{KeyBindingsPanel.PanelName}/Tx Hint")));
        Press(Key.W);

        var stored = StoredSettings.Of(Host.Preferences).KeyBindings.Value;
        // The whole binding is compared: W goes into the chosen slot, and the horn's other two
        // slots are empty.
        Assert.Equal(new DriveBinding(Key.W, Key.None, PadInput.None), stored[DriveAction.Horn]);
        // A key serves one action at a time, so the throttle loses W instead of sharing it with
        // the horn.
        Assert.Equal(Key.None, stored[DriveAction.Throttle].AltKey);
        Assert.True(Host.Preferences.HasKey(Storage.Keys.KeyBindings));
        Assert.Equal("—", ui.TextOf(Binding(DriveAction.Throttle, DriveBinding.Slot.AltKey) + "/Tx Binding"));
        Assert.Equal("W", ui.TextOf(Binding(DriveAction.Horn, DriveBinding.Slot.Key) + "/Tx Binding"));
        // Listening is null while no box waits for input; if it stayed set, the next key press
        // would still be taken as a binding.
        Assert.Null(Page.m_keyBindings.Listening);

        // Esc stops listening and changes nothing; Backspace clears the box.
        Assert.True(ui.Click(Binding(DriveAction.Brake, DriveBinding.Slot.Key)));
        Press(Key.Escape);
        Assert.Null(Page.m_keyBindings.Listening);
        // Down is the brake's default, so Esc has neither cleared the box nor been bound as a key
        // itself.
        Assert.Equal(Key.Down, StoredSettings.Of(Host.Preferences).KeyBindings.Value[DriveAction.Brake].Key);
        Assert.True(ui.Click(Binding(DriveAction.Brake, DriveBinding.Slot.Key)));
        Press(Key.Backspace);
        Assert.Equal(Key.None, StoredSettings.Of(Host.Preferences).KeyBindings.Value[DriveAction.Brake].Key);
    }

    [Fact]
    public void A_gamepad_push_binds_the_gamepad_box_and_reset_brings_back_every_default()
    {
        var ui = _menu.Game.Ui;
        Assert.True(ui.Click(Row(2, "Btn KeyBindings")));
        Assert.True(ui.Click(Binding(DriveAction.Lights, DriveBinding.Slot.Pad)));
        // A strongly negative value on the vertical axis is a push upwards, as the expected
        // RightStickUp shows. The stick is released after one frame.
        Host.Input.SetGamepadAxis(GamepadAxis.RightY, -0.9f);
        _menu.Game.Step();
        Host.Input.SetGamepadAxis(GamepadAxis.RightY, 0f);

        Assert.Equal(PadInput.RightStickUp, StoredSettings.Of(Host.Preferences).KeyBindings.Value[DriveAction.Lights].Pad);
        Assert.Equal("Right stick up", ui.TextOf(Binding(DriveAction.Lights, DriveBinding.Slot.Pad) + "/Tx Binding"));

        Assert.True(ui.Click(MenuTestGame.PathIn(PageTypes.Settings, $"Img Content/{KeyBindingsPanel.PanelName}/Btn Reset")));
        // Reset removes the stored entry and does not write the defaults into it, so the defaults
        // apply because nothing is stored.
        Assert.False(Host.Preferences.HasKey(Storage.Keys.KeyBindings));
        Assert.Equal("—", ui.TextOf(Binding(DriveAction.Lights, DriveBinding.Slot.Pad) + "/Tx Binding"));

        Assert.True(ui.Click(MenuTestGame.PathIn(PageTypes.Settings, $"Img Content/{KeyBindingsPanel.PanelName}/Btn Done")));
        Assert.False(ui.Find(MenuTestGame.PathIn(PageTypes.Settings, $"Img Content/{KeyBindingsPanel.PanelName}")).ActiveSelf);
        // With the panel closed, the list beneath it takes clicks again.
        Assert.True(ui.Click(Row(2, "Dropdown")));
    }
}
