using UtilityScripts;

namespace Roadvane.Startup;

/// <summary>
/// The app services the launcher drives: scene loading and its activation gate, the modal dialog
/// with localised texts, and delayed calls on game time.
/// </summary>
public interface ILauncherShell
{
    /// <summary>Whether scene loads started from now on may activate (the remote flag "AllowLogin").</summary>
    void SetAllowScene(bool allow);

    void LoadScene(string scene, int imageId, bool transition);

    /// <summary>The error dialog with one OK button and the localised text <paramref name="textId"/>.</summary>
    void ShowError(string textId, Action onOk);

    /// <summary>The yes/no dialog with the localised text <paramref name="textId"/>.</summary>
    void AskYesNo(string textId, Action onYes, Action onNo);

    /// <summary>
    /// The dialog with a finished text (already localised and filled in): <see cref="InGameNotification.NT_DIALOG"/>
    /// asks yes (<paramref name="act1"/>) or no (<paramref name="act2"/>); <see cref="InGameNotification.NT_INFO"/>
    /// and <see cref="InGameNotification.NT_ERR"/> have one OK button running <paramref name="act1"/>.
    /// </summary>
    void ShowMessage(int type, string message, Action? act1 = null, Action? act2 = null);

    /// <summary>The text of <paramref name="textId"/> in the selected language ("#ERROR" when it has none).</summary>
    string Text(string textId);

    void InvokeAfterSeconds(Action action, float seconds);
}
