/*
 * Lets tests run the launcher without real dialogs: scene requests and dialogs go into lists, and
 * the newest dialog stays in Open until the test presses a button, which runs the matching action.
 */
using UtilityScript;
using UtilityScripts;

namespace Roadvane.Tests;

/// <summary>Records the launcher's scene loads and dialogs; delayed calls run on the real <see cref="TimerUtility"/>.</summary>
public sealed class FakeLauncherShell : ILauncherShell
{
    public sealed record Dialog(string Kind, string TextId, Action Act1, Action? Act2);

    public List<bool> AllowScene { get; } = new();
    public List<(string Scene, int ImageId, bool Transition)> Loads { get; } = new();
    public List<Dialog> Dialogs { get; } = new();

    public Dialog? Open { get; private set; }

    public void SetAllowScene(bool allow) => AllowScene.Add(allow);

    /// <summary>Also load the scenes the launcher asks for, not only record the request.</summary>
    public bool LoadForReal { get; init; }

    public void LoadScene(string scene, int imageId, bool transition)
    {
        Loads.Add((scene, imageId, transition));
        // Starts the load without waiting for it and needs a running host; the request above is
        // recorded either way.
        if (LoadForReal) Roadvane.Engine.GameHost.Current!.Scenes.LoadAsync(scene);
    }

    public void ShowError(string textId, Action onOk) => Show(new Dialog("error", textId, onOk, null));

    public void AskYesNo(string textId, Action onYes, Action onNo) => Show(new Dialog("yesno", textId, onYes, onNo));

    public void InvokeAfterSeconds(Action action, float seconds) => TimerUtility.Instance.InvokeAfterSeconds(action, seconds);

    private void Show(Dialog dialog)
    {
        Dialogs.Add(dialog);
        // A dialog shown while another is open replaces it; the earlier one remains only in
        // Dialogs.
        Open = dialog;
    }

    /// <summary>OK or yes.</summary>
    public void Press1()
    {
        var d = Open ?? throw new InvalidOperationException("no dialog is open");
        // Cleared before the action runs, because that action may open the next dialog, which
        // clearing afterwards would wipe out.
        Open = null;
        d.Act1();
    }

    public void PressNo()
    {
        var d = Open ?? throw new InvalidOperationException("no dialog is open");
        Open = null;
        // Only yes/no dialogs carry a second action, so use this after AskYesNo.
        d.Act2!();
    }
}
