using System.Net;
using System.Net.Sockets;

namespace Roadvane.Backend.Tests;

public static class LoopbackPort
{
    /// <summary>A loopback port nobody listens on right now.</summary>
    public static int Free()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
