using Roadvane.Engine;
using Roadvane.Platform;

namespace Roadvane.Startup;

/// <summary>
/// The platform layers the game reaches: the backend client, the connectivity probe, the platform
/// account, the device id, the ad network and the local notifications. The composition root installs
/// one per run and hands it to the scenes in <c>GameServices</c>.
/// </summary>
public sealed class ClientPlatform
{
    public required IGameBackend Backend { get; init; }
    public required IConnectivityProbe Connectivity { get; init; }
    public required IPlatformAccount PlatformAccount { get; init; }
    public required IDeviceIdentity Device { get; init; }
    /// <summary>Banner, interstitial and rewarded video; none unless given (the desktop game has the house ads).</summary>
    public IAdNetwork Ads { get; init; } = UnavailableAdNetwork.Instance;
    /// <summary>Notifications shown later, even after the game has closed; none unless given (the desktop game keeps its own, <see cref="DesktopLocalNotifications"/>).</summary>
    public ILocalNotifications Notifications { get; init; } = UnavailableLocalNotifications.Instance;
    /// <summary>Opens outbound web addresses in the system's browser.</summary>
    public ILinkOpener Links { get; init; } = SystemBrowserLinks.Instance;

    private StartupNotice? _notice;

    /// <summary>What the start of these layers has to tell the player (the backend's saved data was restored or could not be opened); null when nothing.</summary>
    public StartupNotice? Notice { get => _notice; init => _notice = value; }

    /// <summary>
    /// The notice to show at this start of the launcher: once per run, except one that says the game
    /// has no backend, which every start of the launcher shows again instead of the offline question.
    /// </summary>
    public StartupNotice? TakeNotice()
    {
        var notice = _notice;
        if (notice is { FreeDriveOnly: false }) _notice = null;
        return notice;
    }

    /// <summary>Makes these layers the ones the run uses: the static <see cref="Database"/> talks to <see cref="Backend"/> from now on.</summary>
    public static void Install(ClientPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        Database.Backend = platform.Backend;
    }

    /// <summary>
    /// The layers for a backend at <paramref name="baseAddress"/>: the HTTP client, a probe of
    /// <paramref name="probeAddress"/> (the backend's health address unless given), the desktop
    /// platform account, the device id file in <paramref name="dataFolder"/> (the user's data folder unless given) and
    /// <paramref name="ads"/> and <paramref name="notifications"/> (none unless given). <paramref name="platformIssuerKey"/> is the key of a backend this process started itself.
    /// </summary>
    public static ClientPlatform ForServer(Uri baseAddress, MainThreadQueue queue, Uri? probeAddress = null, string? dataFolder = null,
        StartupNotice? notice = null, string? platformIssuerKey = null, IAdNetwork? ads = null, ILocalNotifications? notifications = null)
    {
        if (!baseAddress.AbsoluteUri.EndsWith('/')) baseAddress = new Uri(baseAddress.AbsoluteUri + "/");
        var backend = new HttpGameBackend(new HttpGameBackendOptions { BaseAddress = baseAddress, PlatformIssuerKey = platformIssuerKey }, queue.Post);
        return new ClientPlatform
        {
            Backend = backend,
            Connectivity = new HttpConnectivityProbe(probeAddress ?? new Uri(baseAddress, "health"), queue),
            PlatformAccount = new DesktopPlatformAccount(backend),
            Device = new DeviceIdFile(dataFolder),
            Notice = notice,
            Ads = ads ?? UnavailableAdNetwork.Instance,
            Notifications = notifications ?? UnavailableLocalNotifications.Instance,
        };
    }

    /// <summary>No backend at all: never signed in, always offline (the launcher then offers a free drive).</summary>
    public static ClientPlatform Offline(string? dataFolder = null, StartupNotice? notice = null, IAdNetwork? ads = null,
        ILocalNotifications? notifications = null) => new()
        {
            Notice = notice,
            Ads = ads ?? UnavailableAdNetwork.Instance,
            Notifications = notifications ?? UnavailableLocalNotifications.Instance,
            Backend = UnavailableGameBackend.Instance,
            Connectivity = OfflineConnectivityProbe.Instance,
            PlatformAccount = new DesktopPlatformAccount(UnavailableGameBackend.Instance),
            Device = new DeviceIdFile(dataFolder),
        };

    /// <summary>Nothing installed (a new test game).</summary>
    internal static void Uninstall()
    {
        Database.Backend = UnavailableGameBackend.Instance;
    }
}
