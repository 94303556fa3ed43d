using Roadvane.Engine;
using Roadvane.Platform;

namespace UtilityScript;

/// <summary>
/// The platform layers the start-up and the player data reach: the backend client, the connectivity
/// probe, the platform account and the device id. The composition root installs one per run.
/// </summary>
public sealed class ClientPlatform
{
    public required IGameBackend Backend { get; init; }
    public required IConnectivityProbe Connectivity { get; init; }
    public required IPlatformAccount PlatformAccount { get; init; }
    public required IDeviceIdentity Device { get; init; }

    public static ClientPlatform? Current { get; private set; }

    /// <summary>Makes these layers the ones the game uses; <see cref="Database"/> talks to <see cref="Backend"/> from now on.</summary>
    public static void Install(ClientPlatform platform)
    {
        Current = platform ?? throw new ArgumentNullException(nameof(platform));
        Database.Backend = platform.Backend;
    }

    /// <summary>
    /// The layers for a backend at <paramref name="baseAddress"/>: the HTTP client, a probe of
    /// <paramref name="probeAddress"/> (the backend's health address unless given), the desktop
    /// platform account and the device id file in <paramref name="dataFolder"/> (the user's data folder unless given).
    /// <paramref name="platformIssuerKey"/> is the key of a backend this process started itself.
    /// </summary>
    public static ClientPlatform ForServer(Uri baseAddress, MainThreadQueue queue, Uri? probeAddress = null, string? dataFolder = null,
        string? platformIssuerKey = null)
    {
        if (!baseAddress.AbsoluteUri.EndsWith('/')) baseAddress = new Uri(baseAddress.AbsoluteUri + "/");
        var backend = new HttpGameBackend(new HttpGameBackendOptions { BaseAddress = baseAddress, PlatformIssuerKey = platformIssuerKey }, queue.Post);
        return new ClientPlatform
        {
            Backend = backend,
            Connectivity = new HttpConnectivityProbe(probeAddress ?? new Uri(baseAddress, "health"), queue),
            PlatformAccount = new DesktopPlatformAccount(backend),
            Device = new DeviceIdFile(dataFolder),
        };
    }

    /// <summary>No backend at all: never signed in, always offline (the launcher then offers a free drive).</summary>
    public static ClientPlatform Offline(string? dataFolder = null) => new()
    {
        Backend = UnavailableGameBackend.Instance,
        Connectivity = OfflineConnectivityProbe.Instance,
        PlatformAccount = new DesktopPlatformAccount(UnavailableGameBackend.Instance),
        Device = new DeviceIdFile(dataFolder),
    };

    /// <summary>Nothing installed (a new test game).</summary>
    internal static void Uninstall()
    {
        Current = null;
        Database.Backend = UnavailableGameBackend.Instance;
    }
}
