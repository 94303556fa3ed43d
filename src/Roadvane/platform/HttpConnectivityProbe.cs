using Roadvane.Engine;

namespace Roadvane.Platform;

/// <summary>
/// One plain HTTP GET to a known address: online when it ends with neither a network error nor an
/// HTTP error status. The answer is posted to the main-thread queue.
/// </summary>
public sealed class HttpConnectivityProbe(Uri address, MainThreadQueue queue, HttpClient? client = null) : IConnectivityProbe
{
    private static readonly HttpClient s_shared = new() { Timeout = TimeSpan.FromSeconds(10) };
    private readonly HttpClient _client = client ?? s_shared;

    public Uri Address { get; } = address;

    public void Check(Action<bool> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        _ = RunAsync(onCompleted);
    }

    private async Task RunAsync(Action<bool> onCompleted)
    {
        bool online;
        try
        {
            using var response = await _client.GetAsync(Address, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            online = response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException)
        {
            online = false;
        }
        queue.Post(() => onCompleted(online));
    }
}
