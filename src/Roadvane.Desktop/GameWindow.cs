using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Roadvane.Desktop.Diagnostics;
using Roadvane.Desktop.Platform;
using Roadvane.Desktop.Rendering;
using Roadvane.Engine;
using Roadvane.Services;
using UtilityScripts;

namespace Roadvane.Desktop;

/// <summary>
/// The window and its frame loop: input into the host, one host tick, then the 3D view and the
/// interface drawn from the engine's state. Also runs the screenshot and frame-rate modes.
/// </summary>
public static class GameWindow
{
    private static readonly ILogger s_log = Log.For(typeof(GameWindow));

    /// <summary>Longest frame the game is told about, so a stall (loading, a dragged window) is not a jump.</summary>
    public const float MaxFrameSeconds = 0.1f;

    /// <summary>How long the screenshot and frame-rate modes wait for the start scene before giving up.</summary>
    public static readonly TimeSpan StartTimeLimit = TimeSpan.FromSeconds(60);

    /// <summary>Raylib's own messages that reach the terminal: warnings and errors.</summary>
    public const TraceLogLevel RaylibTraceLevel = TraceLogLevel.Warning;

    /// <param name="languages">The language files the game loaded (their characters go into the font).</param>
    /// <param name="crashes">Where a throw that stops the frame loop is reported, as one nobody caught would be.</param>
    public static int Run(CommandLineOptions options, GameHost host, SceneLoadOperation start, Languages languages, CrashReport? crashes = null)
    {
        bool uncapped = options.MeasureFpsSeconds != null || !options.VSync;
        Raylib.SetTraceLogLevel(RaylibTraceLevel);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (uncapped ? 0 : ConfigFlags.VSyncHint));
        Raylib.InitWindow(options.Width, options.Height, "Roadvane");
        if (!Raylib.IsWindowReady())
        {
            s_log.LogError("The window could not be opened");
            return 1;
        }
        Raylib.SetWindowMinSize(StoredSettings.MinWindowWidth, StoredSettings.MinWindowHeight);
        // What the first quality guess goes by: this machine and the graphics device the window got.
        host.Device.ReadThisMachine();
        host.Device.GraphicsDeviceName = GraphicsDeviceName.Read();
        // A played window opens as it was left; pictures and frame-rate runs always use the size asked for.
        var placement = options.ScreenshotPath == null && options.MeasureFpsSeconds == null
            ? new WindowPlacement(StoredSettings.Of(host.Preferences)) : null;
        if (placement != null) Restore(placement, options);
        // Escape is the game's back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        host.Display.VSync = options.VSync;
        if (!options.VSync) host.Display.TargetFrameRate = 0;

