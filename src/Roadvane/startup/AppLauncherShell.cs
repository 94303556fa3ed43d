using Roadvane.Engine;
using UtilityScripts;

namespace UtilityScript;

/// <summary>
/// The launcher's app services. Delayed calls run on <see cref="TimerUtility"/>, texts come from
/// <see cref="Localization"/>. Until the scene loader and the modal dialog join the app, loads go
/// straight to the engine (held back while activation is not allowed) and a dialog is written to the
/// log and answered the way that keeps the launcher retrying: OK for an error, no for the offline offer.
/// </summary>
public sealed class AppLauncherShell : ILauncherShell
{
    private static bool s_allowScene = true;

    public void SetAllowScene(bool allow) => s_allowScene = allow;

    public void LoadScene(string scene, int imageId, bool transition)
    {
        var op = (GameHost.Current ?? throw new InvalidOperationException("no running game host")).Scenes.LoadAsync(scene);
        if (op != null) op.AllowSceneActivation = s_allowScene;
    }

    public void ShowError(string textId, Action onOk)
    {
        Log.Error("Dialog: " + Localization.GetText(textId));
        onOk();
    }

    public void AskYesNo(string textId, Action onYes, Action onNo)
    {
        Log.Warning("Dialog: " + Localization.GetText(textId));
        onNo();
    }

    public void InvokeAfterSeconds(Action action, float seconds) => TimerUtility.Instance.InvokeAfterSeconds(action, seconds);
}
