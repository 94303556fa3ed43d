using System.Globalization;
using Roadvane.Gameplay;

namespace Roadvane.Desktop;

/// <summary>What the command line asks the desktop program to do.</summary>
public sealed record CommandLineOptions
{
    public const int DefaultScreenshotFrames = 30;

    /// <summary>Save a picture of the window to this file after <see cref="Frames"/> frames, then exit.</summary>
    public string? ScreenshotPath { get; init; }
    public int Frames { get; init; } = DefaultScreenshotFrames;
    /// <summary>Scene to start in instead of the launcher.</summary>
    public string? Scene { get; init; }
    /// <summary>Menu page the first menu opens on (a page type name, or Free); the home page when absent.</summary>
    public string? Page { get; init; }
    /// <summary>Run uncapped for this many seconds, print "fps: N" and exit.</summary>
    public float? MeasureFpsSeconds { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>The size came from --size; otherwise a played window opens at the size it had last time.</summary>
    public bool SizeGiven { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>Hold the throttle (and steer a little) by script, for screenshots and frame-rate runs of the drive.</summary>
    public bool DriveDemo { get; init; }
    /// <summary>The autopilot drives every delivery from its start into the parking box.</summary>
    public bool Autopilot { get; init; }
    public bool ShowHelp { get; init; }
    /// <summary>Print <see cref="VersionText"/> and exit.</summary>
    public bool ShowVersion { get; init; }
    /// <summary>Address of a remote backend; without it the game starts its own on loopback.</summary>
    public string? BackendUrl { get; init; }
    /// <summary>A fixed camera for looking at the mission's city instead of the rig's cameras.</summary>
    public CityView View { get; init; } = CityView.Rig;

    public const string Usage =
        """
        Usage: Roadvane.Desktop [options]

          --scene NAME            start in scene NAME (Launcher, Menu, ShipmentState)
          --page NAME             open the menu on page NAME (Homepage, Company, Spin, Rank, DailyGift,
                                  Garage, Map, Settings, or Free for the free coins page)
          --screenshot FILE       save a PNG of the window to FILE after --frames frames, then exit
          --frames N              frames to draw before the screenshot (default 30)
          --measure-fps SECONDS   draw uncapped for SECONDS, print "fps: N" and exit
          --size WIDTHxHEIGHT     window size (default: as the window was last time, first 1280x720)
          --no-vsync              do not wait for the display's refresh
          --drive-demo            drive the truck by script (throttle held, a lane change after 4 s)
          --autopilot             the autopilot drives each delivery started from the map into its parking box
                                  (--scene ShipmentState starts an offline free drive: no countdown, no box)
          --view overview|street  look at the mission's city from high above or from a crossing
          --backend URL           use the backend at URL (also ROADVANE_BACKEND_URL) instead of the built-in one
          --version               print the game's version and exit
          --help                  show this text

        Every option with a value also takes it as --option=value.
        """;

    /// <summary>"Roadvane " and the program's informational version (the build stamps it from the source's version and commit).</summary>
    public static string VersionText =>
        "Roadvane " + (typeof(CommandLineOptions).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion
            ?? typeof(CommandLineOptions).Assembly.GetName().Version?.ToString() ?? "unknown");

    /// <summary>Reads the arguments; an unknown option or a bad value gives an error text instead.</summary>
    public static (CommandLineOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLineOptions();
        bool framesGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // "--size=800x600" is "--size 800x600"; the value after "=" is taken as it stands, even when empty.
            string? inline = null;
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                inline = arg[(equals + 1)..];
                arg = arg[..equals];
            }
            bool valueTaken = false;
            string? Value()
            {
                valueTaken = true;
                if (inline != null) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (arg)
            {
                case "--version":
                    o = o with { ShowVersion = true };
                    break;
                case "--help" or "-h" or "-?":
                    o = o with { ShowHelp = true };
                    break;
                case "--scene":
                    var scene = Value();
                    if (string.IsNullOrWhiteSpace(scene)) return (null, "--scene needs a scene name");
                    o = o with { Scene = scene };
                    break;
                case "--page":
                    var page = Value();
                    if (string.IsNullOrWhiteSpace(page)) return (null, "--page needs a page name");
                    o = o with { Page = page };
                    break;
                case "--screenshot":
                    var file = Value();
                    if (string.IsNullOrWhiteSpace(file)) return (null, "--screenshot needs a file name");
                    o = o with { ScreenshotPath = Path.GetFullPath(file) };
                    break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                        return (null, "--frames needs a whole number of at least 1");
                    o = o with { Frames = frames };
                    framesGiven = true;
                    break;
                case "--measure-fps":
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds > 0))
                        return (null, "--measure-fps needs a number of seconds above 0");
                    o = o with { MeasureFpsSeconds = seconds };
                    break;
                case "--size":
                    var size = Value()?.Split('x');
                    if (size is not { Length: 2 }
                        || !int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < 320 || h < 200)
                        return (null, "--size needs WIDTHxHEIGHT, at least 320x200");
                    o = o with { Width = w, Height = h, SizeGiven = true };
                    break;
                case "--backend":
                    var url = Value();
                    if (string.IsNullOrWhiteSpace(url)) return (null, "--backend needs an address");
                    o = o with { BackendUrl = url };
                    break;
                case "--view":
                    var view = Value() switch
                    {
                        "overview" => CityView.Overview,
                        "street" => CityView.Street,
                        _ => (CityView?)null,
                    };
                    if (view == null) return (null, "--view needs overview or street");
                    o = o with { View = view.Value };
                    break;
                case "--no-vsync":
                    o = o with { VSync = false };
                    break;
                case "--drive-demo":
                    o = o with { DriveDemo = true };
                    break;
                case "--autopilot":
                    o = o with { Autopilot = true };
                    break;
                default:
                    return (null, $"unknown option '{arg}'");
            }
            if (inline != null && !valueTaken) return (null, $"{arg} takes no value");
        }
        if (framesGiven && o.ScreenshotPath == null) return (null, "--frames only goes with --screenshot");
        if (o.ScreenshotPath != null && o.MeasureFpsSeconds != null) return (null, "--screenshot and --measure-fps cannot be combined");
        if (o.Autopilot && o.DriveDemo) return (null, "--autopilot and --drive-demo cannot be combined");
        return (o, null);
    }
}