        int exitCode = 0;
        var textures = new TextureLibrary();
        var world = new WorldRenderer(textures);
        var fonts = new FontLibrary(languages);
        var audio = new DesktopAudio(host.Audio, Roadvane.Services.Sound.GameSounds.Render, Roadvane.Services.Sound.GameSounds.Ids);
        var ui = new UiRenderer(fonts, textures);
        try
        {
            exitCode = Loop(options, host, start, world, ui, fonts, audio, placement);
        }
        catch (Exception e)
        {
            s_log.LogError(e, "The frame loop stopped");
            crashes?.Report(e);
            exitCode = 1;
        }
        finally
        {
            host.Quit();
            audio.Dispose();
            fonts.Dispose();
            world.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    private static int Loop(CommandLineOptions options, GameHost host, SceneLoadOperation start,
        WorldRenderer world, UiRenderer ui, FontLibrary fonts, DesktopAudio audio, WindowPlacement? placement)
    {
        // Only changes of focus are reported: a window that never had it (Xvfb) is not "paused".
        bool focused = Raylib.IsWindowFocused(), showStats = false;
        int framesShown = 0;
        var clock = new Stopwatch();
        double demoStart = -1;
        var demo = options.DriveDemo ? new DriveDemo() : null;
        var waiting = Stopwatch.StartNew();
        var pacing = new FramePacing(measuring: options.MeasureFpsSeconds != null);
        var times = new FrameTimes();
        while (!Raylib.WindowShouldClose() && !host.QuitRequested)
        {
            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                host.NotifyApplicationPause(!focused);
            }

            pacing.Apply(host.Display);
            RaylibInput.CopyInto(host.Input);
            if (demo != null && start.IsDone)
            {
                if (demoStart < 0) demoStart = host.Time.UnscaledTime;
                demo.Apply(host.Input, (float)(host.Time.UnscaledTime - demoStart),
                    Roadvane.Engine.Vehicles.VehicleSceneManager.Instance?.ActivePlayerVehicle?.Transform);
            }
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            host.ScreenWidth = width;
            host.ScreenHeight = height;
            times.StartTick();
            host.Tick(Math.Min(Raylib.GetFrameTime(), MaxFrameSeconds));
            times.EndTick();
            audio.Update();
            if (start.Error != null)
            {
                s_log.LogError("The start scene '{SceneName}' could not be built", start.SceneName);
                return 1;
            }
            if (!start.IsDone && (options.ScreenshotPath != null || options.MeasureFpsSeconds != null) && waiting.Elapsed > StartTimeLimit)
            {
                s_log.LogError("The start scene '{SceneName}' was not shown within {Seconds} s", start.SceneName, StartTimeLimit.TotalSeconds);
                return 1;
            }
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) showStats = !showStats;
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            if (placement != null) Remember(placement);

            Raylib.BeginDrawing();
            times.StartDraw();
            world.Draw(host, width, height);
            ui.Draw(host);
            times.EndDraw();
            if (showStats) DrawStats(host, world, fonts, times);

            if (start.IsDone)
            {
                if (framesShown == 0)
                {
                    clock.Start();
                    times.Reset();
                }
                framesShown++;
                if (options.ScreenshotPath != null && framesShown >= options.Frames)
                {
                    ScreenCapture.SavePng(options.ScreenshotPath);
                    Raylib.EndDrawing();
                    Console.WriteLine($"screenshot: {options.ScreenshotPath}");
                    return 0;
                }
                if (options.MeasureFpsSeconds is { } seconds && clock.Elapsed.TotalSeconds >= seconds)
                {
                    Raylib.EndDrawing();
                    double fps = (framesShown - 1) / clock.Elapsed.TotalSeconds;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fps: {fps:F0}"));
                    var (tick, draw) = times.Mean;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"shapes drawn: {world.Drawn}, culled: {world.Culled}, draw calls: {world.DrawCalls}, window: {width}x{height}, tick {tick:F2} ms, drawing {draw:F2} ms"));
                    return 0;
                }
            }
            Raylib.EndDrawing();
        }
        return 0;
    }

    private static void Restore(WindowPlacement placement, CommandLineOptions options)
    {
        if (placement.Stored is { } stored && !options.SizeGiven)
        {
            var monitors = Enumerable.Range(0, Raylib.GetMonitorCount()).Select(m =>
            {
                var at = Raylib.GetMonitorPosition(m);
                return new ScreenBounds((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            }).ToList();
            var (width, height, position) = WindowPlacement.Fit(stored, monitors);
            Raylib.SetWindowSize(width, height);
            if (position is var (x, y)) Raylib.SetWindowPosition(x, y);
        }
        if (placement.FullScreen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Stores the window as it is now; only what changed reaches the preferences file.</summary>
    private static void Remember(WindowPlacement placement)
    {
        var at = Raylib.GetWindowPosition();
        placement.Remember(new ScreenBounds((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
            Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
    }

    /// <summary>The frame-time readout, where it covers none of the interface (<see cref="StatsPlacement"/>).</summary>
    private static void DrawStats(GameHost host, WorldRenderer world, FontLibrary fonts, FrameTimes times)
    {
        var (tick, draw) = times.Mean;
        if (Raylib.GetTime() % 1 < Raylib.GetFrameTime()) times.Reset();
        var text = string.Create(CultureInfo.InvariantCulture,
            $"{Raylib.GetFPS()} fps   tick {tick:F1} ms   drawing {draw:F1} ms   shapes {world.Drawn} (culled {world.Culled})   draw calls {world.DrawCalls}");
        var font = fonts.Get(18);
        var size = Raylib.MeasureTextEx(font, text, 18, 0);
        var box = new Vector2(size.X + 16, size.Y + 8);
        var at = StatsPlacement.Place(box, host.Ui.CollectDrawList(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawRectangle((int)at.X, (int)at.Y, (int)box.X, (int)box.Y, new Raylib_cs.Color(0, 0, 0, 160));
        Raylib.DrawTextEx(font, text, at + new Vector2(8, 4), 18, 0, Raylib_cs.Color.White);
    }
}
