using Roadvane.Ads;
using Roadvane.Content;
using Roadvane.Gameplay;

namespace Roadvane.Startup;

/// <summary>How the game is started: which scene comes first, which backend, which content.</summary>
public sealed record GameAppOptions
{
    public const string DefaultStartScene = "Launcher";

    /// <summary>Scene loaded first; "Launcher" unless a tool or the command line asks for another.</summary>
    public string StartScene { get; init; } = DefaultStartScene;

    /// <summary>Address of the game backend; null runs without one (the launcher offers a free drive).</summary>
    public Uri? BackendAddress { get; init; }

    /// <summary>What the player must be told at start about the backend's saved data (the desktop's embedded backend reports it).</summary>
    public StartupNotice? Notice { get; init; }

    /// <summary>Folder of the device id; the user's data folder unless given.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The platform-issuer key of a backend this process started itself (see <see cref="Roadvane.Platform.HttpGameBackendOptions.PlatformIssuerKey"/>).</summary>
    public string? PlatformIssuerKey { get; init; }

    /// <summary>The authored content of the run; the shipped content unless given (tests hand in their own).</summary>
    public GameContent? Content { get; init; }

    /// <summary>The game's own ads, drawn in the window, with these settings; null runs without an ad network.</summary>
    public HouseAdSettings? HouseAds { get; init; }

    /// <summary>The local notifications the game keeps and shows itself (the desktop's, in the user's data folder); null runs without any.</summary>
    public Roadvane.Platform.DesktopLocalNotifications? Notifications { get; init; }

    /// <summary>The desktop's notification service the due notifications go to; the D-Bus one of this machine unless given.</summary>
    public Roadvane.Platform.IDesktopNotifier? DesktopNotifier { get; init; }

    /// <summary>Every mission is driven by the autopilot, from the start point into the parking box.</summary>
    public bool Autopilot { get; init; }

    /// <summary>How the mission scene is looked at; the rig's cameras unless a tool asks for a fixed view.</summary>
    public CityView View { get; init; } = CityView.Rig;

    /// <summary>The page the first menu of the run opens on: a <c>PageTypes</c> name, or "Free" for the free coins page; null opens the home page.</summary>
    public string? MenuPage { get; init; }
}
