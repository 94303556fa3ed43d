using Roadvane.Backend.Hosting;
using Roadvane.Engine;

namespace Roadvane.Desktop;

/// <summary>
/// Where the game's backend is: a remote server named by <c>--backend URL</c> or the environment
/// variable ROADVANE_BACKEND_URL, or else a backend started inside this process on loopback with its
/// SQLite file in the user's data folder. Dispose it to stop the embedded one.
/// </summary>
public sealed class BackendConnection : IAsyncDisposable
{
    public const string UrlVariable = "ROADVANE_BACKEND_URL";

    private readonly RunningBackend? _embedded;

    private BackendConnection(Uri? address, RunningBackend? embedded)
    {
        Address = address;
        _embedded = embedded;
    }

    /// <summary>The backend's address; null when the embedded one could not start (the game then runs offline).</summary>
    public Uri? Address { get; }
    public bool IsEmbedded => _embedded != null;

    /// <summary>The embedded backend's platform-issuer key, for this process's own game client; null for a remote backend.</summary>
    public string? PlatformIssuerKey => _embedded?.PlatformIssuerKey;

    /// <summary>The remote address from the command line or the environment, or null for the embedded backend.</summary>
    /// <exception cref="ArgumentException">The address is not an absolute http or https address.</exception>
    public static Uri? RemoteAddress(string? commandLineUrl, Func<string, string?> environment)
    {
        var text = commandLineUrl ?? environment(UrlVariable);
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"The backend address '{text}' is not an absolute http or https address");
        return uri.AbsoluteUri.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
    }

    public static async Task<BackendConnection> OpenAsync(Uri? remote, string dataFolder)
    {
        if (remote != null)
        {
            Log.Info($"Using the backend at {remote}");
            return new BackendConnection(remote, null);
        }
        try
        {
            var embedded = await BackendHost.StartAsync(new BackendHostOptions { DataFolder = dataFolder, PlatformIssuer = true });
            Log.Info($"Embedded backend on {embedded.BaseAddress}, data in {dataFolder}");
            return new BackendConnection(embedded.BaseAddress, embedded);
        }
        catch (Exception e)
        {
            Log.Error(e, "The embedded backend could not start; the game runs without one");
            return new BackendConnection(null, null);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_embedded != null) await _embedded.DisposeAsync();
    }
}
