using System.Text.Json;
using Microsoft.AspNetCore.HostFiltering;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Options;
using Roadvane.Backend.Accounts;
using Roadvane.Backend.Analytics;
using Roadvane.Backend.Catalog;
using Roadvane.Backend.Economy;
using Roadvane.Backend.Endpoints;
using Roadvane.Backend.Errors;
using Roadvane.Backend.Leaderboards;
using Roadvane.Backend.Settings;
using Roadvane.Backend.Storage;

namespace Roadvane.Backend.Hosting;

/// <summary>Builds the server: settings, storage, catalog, services, pipeline and endpoints. Used by Program and by <see cref="BackendHost"/>.</summary>
public static class BackendApp
{
    /// <summary>The most any request body may carry; every route's own limit is far lower.</summary>
    public const int MaxBodyBytes = 64 * 1024;

    public static void ConfigureServices(WebApplicationBuilder builder)
    {
        var services = builder.Services;
        var configuration = builder.Configuration;
        services.Configure<StorageSettings>(configuration.GetSection("Storage"));
        services.Configure<AuthSettings>(configuration.GetSection("Auth"));
        services.Configure<EconomySettings>(configuration.GetSection("Economy"));
        services.Configure<RemoteConfigSettings>(configuration.GetSection("RemoteConfig"));
        services.Configure<OperatorSettings>(configuration.GetSection("Operator"));
        services.Configure<RateLimitSettings>(configuration.GetSection("RateLimits"));
        services.Configure<RewardSettings>(configuration.GetSection("Rewards"));
        services.Configure<RouteHandlerOptions>(o => o.ThrowOnBadRequest = true);
        services.ConfigureHttpJsonOptions(o => o.SerializerOptions.PropertyNamingPolicy = JsonNamingPolicy.CamelCase);
        // Outermost, so even host filtering's refusal becomes an error record.
        services.Insert(0, ServiceDescriptor.Transient<IStartupFilter, ErrorRecordStartupFilter>());
        services.Configure<HostFilteringOptions>(o => o.IncludeFailureMessage = false);
        services.Configure<KestrelServerOptions>(o =>
        {
            o.AddServerHeader = false;
            // A backstop only: each route reads at most its own BodyLimit.
            o.Limits.MaxRequestBodySize = MaxBodyBytes;
            // Header bytes outside ASCII reach the checks (and are refused there with an error record)
            // instead of being cut off by Kestrel with a bare 400.
            o.RequestHeaderEncodingSelector = _ => System.Text.Encoding.Latin1;
        });

        services.AddSingleton(TimeProvider.System);
        // Read lazily so test hosts can change the settings before the first request.
        services.AddSingleton(sp => new StoreDatabase(sp.GetRequiredService<IOptions<StorageSettings>>().Value));
        services.AddSingleton(sp => TitleCatalog.Load(CatalogPath(sp.GetRequiredService<IOptions<EconomySettings>>().Value.CatalogPath)));
        services.AddSingleton<SchemaMigrator>();
        services.AddSingleton<SessionTickets>();
        services.AddSingleton<PlatformAuthCodes>();
        services.AddSingleton<PlayerData>();
        services.AddSingleton<SignInService>();
        services.AddSingleton<SignInThrottle>();
        services.AddSingleton<OperatorGuard>();
        services.AddSingleton<LedgerRunner>();
        services.AddSingleton<EconomyService>();
        services.AddSingleton<StatisticsService>();
        services.AddSingleton<LeaderboardService>();
        services.AddSingleton<AnalyticsService>();
        services.AddSingleton(sp =>
        {
            var rewards = sp.GetRequiredService<IOptions<RewardSettings>>().Value;
            return Rewards.LevelPayouts.Load(CatalogPath(rewards.LevelsPath), CatalogPath(rewards.FloorsPath));
        });
        services.AddSingleton<Rewards.PayoutService>();
        services.AddSingleton<Rewards.VideoSessions>();
        services.AddHostedService<Housekeeping>();

        services.AddRateLimiter(RouteRateLimits.Configure);
    }

    /// <summary>Loads the catalog and migrates the schema before the first request, so a fault stops the start with its reason.</summary>
    public static async Task PrepareAsync(WebApplication app)
    {
        var operatorKey = app.Services.GetRequiredService<IOptions<OperatorSettings>>().Value.Key;
        if (operatorKey.Length is > 0 and < OperatorSettings.MinKeyLength)
            throw new InvalidOperationException(
                $"Operator:Key must be at least {OperatorSettings.MinKeyLength} characters long, or empty to turn the operator endpoints off.");
        _ = app.Services.GetRequiredService<TitleCatalog>();
        _ = app.Services.GetRequiredService<Rewards.LevelPayouts>();
        await app.Services.GetRequiredService<SchemaMigrator>().MigrateAsync();
    }

    public static void ConfigurePipeline(WebApplication app)
    {
        // ErrorRecordMiddleware comes first through its startup filter, and once more here: a Development
        // host puts its developer exception page at the head of this pipeline, and it would answer a
        // refusal with a 500 and a stack trace before the outer one saw it. Then: the route is found,
        // the session ticket checked and the rate limit counted, all before any body is read.
        app.UseMiddleware<ErrorRecordMiddleware>();
        app.UseRouting();
        app.UseMiddleware<SessionGate>();
        app.UseRateLimiter();
        ApiEndpoints.Map(app);
        OperatorEndpoints.Map(app);
        PlatformIssuerEndpoints.Map(app);
        app.MapFallback(() => { throw new BackendException(BackendErrorCode.NoSuchOperation, "No such operation."); });
    }

    static string CatalogPath(string path) => Path.IsPathRooted(path) ? path : Path.Combine(AppContext.BaseDirectory, path);
}
