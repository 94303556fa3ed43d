using Roadvane.Engine;

namespace Roadvane.Platform;

/// <summary>The probe of a game without a backend: always offline, answered on the next frame.</summary>
public sealed class OfflineConnectivityProbe : IConnectivityProbe
{
    public static readonly OfflineConnectivityProbe Instance = new();

    private OfflineConnectivityProbe() { }

    public void Check(Action<bool> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        if (GameHost.Current is { } host) host.Queue.Post(() => onCompleted(false));
        else onCompleted(false);
    }
}
