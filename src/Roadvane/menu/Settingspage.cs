using System.Numerics;
using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using Roadvane.Menu;
using Roadvane.Services;
using UtilityScripts;

/// <summary>
/// The player's settings, each taking effect and stored at once: graphics quality (view distance and
/// traffic of a delivery, <see cref="GraphicsQuality"/>), the language of every text, the driving controls
/// with the keys and gamepad inputs (<see cref="KeyBindingsPanel"/>), and the sound switch with the music
/// and effects volumes. The same page is the mission's settings panel (<see cref="dashboard"/> set), with
/// continue, play again and main menu below the list.
/// </summary>
public sealed class Settingspage : PageImpl
{
    private static readonly ILogger s_log = Log.For(typeof(Settingspage));

    public const string m_sKeyQuality = UtilityScript.Storage.Keys.QualitySettings;
    public const string m_sKeyControls = UtilityScript.Storage.Keys.ControlSettings;
    public const string m_sKeyAudio = UtilityScript.Storage.Keys.AudioSettings;
    public const string ListPath = "Img Content/Prnt VerticalList";
    /// <summary>The control kinds offered, in list order: touch buttons, tilt, steering wheel.</summary>
    public static readonly string[] ControlNames = ["buttons", "gyro", "steering_wheel"];

    private const float RowHeight = 64;

    public UiDropdown m_dropdownQuality = null!, m_dropdownLanguages = null!, m_dropdownControls = null!;
    public UiButton m_btnAudio = null!;
    public GameObject m_goAudioOn = null!, m_goAudioOff = null!;
    public UiSlider m_sliderMusic = null!, m_sliderEffects = null!;
    /// <summary>The driving keys and gamepad inputs, opened from the controls row.</summary>
    public KeyBindingsPanel m_keyBindings = null!;
    private UiText _musicValue = null!, _effectsValue = null!;

    public const string SubmenuPath = "Img Content/Submenu";
    /// <summary>Set by the mission's builder: the page is then the mission's settings panel, with continue, play again and main menu below the list.</summary>
    public UIDashboardDisplay? dashboard;
    public UiButton? m_btnContinue, m_btnPlayAgain, m_btnMainmenu;

    private bool InMission => dashboard != null;

    private StoredSettings Settings => services.Settings;
    private List<Languages.TextFile> Files => services.Content.Languages.m_textFiles;

    protected override void Build(UiParent root)
    {
        var content = MenuPageFrame.Build(root, "title_settings");
        var list = MenuTheme.Card(content, "Prnt VerticalList", InMission ? UiLayout.Stretch(0, 0, 0, SubmenuHeight + MenuTheme.Gap) : UiLayout.Fill);
        if (InMission) BuildSubmenu(root, content);

        var quality = Row(list, "Prnt SettingsRow", 0, "quality");
        MenuTheme.Label(quality, "Tx Hint", "quality_hint", UiLayout.BottomStrip(24, 0, 0, 400), MenuTheme.SmallSize - 2, color: MenuTheme.TextMuted);
        m_dropdownQuality = Dropdown(quality, OnQualitySettingChanged);
        m_dropdownLanguages = Dropdown(Row(list, "Prnt SettingsRow (1)", 1, "language"), OnLanguageChanged);
        var controls = Row(list, "Prnt SettingsRow (2)", 2, "controls", labelRoom: 420 + KeysButtonWidth + 20);
        m_dropdownControls = Dropdown(controls, OnControlsChanged);

        var sound = Row(list, "Prnt SettingsRow (3)", 3, "sound");
        BuildSwitch(sound);
        (m_sliderMusic, _musicValue) = Volume(Row(list, "Prnt SettingsRow (4)", 4, "music_volume"), OnMusicVolumeChanged);
        (m_sliderEffects, _effectsValue) = Volume(Row(list, "Prnt SettingsRow (5)", 5, "effects_volume"), OnEffectsVolumeChanged);

        m_keyBindings = KeyBindingsPanel.Build(content, services);
        MenuTheme.Button(controls, "Btn KeyBindings", "key_bindings", UiLayout.At(UiAnchor.Right, -400, 0, KeysButtonWidth, 50), m_keyBindings.Open,
            fontSize: MenuTheme.SmallSize);

        SoundSettings.Apply(Host.Audio, Settings);
        FillLists();
    }

    private const float SubmenuHeight = 64;
    private const float BackdropOverhang = 160;

