using Microsoft.Extensions.Configuration.CommandLine;

namespace Roadvane.Backend.Hosting;

/// <summary>
/// Where the standalone server listens, first found: --urls on the command line, ASPNETCORE_URLS (or
/// DOTNET_URLS), "Urls" in a settings file or variable, ASP.NET Core's HTTP_PORTS or Kestrel:Endpoints,
/// then <see cref="Default"/>. ASP.NET Core alone would let a settings file's "Urls" win over the
/// environment, which a service manager or a container uses to place the server.
/// </summary>
public static class ListenAddresses
{
    public const string Default = "http://127.0.0.1:5080";

    public static void Apply(WebApplicationBuilder builder)
    {
        var configuration = builder.Configuration;
        if (((IConfigurationRoot)configuration).Providers.OfType<CommandLineConfigurationProvider>().Any(p => p.TryGet("urls", out _))) return;
        var environment = Environment.GetEnvironmentVariable("ASPNETCORE_URLS") is { Length: > 0 } aspnet ? aspnet
            : Environment.GetEnvironmentVariable("DOTNET_URLS");
        if (!string.IsNullOrWhiteSpace(environment))
            builder.WebHost.UseUrls(environment);
        else if (string.IsNullOrWhiteSpace(configuration["urls"]) && string.IsNullOrWhiteSpace(configuration["http_ports"])
                 && string.IsNullOrWhiteSpace(configuration["https_ports"]) && !configuration.GetSection("Kestrel:Endpoints").Exists())
            builder.WebHost.UseUrls(Default);
    }
}
