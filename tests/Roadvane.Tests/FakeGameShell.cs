using Roadvane.Engine;
using Roadvane.Services;
using UtilityScripts;

namespace Roadvane.Tests;

/// <summary>
/// Records the scene loads, dialogs, busy waits and language choices of the code under test; texts are
/// their ids unless a test gives them; delayed calls run on the real <see cref="TimerUtility"/>.
/// </summary>
public sealed class FakeGameShell : IGameShell
{
    /// <summary>One dialog: <see cref="Kind"/> is "error", "yesno", "info" or "message"; <see cref="TextId"/> is the text id, or the finished text of a message.</summary>
    public sealed record Dialog(string Kind, string TextId, Action Act1, Action? Act2);

    public List<bool> AllowScene { get; } = new();
    public List<(string Scene, int ImageId, bool Transition)> Loads { get; } = new();
    public List<Dialog> Dialogs { get; } = new();

    public Dialog? Open { get; private set; }

    /// <summary>Texts by id; an id without one reads as itself.</summary>
    public Dictionary<string, string> Texts { get; } = new(StringComparer.Ordinal);

    /// <summary>Busy waits started, and how many of them are still running.</summary>
    public int BusyStarted { get; private set; }
    public int BusyRunning { get; private set; }

    public string ActiveScene { get; set; } = "";
    public SystemLanguage Language { get; private set; } = SystemLanguage.English;
    public event Action? LanguageChanged;

    public void SetAllowScene(bool allow) => AllowScene.Add(allow);

    /// <summary>Also load the scenes asked for, not only record the request.</summary>
    public bool LoadForReal { get; init; }

    public void LoadScene(string scene, int imageId, bool transition)
    {
        Loads.Add((scene, imageId, transition));
        if (LoadForReal) GameHost.Current!.Scenes.LoadAsync(scene);
    }

    public void ShowError(string textId, Action onOk) => Show(new Dialog("error", textId, onOk, null));

    public void AskYesNo(string textId, Action onYes, Action onNo) => Show(new Dialog("yesno", textId, onYes, onNo));

    public void ShowInfo(string textId, Action? onOk = null) => Show(new Dialog("info", textId, onOk ?? (() => { }), null));

    public void ShowMessage(int type, string message, Action? act1 = null, Action? act2 = null) =>
        Show(new Dialog("message", message, act1 ?? (() => { }), type == InGameNotification.NT_DIALOG ? act2 ?? (() => { }) : null));

    public Action ShowBusy() => ShowBusy(10f);

    public Action ShowBusy(float timeoutSeconds)
    {
        BusyStarted++;
        BusyRunning++;
        var stopped = false;
        return () =>
        {
            if (stopped) return;
            stopped = true;
            BusyRunning--;
        };
    }

    public void InvokeAfterSeconds(Action action, float seconds) => TimerUtility.Instance.InvokeAfterSeconds(action, seconds);

    public string Text(string textId) => Texts.TryGetValue(textId, out var text) ? text : textId;

    public void SelectLanguage(SystemLanguage language)
    {
        Language = language;
        LanguageChanged?.Invoke();
    }

    public bool IsScene(string sceneName) => (ActiveScene.Length > 0 ? ActiveScene : GameHost.Current?.Scenes.Active.Name) == sceneName;

    private void Show(Dialog dialog)
    {
        Dialogs.Add(dialog);
        Open = dialog;
    }

    /// <summary>OK or yes.</summary>
    public void Press1()
    {
        var d = Open ?? throw new InvalidOperationException("no dialog is open");
        Open = null;
        d.Act1();
    }

    public void PressNo()
    {
        var d = Open ?? throw new InvalidOperationException("no dialog is open");
        Open = null;
        d.Act2!();
    }
}
