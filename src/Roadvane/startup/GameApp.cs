using Roadvane.Engine;
using UtilityScripts;

namespace UtilityScript;

/// <summary>How the game is started: which scene comes first.</summary>
public sealed class GameAppOptions
{
    public const string DefaultStartScene = "Launcher";

    /// <summary>Scene loaded first; "Launcher" unless a tool or the command line asks for another.</summary>
    public string StartScene { get; init; } = DefaultStartScene;

    /// <summary>Address of the game backend; null runs without one (the launcher offers a free drive).</summary>
    public Uri? BackendAddress { get; init; }

    /// <summary>The platform-issuer key of a backend this process started itself (see <see cref="Roadvane.Platform.HttpGameBackendOptions.PlatformIssuerKey"/>).</summary>
    public string? PlatformIssuerKey { get; init; }

    /// <summary>Folder of the device id; the user's data folder unless given.</summary>
    public string? DataFolder { get; init; }
}

/// <summary>
/// The game's composition root: the one place that registers the scenes and starts the app-wide
/// services on a host. Every front end (window, tests, tools) calls <see cref="Configure"/> once.
/// </summary>
public static class GameApp
{
    /// <summary>
    /// Registers every scene, installs the client's platform layers for the backend, creates the
    /// app-wide services (texts, loading screen, busy overlay, dialog) in the persistent scene so any
    /// start scene has them (the launcher's own copies then stand down), and starts loading the start scene.
    /// </summary>
    /// <exception cref="ArgumentException">The start scene is not one of the game's scenes.</exception>
    public static SceneLoadOperation Configure(GameHost host, GameAppOptions options)
    {
        RegisterScenes(host.Scenes);
        if (!host.Scenes.HasScene(options.StartScene))
            throw new ArgumentException(
                $"There is no scene '{options.StartScene}'; the scenes are {string.Join(", ", host.Scenes.SceneNames)}");
        ClientPlatform.Install(options.BackendAddress is { } address
            ? ClientPlatform.ForServer(address, host.Queue, dataFolder: options.DataFolder, platformIssuerKey: options.PlatformIssuerKey)
            : ClientPlatform.Offline(options.DataFolder));
        AppServices.CreateAll(host.Scenes.Persistent);
        return host.Scenes.LoadAsync(options.StartScene)!;
    }

    private static void RegisterScenes(SceneManager scenes)
    {
        scenes.Register("Launcher", new LauncherSceneBuilder());
        scenes.Register("Menu", new MenuSceneBuilder());
        scenes.Register("ShipmentState", new ShipmentStateSceneBuilder());
    }
}
