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

    void InvokeAfterSeconds(Action action, float seconds);
}
