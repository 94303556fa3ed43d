using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using UtilityScripts;

namespace Roadvane.Services;

/// <summary>
/// The game's shell over the app-wide services of the first scene: <see cref="SceneController"/> loads
/// scenes and holds the activation gate, <see cref="InGameNotification"/> shows the dialogs with texts
/// from <see cref="Localization"/>, <see cref="Processing"/> is the busy overlay and
/// <see cref="TimerUtility"/> runs the delayed calls. The only place outside those services that reaches
/// for their instances.
/// </summary>
public sealed class AppGameShell(GameHost host) : IGameShell
{
    private static readonly ILogger s_log = Log.For(typeof(AppGameShell));

    private SceneController? Scenes => SceneController.Instance;

    private static InGameNotification Dialog =>
        InGameNotification.Instance ?? throw new InvalidOperationException("The game needs the InGameNotification of the first scene");

    public void SetAllowScene(bool allow) =>
        (Scenes ?? throw new InvalidOperationException("The launcher needs the SceneController of the first scene")).bAllowScene = allow;

    /// <summary>Through the loading screen; a bare host without the app services (tests, tools) loads the scene directly.</summary>
    public void LoadScene(string scene, int imageId, bool transition)
    {
        if (Scenes is { } loader) loader.LoadSceneFadeOut(scene, imageId, transition);
        else host.Scenes.LoadAsync(scene);
    }

    public void ShowError(string textId, Action onOk) => ShowMessage(InGameNotification.NT_ERR, Text(textId), onOk);

    public void AskYesNo(string textId, Action onYes, Action onNo) => ShowMessage(InGameNotification.NT_DIALOG, Text(textId), onYes, onNo);

    public void ShowInfo(string textId, Action? onOk = null) => ShowMessage(InGameNotification.NT_INFO, Text(textId), onOk);

    public void ShowMessage(int type, string message, Action? act1 = null, Action? act2 = null) => Dialog.Show(type, message, act1, act2);

    public Action ShowBusy() => Processing.Wait();

    public Action ShowBusy(float timeoutSeconds) => Processing.Wait(timeoutSeconds);

    public void InvokeAfterSeconds(Action action, float seconds) => TimerUtility.Instance.InvokeAfterSeconds(action, seconds);

    public string Text(string textId) => Localization.GetText(textId);

    public SystemLanguage Language => Localization.Instance?.m_selectSysLang ?? SystemLanguage.English;

    public void SelectLanguage(SystemLanguage language) =>
        (Localization.Instance ?? throw new InvalidOperationException("The game needs the Localization of the first scene")).UpdateLanguage((int)language);

    public event Action? LanguageChanged
    {
        add
        {
            if (Localization.Instance is { } texts) texts.LanguageChanged += value;
            else s_log.LogWarning("AppGameShell : no Localization exists; a language change will not be heard");
        }
        remove
        {
            if (Localization.Instance is { } texts) texts.LanguageChanged -= value;
        }
    }

    public bool IsScene(string sceneName) => host.Scenes.Active.Name == sceneName;
}
