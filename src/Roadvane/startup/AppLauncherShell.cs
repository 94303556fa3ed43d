using UtilityScripts;

namespace UtilityScript;

/// <summary>The launcher's app services: delayed calls on <see cref="TimerUtility"/>, texts from <see cref="Localization"/>.</summary>
public sealed class AppLauncherShell : ILauncherShell
{
    public void SetAllowScene(bool allow) => throw new NotImplementedException();

    public void LoadScene(string scene, int imageId, bool transition) => throw new NotImplementedException();

    public void ShowError(string textId, Action onOk) => throw new NotImplementedException();

    public void AskYesNo(string textId, Action onYes, Action onNo) => throw new NotImplementedException();

    public void InvokeAfterSeconds(Action action, float seconds) => TimerUtility.Instance.InvokeAfterSeconds(action, seconds);
}
