using System.Data.Common;
using System.Text.Json;
using Microsoft.AspNetCore.HostFiltering;
using Microsoft.AspNetCore.HttpOverrides;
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
using Roadvane.Backend.Telemetry;

namespace Roadvane.Backend.Hosting;

/// <summary>Builds the server: settings, storage, catalog, services, pipeline and endpoints. Used by Program and by <see cref="BackendHost"/>.</summary>
public static class BackendApp
{
    /// <summary>The most any request body may carry; every route's own limit is far lower.</summary>
    public const int MaxBodyBytes = 64 * 1024;

    /// <summary>Registers everything; a logging level the host could not read is a <see cref="BackendStartException"/> already here.</summary>
    public static void ConfigureServices(WebApplicationBuilder builder)
    {
        var services = builder.Services;
        var configuration = builder.Configuration;
        if (LogLevelSettings.Problems(configuration) is { Count: > 0 } logging) throw new BackendStartException(logging, fixTheSettings: true);
        Bind<StorageSettings>(services, configuration, "Storage");
        Bind<AuthSettings>(services, configuration, "Auth");
        Bind<EconomySettings>(services, configuration, "Economy");
        Bind<RemoteConfigSettings>(services, configuration, "RemoteConfig");
        Bind<OperatorSettings>(services, configuration, "Operator");
        Bind<RateLimitSettings>(services, configuration, "RateLimits");
        Bind<ProxySettings>(services, configuration, "Proxy");
        Bind<RewardSettings>(services, configuration, "Rewards");
        services.Configure<RouteHandlerOptions>(o => o.ThrowOnBadRequest = true);
        services.ConfigureHttpJsonOptions(o =>
        {
            o.SerializerOptions.PropertyNamingPolicy = JsonNamingPolicy.CamelCase;
            // As the bodies are read (StrictJson): numbers only as JSON numbers, which the OpenAPI document then says too.
            o.SerializerOptions.NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict;
        });
        // Outermost, so even host filtering's refusal becomes an error record.
        services.Insert(0, ServiceDescriptor.Transient<IStartupFilter, ErrorRecordStartupFilter>());
        // Outside that still, so the answer's final status is what is counted.
        services.Insert(0, ServiceDescriptor.Transient<IStartupFilter, RequestMetricsStartupFilter>());
        services.AddSingleton<BackendMetrics>();
        services.AddOptions<ForwardedHeadersOptions>().Configure<IOptions<ProxySettings>>((o, proxy) => proxy.Value.Apply(o));
        services.AddHealthChecks().AddCheck<DatabaseReadiness>("database");
        services.AddOpenApi(o => o.AddOperationTransformer<JsonBodyDescription>());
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

    /// <summary>
    /// Checks the settings, loads the catalog, migrates the schema, builds the pipeline and starts listening.
    /// Any fault stops the start with a <see cref="BackendStartException"/> naming it (a broken catalog with its
    /// <see cref="CatalogException"/>); nothing is served before.
    /// </summary>
    public static async Task StartAsync(WebApplication app)
    {
        try
        {
            app.Services.GetRequiredService<IStartupValidator>().Validate();
        }
        catch (Exception e) when (e is OptionsValidationException or AggregateException or InvalidOperationException)
        {
            throw BackendStartException.Settings(e);
        }
        // A broken catalog stays a CatalogException: the game tells the player its content is damaged.
        _ = app.Services.GetRequiredService<TitleCatalog>();
        _ = app.Services.GetRequiredService<Rewards.LevelPayouts>();
        try
        {
            await app.Services.GetRequiredService<SchemaMigrator>().MigrateAsync();
        }
        catch (DbException e)
        {
            throw BackendStartException.Database(e);
        }
        ConfigurePipeline(app);
        try
        {
            await app.StartAsync();
        }
        catch (Exception e) when (e is IOException or FormatException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            // The services started before the server (housekeeping) are stopped, not left to be torn down mid-wait.
            await app.StopAsync();
            throw BackendStartException.Listening(e);
        }
    }

    static void Bind<T>(IServiceCollection services, IConfiguration configuration, string section) where T : class
    {
        services.AddOptions<T>().Bind(configuration.GetSection(section)).ValidateOnStart();
        services.AddSingleton<IValidateOptions<T>>(new SectionValidator<T>(section));
    }

    static void ConfigurePipeline(WebApplication app)
    {
        // ErrorRecordMiddleware comes first through its startup filter, and once more here: a Development
        // host puts its developer exception page at the head of this pipeline, and it would answer a
        // refusal with a 500 and a stack trace before the outer one saw it. Then: the route is found,
        // the session ticket checked and the rate limit counted, all before any body is read.
        app.UseMiddleware<ErrorRecordMiddleware>();
        // Behind a proxy named in Proxy:KnownProxies/KnownNetworks the caller's address is the one it forwards,
        // so the limits per address count callers, not the proxy. With none named no header is believed.
        if (app.Services.GetRequiredService<IOptions<ProxySettings>>().Value.Enabled) app.UseForwardedHeaders();
        app.UseRouting();
        app.UseMiddleware<SessionGate>();
        app.UseRateLimiter();
        ApiEndpoints.Map(app);
        OperatorEndpoints.Map(app);
        PlatformIssuerEndpoints.Map(app);
        ReadinessEndpoint.Map(app);
        app.MapOpenApi();
        app.MapFallback(() => { throw new BackendException(BackendErrorCode.NoSuchOperation, "No such operation."); }).ExcludeFromDescription();
    }

    static string CatalogPath(string path) => Path.IsPathRooted(path) ? path : Path.Combine(AppContext.BaseDirectory, path);
}
