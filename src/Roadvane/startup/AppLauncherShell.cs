using UtilityScripts;

namespace UtilityScript;

/// <summary>
/// The launcher's app services: <see cref="SceneController"/> loads scenes and holds the activation
/// gate, <see cref="InGameNotification"/> shows the dialogs with texts from <see cref="Localization"/>,
/// and <see cref="TimerUtility"/> runs the delayed calls.
/// </summary>
public sealed class AppLauncherShell : ILauncherShell
{
    private static SceneController Scenes =>
        SceneController.Instance ?? throw new InvalidOperationException("The launcher needs the SceneController of the first scene");

    private static InGameNotification Dialog =>
        InGameNotification.Instance ?? throw new InvalidOperationException("The launcher needs the InGameNotification of the first scene");

    public void SetAllowScene(bool allow) => Scenes.bAllowScene = allow;

    public void LoadScene(string scene, int imageId, bool transition) => Scenes.LoadSceneFadeOut(scene, imageId, transition);

    public void ShowError(string textId, Action onOk) => Dialog.Show(InGameNotification.NT_ERR, Localization.GetText(textId), onOk, null);

    public void AskYesNo(string textId, Action onYes, Action onNo) => Dialog.Show(InGameNotification.NT_DIALOG, Localization.GetText(textId), onYes, onNo);

    public void InvokeAfterSeconds(Action action, float seconds) => TimerUtility.Instance.InvokeAfterSeconds(action, seconds);
}
