using Roadvane.Startup;

namespace Roadvane.Services;

/// <summary>
/// The app services every scene's code uses, grown from the launcher's shell: scene loads, the modal
/// dialog, the busy overlay, delayed calls on game time and the texts of the selected language.
/// </summary>
public interface IGameShell : ILauncherShell
{
    /// <summary>The information dialog with one OK button and the localised text <paramref name="textId"/>.</summary>
    void ShowInfo(string textId, Action? onOk = null);

    /// <summary>Shows the busy overlay for its default time-out; run the returned action when the wait is over.</summary>
    Action ShowBusy();

    /// <summary>Shows the busy overlay for at most <paramref name="timeoutSeconds"/> of game time; run the returned action when the wait is over.</summary>
    Action ShowBusy(float timeoutSeconds);

    /// <summary>The language the texts are shown in.</summary>
    SystemLanguage Language { get; }

    /// <summary>Shows every text in <paramref name="language"/> (English when it has no file) and stores the choice.</summary>
    void SelectLanguage(SystemLanguage language);

    /// <summary>Raised after the texts changed language.</summary>
    event Action? LanguageChanged;

    /// <summary>True when the active scene is <paramref name="sceneName"/>.</summary>
    bool IsScene(string sceneName);
}
