using System.Security.Cryptography;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Roadvane.Backend.Hosting;

/// <summary>How the desktop app (or a test, or a benchmark) runs the backend inside its own process.</summary>
public sealed class BackendHostOptions
{
    /// <summary>Name of the SQLite file in <see cref="DataFolder"/>.</summary>
    public const string DatabaseFileName = "roadvane-backend.db";

    /// <summary>Folder of the SQLite file "roadvane-backend.db"; created when missing.</summary>
    public string DataFolder { get; init; } = Path.Combine(Path.GetTempPath(), "roadvane-backend");

    /// <summary>Loopback port; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>
    /// Serve the desktop platform-account issuer, to callers that send <see cref="RunningBackend.PlatformIssuerKey"/>.
    /// Its HMAC secret is random per start unless given in <see cref="Settings"/>.
    /// </summary>
    public bool PlatformIssuer { get; init; } = true;

    /// <summary>Any further settings, as configuration keys ("Storage:Provider", "Economy:MaxAmountPerRequest" ...); they win over the defaults.</summary>
    public IDictionary<string, string?> Settings { get; init; } = new Dictionary<string, string?>();

    /// <summary>Log to the console (off by default: the game has its own log).</summary>
    public bool ConsoleLog { get; init; }

    /// <summary>A further log to write to (the game's own, or a test's).</summary>
    public ILoggerProvider? LoggerProvider { get; init; }

    /// <summary>The server's clock (sessions, cool-downs, payouts, videos); the system clock when null. Tests move their own.</summary>
    public TimeProvider? Clock { get; init; }
}

/// <summary>A backend running on loopback; dispose it to stop.</summary>
public sealed class RunningBackend(WebApplication app, Uri baseAddress, string? platformIssuerKey) : IAsyncDisposable
{
    public Uri BaseAddress { get; } = baseAddress;

    /// <summary>The key the platform-account issuer asks for; hand it to this process's game client only. Null when the issuer is off.</summary>
    public string? PlatformIssuerKey { get; } = platformIssuerKey;
    public IServiceProvider Services => app.Services;

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}

/// <summary>
/// Starts the backend in-process on 127.0.0.1 with SQLite in a given folder (or any store the settings name).
/// A start that fails throws (<see cref="BackendStartException"/>, or the catalog's <see cref="Catalog.CatalogException"/>); it never ends the process.
/// </summary>
public static class BackendHost
{
    public static async Task<RunningBackend> StartAsync(BackendHostOptions options)
    {
        Directory.CreateDirectory(options.DataFolder);
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory, Args = [] });
        var settings = new Dictionary<string, string?>
        {
            ["AllowedHosts"] = "127.0.0.1;localhost;[::1]",
            ["Storage:Provider"] = "Sqlite",
            ["Storage:ConnectionString"] = "Data Source=" + Path.Combine(options.DataFolder, BackendHostOptions.DatabaseFileName),
            ["Auth:PlatformCodeSecret"] = Convert.ToHexString(RandomNumberGenerator.GetBytes(32)),
        };
        foreach (var (key, value) in options.Settings) settings[key] = value;
        builder.Configuration.AddInMemoryCollection(settings);
        builder.WebHost.UseUrls($"http://127.0.0.1:{options.Port}");
        // The program that hosts the backend owns Ctrl+C and SIGTERM: the default console lifetime
        // would take them and only stop this backend, leaving the game running without it.
        builder.Services.AddSingleton<IHostLifetime, InProcessLifetime>();
        builder.Logging.ClearProviders();
        if (options.ConsoleLog) builder.Logging.AddConsole();
        if (options.LoggerProvider != null) builder.Logging.AddProvider(options.LoggerProvider);
        BackendApp.ConfigureServices(builder);
        if (options.Clock != null) builder.Services.AddSingleton(options.Clock);
        var issuer = options.PlatformIssuer ? new Accounts.PlatformIssuerKey() : null;
        if (issuer != null) builder.Services.AddSingleton(issuer);
        var app = builder.Build();
        try
        {
            await BackendApp.StartAsync(app);
        }
        catch
        {
            // A refused start (a broken catalog, a BackendStartException for a setting or a busy port) leaves no
            // store or thread behind, and the game's process carries on.
            await app.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningBackend(app, new Uri(address.Replace("[::]", "127.0.0.1").TrimEnd('/') + "/"), issuer?.Value);
    }
}
