using System.Net;
using System.Net.Sockets;

namespace Roadvane.TestKit;

/// <summary>
/// A loopback port that refuses every connection for as long as this is held: its socket is bound there but
/// never listens. A port merely found free could be taken by a server of a test running beside it before the
/// test connects; this one cannot.
/// </summary>
public sealed class RefusingPort : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public RefusingPort()
    {
        _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)_socket.LocalEndPoint!).Port;
    }

    public int Port { get; }

    /// <summary>http://127.0.0.1:port/</summary>
    public Uri Address => new($"http://127.0.0.1:{Port}/");

    public void Dispose() => _socket.Dispose();
}
