namespace Roadvane.Platform;

/// <summary>Tells whether the device is online; the answer comes back on the main thread.</summary>
public interface IConnectivityProbe
{
    void Check(Action<bool> onCompleted);
}