    /// <summary>
    /// The mission's three buttons below the list. Continue closes the panel and lets the delivery go on;
    /// play again and main menu ask first. The header's back button only closes the panel, back to the pause panel.
    /// </summary>
    private void BuildSubmenu(UiParent root, UiRect content)
    {
        var submenu = Ui.Rect(content, "Submenu", UiLayout.BottomStrip(SubmenuHeight));
        UiLayout Slot(int i) => new(new(i / 3f, 0), new((i + 1) / 3f, 1), new(0.5f, 0.5f), Vector2.Zero, new(-MenuTheme.Gap, 0));
        m_btnContinue = MenuTheme.Button(submenu, "Btn Continue", "continue", Slot(0), OnPressedContinue, primary: true);
        m_btnPlayAgain = MenuTheme.Button(submenu, "Btn PlayAgain", "restart", Slot(1), OnPressedPlayAgain);
        m_btnMainmenu = MenuTheme.Button(submenu, "Btn Mainmenu", "main_menu", Slot(2), OnPressedMainmenu);
        // Drawn smaller below the mission's top banner, the page would leave the delivery showing at its sides: its backdrop reaches past them.
        root.Object.Find("Img Background")!.GetComponent<UiRect>()!.SizeDelta = new Vector2(BackdropOverhang * 2);
        var back = root.Object.Find("Prnt Header/Btn Back")!;
        if (back.GetComponent<PrevPage>() is { } prev) prev.Destroy();
        back.GetComponent<UiButton>()!.OnClick.AddListener(() => GameObject.SetActive(false));
    }

    public void OnPressedContinue()
    {
        GameObject.SetActive(false);
        dashboard?.OnPressedContinue();
    }

    public void OnPressedPlayAgain() =>
        services.Shell.AskYesNo("restart_game", () => services.Shell.LoadScene("ShipmentState", 1, true), () => { });

    public void OnPressedMainmenu() =>
        services.Shell.AskYesNo("exit_to_menu", () => services.Shell.LoadScene("Launcher", 2, false), () => { });

    private const float KeysButtonWidth = 230;

    /// <summary>A row of the list: its label on the left, its control on the right, a line below.</summary>
    private static UiRect Row(UiImage list, string name, int index, string labelId, float labelRoom = 420)
    {
        var row = Ui.Rect(list, name, UiLayout.TopStrip(RowHeight, 22 + index * (RowHeight + 12), 36, 36));
        MenuTheme.Label(row, "Tx Label", labelId, index == 0 ? UiLayout.Stretch(0, labelRoom, 0, 24) : UiLayout.Stretch(0, labelRoom), MenuTheme.HeadingSize);
        if (index < 5) Ui.Image(row, "Img Line", UiLayout.BottomStrip(1, -6), color: MenuTheme.Line).RaycastTarget = false;
        return row;
    }

    private static UiDropdown Dropdown(UiRect row, Action<int> onChanged)
    {
        var dropdown = Ui.Dropdown(row, "Dropdown", [], UiLayout.At(UiAnchor.Right, 0, 0, 380, 50), onValueChanged: onChanged);
        var box = (UiImage)dropdown.TargetGraphic!;
        box.CornerRadius = 10;
        box.Color = MenuTheme.Text;
        dropdown.Colors = MenuTheme.ButtonStates;
        dropdown.CaptionText!.FontSize = MenuTheme.BodySize;
        dropdown.CaptionText.Bold = true;
        dropdown.CaptionText.WordWrap = false;
        dropdown.CaptionText.Overflow = TextOverflow.Ellipsis;
        dropdown.CaptionText.Color = MenuTheme.Backdrop;
        dropdown.CaptionText.RectTransform.Stretch(16, 44);
        // A small chevron at the right says the box opens.
        var arrow = Ui.Image(box, "Img Arrow", UiLayout.At(UiAnchor.Right, -20, 4, 12, 12), color: MenuTheme.AccentDeep);
        arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        arrow.CornerRadius = 2;
        arrow.RaycastTarget = false;
        return dropdown;
    }

    private void BuildSwitch(UiRect row)
    {
        var track = Ui.Image(row, "Img BgToggle", UiLayout.At(UiAnchor.Right, 0, 0, 150, 50), color: MenuTheme.Line);
        track.CornerRadius = 25;
        m_btnAudio = PlaySFX.Click(track.GameObject.AddComponent<UiButton>());
        m_btnAudio.TargetGraphic = track;
        m_btnAudio.Colors = MenuTheme.SurfaceButtonStates;
        m_btnAudio.OnClick.AddListener(OnPressedAudio);
        m_goAudioOn = SwitchFace(track, "Img On", "sound_on", on: true);
        m_goAudioOff = SwitchFace(track, "Img Off", "sound_off", on: false);
    }

    /// <summary>One face of the sound switch: on fills the track with the accent and puts the knob right, off leaves it at the left.</summary>
    private static GameObject SwitchFace(UiImage track, string name, string labelId, bool on)
    {
        var face = Ui.Image(track, name, UiLayout.Fill, color: on ? MenuTheme.Accent : Color.Clear);
        face.CornerRadius = 25;
        face.RaycastTarget = false;
        var knob = Ui.Image(face, "Img Knob", UiLayout.At(on ? UiAnchor.Right : UiAnchor.Left, on ? -5 : 5, 0, 40, 40), color: on ? Color.White : MenuTheme.TextMuted);
        knob.CornerRadius = 20;
        knob.RaycastTarget = false;
        var label = MenuTheme.Label(face, "Tx State", labelId, on ? UiLayout.Stretch(14, 50) : UiLayout.Stretch(50, 14), MenuTheme.SmallSize,
            TextAlign.MiddleCenter, on ? MenuTheme.TextOnAccent : MenuTheme.Text, bold: true, style: CaseStyle.UpperCase);
        label.RaycastTarget = false;
        return face.GameObject;
    }

