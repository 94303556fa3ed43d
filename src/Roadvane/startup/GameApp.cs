using System.Globalization;
using Roadvane.Ads;
using Roadvane.Content;
using Roadvane.Engine;
using Roadvane.Gameplay;
using Roadvane.Menu;
using Roadvane.Services;

namespace Roadvane.Startup;

/// <summary>
/// The game's composition root: the one place that registers the scenes and starts the app-wide
/// services on a host. Every front end (window, tests, tools) calls <see cref="Configure"/> once.
/// </summary>
public static class GameApp
{
    /// <summary>
    /// Registers every scene, installs the client's platform layers for the backend, makes the run's
    /// <see cref="GameServices"/> (handed to every scene builder), creates the app-wide services (texts,
    /// loading screen, busy overlay, dialog, ad handler, return reminders, and the delivery of due notifications when the game keeps its own) in the persistent scene so any start scene has them (the
    /// launcher's own copies then stand down), and starts loading the start scene.
    /// </summary>
    /// <exception cref="ArgumentException">The start scene is not one of the game's scenes.</exception>
    public static SceneLoadOperation Configure(GameHost host, GameAppOptions options) => Configure(host, options, out _);

    /// <inheritdoc cref="Configure(GameHost, GameAppOptions)"/>
    public static SceneLoadOperation Configure(GameHost host, GameAppOptions options, out GameServices services)
    {
        var content = options.Content ?? GameContent.Shipped();
        var ads = options.HouseAds is { } adSettings
            ? HouseAdNetwork.Create(host.Scenes.Persistent, adSettings, HouseAdCreatives.From(content))
            : null;
        var platform = options.BackendAddress is { } address
            ? ClientPlatform.ForServer(address, host.Queue, dataFolder: options.DataFolder, notice: options.Notice,
                platformIssuerKey: options.PlatformIssuerKey, ads: ads, notifications: options.Notifications)
            : ClientPlatform.Offline(options.DataFolder, options.Notice, ads, options.Notifications);
        services = new GameServices(new AppGameShell(host), platform, content, StoredSettings.Of(host.Preferences));
        if (options.MenuPage is { } page && !MenuSceneBuilder.IsPageName(page))
            throw new ArgumentException(
                $"There is no menu page '{page}'; the pages are {string.Join(", ", Enum.GetNames<UtilityScripts.PageTypes>())}, {MenuSceneBuilder.FreeCoinsPageName}");
        RegisterScenes(host.Scenes, services, options);
        if (options.Autopilot) DriveEveryMission(host, services);
        if (!host.Scenes.HasScene(options.StartScene))
            throw new ArgumentException(
                $"There is no scene '{options.StartScene}'; the scenes are {string.Join(", ", host.Scenes.SceneNames)}");
        ClientPlatform.Install(platform);
        AppServices.CreateAll(host.Scenes.Persistent, services);
        if (options.Notifications is { } notifications)
            NotificationDelivery.Create(host.Scenes.Persistent, notifications, options.DesktopNotifier ?? Roadvane.Platform.DBusNotifier.ForThisMachine());
        TellAboutBrokenContent(services);
        return host.Scenes.LoadAsync(options.StartScene)!;
    }

    /// <summary>A broken content file is named to the player in the error dialog; the game carries on without it where it can.</summary>
    private static void TellAboutBrokenContent(GameServices services)
    {
        var shell = services.Shell;
        services.Content.Broken += reason =>
            shell.ShowMessage(UtilityScripts.InGameNotification.NT_ERR, string.Format(CultureInfo.CurrentCulture, shell.Text("content_broken"), reason));
    }

    private static void DriveEveryMission(GameHost host, GameServices services) =>
        host.Scenes.SceneActivated += scene =>
        {
            if (scene.Name == "ShipmentState" && services.Content.City is { } city)
                Autopilot.Attach(scene, city, services.Settings.Route.Value);
        };

    private static void RegisterScenes(SceneManager scenes, GameServices services, GameAppOptions options)
    {
        scenes.Register("Launcher", new LauncherSceneBuilder(services));
        scenes.Register("Menu", new MenuSceneBuilder(services, options.MenuPage));
        scenes.Register("ShipmentState", new ShipmentStateSceneBuilder(services, options.View));
    }
}
