/*
 * Builds a sound switch and a language dropdown once, then refreshes both from the stored setting
 * and the shell at each restore. A dropdown index is a position in the language file list, so
 * filling, selecting and restoring all depend on that list keeping its order.
 */
using Roadvane.Engine;
using UtilityScripts;

namespace Roadvane.Menu;

/// <summary>
/// The settings page until the full one comes: sound on or off (stored, and pausing every voice at once)
/// and the language of every text.
/// </summary>
public sealed class SettingsStandInPage : PageImpl
{
    private UiToggle _sound = null!;
    private UiDropdown _language = null!;

    protected override void Build(UiParent root)
    {
        var content = MenuPageFrame.Build(root, "title_settings");
        var card = MenuTheme.Card(content, "Img Card", UiLayout.Center(640, 260));
        var soundRow = Row(card, "Prnt SoundRow", 40, "sound");
        _sound = MenuTheme.Switch(soundRow, "Tg Sound", UiLayout.At(UiAnchor.Right, 0, 0, 72, 38), OnSoundChanged);
        var languageRow = Row(card, "Prnt LanguageRow", 140, "language");
        var files = services.Content.Languages.m_textFiles;
        _language = Ui.Dropdown(languageRow, "Dd Language", files.Select(f => f.m_systemLanguage.ToString()),
            UiLayout.At(UiAnchor.Right, 0, 0, 240, 48), onValueChanged: i => services.Shell.SelectLanguage(files[i].m_systemLanguage));
        ((UiImage)_language.TargetGraphic!).CornerRadius = 10;
    }

    /// <summary>
    /// Rows are 80 high, so tops of 40 and 140 leave a gap of 20; the label ends 260 before the
    /// right edge, clearing the 240-wide dropdown.
    /// </summary>
    private static UiRect Row(UiParent card, string name, float top, string labelId)
    {
        var row = Ui.Rect(card, name, UiLayout.TopStrip(80, top, 48, 48));
        MenuTheme.Label(row, "Tx Label", labelId, UiLayout.Stretch(0, 260), MenuTheme.HeadingSize);
        return row;
    }

    public override void VOnRestore()
    {
        // Set without notifying, so a refresh doesn't run OnSoundChanged and store the value
        // again.
        _sound.SetIsOnWithoutNotify(services.Settings.AudioSettings.Value);
        var files = services.Content.Languages.m_textFiles;
        // A language missing from the list gives -1, raised to 0, so the first entry shows while
        // the shell's language stays unchanged.
        _language.SetValueWithoutNotify(Math.Max(0, files.FindIndex(f => f.m_systemLanguage == services.Shell.Language)));
    }

    private void OnSoundChanged(bool on)
    {
        services.Settings.AudioSettings.Value = on;
        Host.Audio.Paused = !on;
    }
}
