using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Roadvane.Backend.Tests;

/// <summary>
/// A loopback port that passes connections on to another address, and can be closed and opened again
/// on the same port: a database that goes away (every connection cut, new ones refused) and comes back.
/// </summary>
public sealed class TcpRelay : IAsyncDisposable
{
    readonly IPEndPoint _target;
    readonly ConcurrentDictionary<TcpClient, byte> _open = new();
    TcpListener? _listener;
    Task _accepting = Task.CompletedTask;

    public int Port { get; }

    public TcpRelay(string host, int port)
    {
        _target = new IPEndPoint(Dns.GetHostAddresses(host).First(a => a.AddressFamily == AddressFamily.InterNetwork), port);
        Port = LoopbackPort.Free();
        Open();
    }

    public void Open()
    {
        _listener = new TcpListener(IPAddress.Loopback, Port);
        _listener.Start();
        var listener = _listener;
        _accepting = Task.Run(async () =>
        {
            while (true)
            {
                TcpClient client;
                try { client = await listener.AcceptTcpClientAsync(); }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
                _ = RelayAsync(client);
            }
        });
    }

    /// <summary>Stops listening and cuts every connection passed on so far.</summary>
    public async Task CloseAsync()
    {
        _listener?.Stop();
        await _accepting;
        foreach (var client in _open.Keys) client.Dispose();
        _open.Clear();
    }

    async Task RelayAsync(TcpClient client)
    {
        var server = new TcpClient();
        _open[client] = 0;
        _open[server] = 0;
        try
        {
            await server.ConnectAsync(_target);
            var a = client.GetStream();
            var b = server.GetStream();
            await Task.WhenAny(a.CopyToAsync(b), b.CopyToAsync(a));
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
        finally
        {
            client.Dispose();
            server.Dispose();
            _open.TryRemove(client, out _);
            _open.TryRemove(server, out _);
        }
    }

    public async ValueTask DisposeAsync() => await CloseAsync();
}
