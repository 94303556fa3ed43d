/*
 * Starts the desktop game and turns the way a start ends into an exit code. Command-line answers
 * and the display check come first, then the log, the crash handler, the quit signals and the user
 * data lock, and only then the backend and the game host. GameApp.Configure fills the host and
 * yields the first scene load, which GameWindow.Run plays until it returns the exit code. Refused
 * arguments or settings give 2, while a missing display or a data folder already in use gives 1.
 * Teardown runs in reverse, so the host goes before the backend it talks to, and the log goes
 * last.
 */
using Microsoft.Extensions.Logging;
using Roadvane.Desktop.Diagnostics;
using Roadvane.Desktop.Platform;
using Roadvane.Engine;
using Roadvane.Services;
using Roadvane.Startup;
using UtilityScripts;

namespace Roadvane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error) = CommandLineOptions.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine($"Roadvane: {error}");
            Console.Error.WriteLine(CommandLineOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLineOptions.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine(CommandLineOptions.VersionText);
            return 0;
        }
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }

        // Help, version and display failures have returned by now, so those runs open no log.
        using var log = GameLog.Open(LogFolder.Path(Environment.GetEnvironmentVariable));
        Log.Factory = log.Factory;
        var crashes = new CrashReport(log);
        crashes.Install();
        using var signals = new QuitSignals();
        Log.For(typeof(Program)).LogInformation("Roadvane started; its log and crash files are in {Folder}", log.Folder);
        // Taken before the backend opens on the same folder, and held until Main returns, after
        // the backend has closed.
        using var dataLock = UserDataLock.TryTake(UserDataFolder.Path, out var alreadyRunning);
        if (dataLock == null)
        {
            Console.Error.WriteLine(alreadyRunning);
            return 1;
        }
        Uri? remote;
        try
        {
            remote = BackendConnection.RemoteAddress(options.BackendUrl, Environment.GetEnvironmentVariable);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"Roadvane: {e.Message}");
            return 2;
        }
        // Main is synchronous, so it blocks here until the backend is open; the address and keys
        // read from it below must exist by then.
        BackendConnection backend = BackendConnection.OpenAsync(remote, UserDataFolder.Path).GetAwaiter().GetResult();
        try
        {
            using var host = new GameHost(new GameHostOptions
            {
                PreferencesPath = UserDataFolder.File("prefs.json"),
                ScreenWidth = options.Width,
                ScreenHeight = options.Height,
            });
            // Quit is posted to the host's queue instead of being called straight from the signal
            // callback.
            signals.OnQuit(() => host.Queue.Post(host.Quit));
            SceneLoadOperation start;
            GameServices services;
            try
            {
                start = GameApp.Configure(host, new GameAppOptions
                {
                    StartScene = options.Scene ?? GameAppOptions.DefaultStartScene,
                    BackendAddress = backend.Address,
                    Notice = backend.Notice,
                    View = options.View,
                    MenuPage = options.Page,
                    PlatformIssuerKey = backend.PlatformIssuerKey,
                    HouseAds = new Roadvane.Ads.HouseAdSettings(),
                    Autopilot = options.Autopilot,
                    Notifications = new Roadvane.Platform.DesktopLocalNotifications(UserDataFolder.Path),
                }, out services);
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine($"Roadvane: {e.Message}");
                return 2;
            }
            return GameWindow.Run(options, host, start, services.Content.Languages, crashes);
        }
        finally
        {
            // The host was disposed on leaving the try block, on early returns and exceptions too,
            // so nothing in it still uses the backend.
            backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Log.Factory = null!;
        }
    }
}