    private static (UiSlider, UiText) Volume(UiRect row, Action<float> onChanged)
    {
        var value = MenuTheme.Plain(row, "Tx Value", UiLayout.At(UiAnchor.Right, 0, 0, 64, 40), MenuTheme.BodySize, TextAlign.MiddleRight, MenuTheme.Accent, bold: true);
        var slider = Ui.Slider(row, "Slider", UiLayout.At(UiAnchor.Right, -80, 0, 300, 36), 0, StoredSettings.MaxVolume, onValueChanged: onChanged);
        slider.WholeNumbers = true;
        var background = slider.GameObject.Find("Background")!.GetComponent<UiImage>()!;
        background.Color = MenuTheme.Line;
        background.CornerRadius = 10;
        var fill = slider.FillRect!.GameObject.GetComponent<UiImage>()!;
        fill.Color = MenuTheme.Accent;
        fill.CornerRadius = 10;
        var handle = (UiImage)slider.TargetGraphic!;
        handle.Color = Color.White;
        handle.CornerRadius = 10;
        slider.Colors = MenuTheme.SurfaceButtonStates;
        return (slider, value);
    }

    /// <summary>The lists' options in the current language; the language list shows each language by its own name.</summary>
    private void FillLists()
    {
        var shell = services.Shell;
        Refill(m_dropdownQuality, GraphicsQuality.Levels.Select(l => shell.Text(l.NameId)));
        Refill(m_dropdownLanguages, Files.Select(f => shell.Text("language_" + (int)f.m_systemLanguage)));
        Refill(m_dropdownControls, ControlNames.Select(shell.Text));
    }

    private static void Refill(UiDropdown dropdown, IEnumerable<string> options)
    {
        dropdown.Options.Clear();
        dropdown.Options.AddRange(options);
        dropdown.RefreshShownValue();
    }

    public override void VOnRestore()
    {
        FillLists();
        m_dropdownQuality.SetValueWithoutNotify(GraphicsQuality.StoredLevel(Settings));
        m_dropdownLanguages.SetValueWithoutNotify(Math.Max(0, Files.FindLastIndex(f => f.m_systemLanguage == services.Shell.Language)));
        m_dropdownControls.SetValueWithoutNotify(Math.Min(Settings.ControlSettings.Value, ControlNames.Length - 1));
        ShowSwitch(Settings.AudioSettings.Value);
        m_sliderMusic.SetValueWithoutNotify(Settings.MusicVolume.Value);
        m_sliderEffects.SetValueWithoutNotify(Settings.EffectsVolume.Value);
        ShowVolumes();
        m_keyBindings.Refresh();
    }

    private void ShowSwitch(bool on)
    {
        m_goAudioOn.SetActive(on);
        m_goAudioOff.SetActive(!on);
    }

    private void ShowVolumes()
    {
        _musicValue.Text = Settings.MusicVolume.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _effectsValue.Text = Settings.EffectsVolume.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnQualitySettingChanged(int i)
    {
        var levels = GraphicsQuality.Levels;
        int current = GraphicsQuality.StoredLevel(Settings);
        s_log.LogInformation("QualityLevel change to {Quality} from {PreviousQuality}", levels[i].NameId, levels[current].NameId);
        Settings.QualitySettings.Value = i;
        // In a delivery the view distance and the traffic follow at once.
        Roadvane.Gameplay.DeliveryQuality.Apply(GameObject.Scene, levels[i]);
    }

    public void OnLanguageChanged(int i)
    {
        s_log.LogInformation("Language changed from {PreviousLanguage} to {Language}", services.Shell.Language, Files[i].m_systemLanguage);
        services.Shell.SelectLanguage(Files[i].m_systemLanguage);
    }

    public void OnControlsChanged(int i)
    {
        int previous = Settings.ControlSettings.ValueOr(0);
        s_log.LogInformation("Controls changed to {Controls} from {PreviousControls}", ControlNames[i], ControlNames[Math.Clamp(previous, 0, ControlNames.Length - 1)]);
        Settings.ControlSettings.Value = i;
        // In a delivery the on-screen controls change at once.
        GameObject.Scene.FindFirst<Roadvane.Engine.Vehicles.VehicleInputMapper>(includeInactive: true)?.SetMode(i);
    }

    public void OnPressedAudio()
    {
        bool on = Settings.AudioSettings.Value;
        s_log.LogInformation("Audio changed to {Audio} from {PreviousAudio}", !on, on);
        ShowSwitch(!on);
        Settings.AudioSettings.Value = !on;
        SoundSettings.SetSwitch(Host.Audio, !on);
    }

    private void OnMusicVolumeChanged(float value)
    {
        Settings.MusicVolume.Value = (int)MathF.Round(value);
        SoundSettings.ApplyVolumes(Host.Audio, Settings);
        ShowVolumes();
    }

    private void OnEffectsVolumeChanged(float value)
    {
        Settings.EffectsVolume.Value = (int)MathF.Round(value);
        SoundSettings.ApplyVolumes(Host.Audio, Settings);
        ShowVolumes();
    }
}
