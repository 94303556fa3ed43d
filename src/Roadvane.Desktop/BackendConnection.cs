using Microsoft.Extensions.Logging;
using Roadvane.Backend.Hosting;
using Roadvane.Backend.Storage;
using Roadvane.Engine;
using Roadvane.Startup;

namespace Roadvane.Desktop;

/// <summary>
/// Where the game's backend is: a remote server named by <c>--backend URL</c> or the environment
/// variable ROADVANE_BACKEND_URL, or else a backend started inside this process on loopback with its
/// SQLite file in the user's data folder. That file holds the player's money and trucks, so it is
/// checked before the backend opens it (a damaged one is set aside and the newest good backup
/// restored) and backed up after each start and on quit. Dispose it to stop the embedded one.
/// </summary>
public sealed class BackendConnection : IAsyncDisposable
{
    private static readonly ILogger s_log = Log.For(typeof(BackendConnection));

    public const string UrlVariable = "ROADVANE_BACKEND_URL";

    /// <summary>Text ids of what the player is told about the embedded backend's database.</summary>
    public const string RestoredText = "storage_restored";
    public const string ResetText = "storage_reset";
    public const string FailedText = "storage_failed";
    public const string ContentBrokenText = "content_broken";

    private readonly RunningBackend? _embedded;
    private readonly SqliteFileGuard? _guard;

    private BackendConnection(Uri? address, RunningBackend? embedded, SqliteFileGuard? guard = null, StartupNotice? notice = null)
    {
        Address = address;
        _embedded = embedded;
        _guard = guard;
        Notice = notice;
    }

    /// <summary>The backend's address; null when the embedded one could not start (the game then runs offline).</summary>
    public Uri? Address { get; }
    public bool IsEmbedded => _embedded != null;

    /// <summary>What the player must be told about the embedded backend's database (restored, started anew, could not be opened); null when nothing.</summary>
    public StartupNotice? Notice { get; }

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

    public static async Task<BackendConnection> OpenAsync(Uri? remote, string dataFolder, IDictionary<string, string?>? settings = null)
    {
        if (remote != null)
        {
            s_log.LogInformation("Using the backend at {Remote}", remote);
            return new BackendConnection(remote, null);
        }
        var folder = Path.GetFullPath(dataFolder);
        var guard = new SqliteFileGuard(Path.Combine(folder, BackendHostOptions.DatabaseFileName), s_log);
        SqliteFileReport report;
        try
        {
            Directory.CreateDirectory(folder);
            report = guard.Check();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s_log.LogError(e, "The game's data folder '{Folder}' cannot be used", folder);
            return new BackendConnection(null, null, notice: Failed(folder));
        }
        if (report.Outcome == SqliteFileOutcome.Unusable)
        {
            // Damaged and stuck in place: opening it could only add to the damage.
            s_log.LogError("The embedded backend is not started on the damaged database in '{Folder}'", folder);
            return new BackendConnection(null, null, notice: Failed(folder));
        }
        try
        {
            var embedded = await BackendHost.StartAsync(new BackendHostOptions
            {
                DataFolder = folder, PlatformIssuer = true, Settings = settings ?? new Dictionary<string, string?>(), LoggerProvider = Log.AsProvider(),
            });
            s_log.LogInformation("Embedded backend on {BaseAddress}, data in {Folder}", embedded.BaseAddress, folder);
            guard.Backup();
            var notice = report.Outcome switch
            {
                SqliteFileOutcome.Restored => new StartupNotice(RestoredText,
                    report.BackupTimeUtc!.Value.ToLocalTime().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture), folder),
                SqliteFileOutcome.SetAsideWithoutBackup => new StartupNotice(ResetText, folder),
                _ => null,
            };
            return new BackendConnection(embedded.BaseAddress, embedded, guard, notice);
        }
        catch (Roadvane.Backend.Catalog.CatalogException e)
        {
            // The shop's catalog ships with the game: the saved game is fine, the file is named instead.
            s_log.LogError(e, "The embedded backend could not start: its catalog is broken; the game runs without one");
            return new BackendConnection(null, null, notice: new StartupNotice(ContentBrokenText, e.Message) { FreeDriveOnly = true });
        }
        catch (Exception e)
        {
            // No free drive offered as if the internet were down: the player hears that the saved game
            // could not be opened and where its files are, once per start of the launcher.
            s_log.LogError(e, "The embedded backend could not start on the database in '{Folder}'; the game runs without one", folder);
            return new BackendConnection(null, null, notice: Failed(folder));
        }
    }

    private static StartupNotice Failed(string folder) => new(FailedText, folder) { FreeDriveOnly = true };

    public async ValueTask DisposeAsync()
    {
        if (_embedded == null) return;
        await _embedded.DisposeAsync();
        _guard?.Backup();
        s_log.LogInformation("Embedded backend stopped");
    }
}
