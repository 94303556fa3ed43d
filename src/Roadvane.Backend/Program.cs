using Roadvane.Backend.Catalog;
using Roadvane.Backend.Hosting;

// The game backend as a standalone server: `dotnet run --project src/Roadvane.Backend`.
// Settings come from appsettings.json, environment variables (Storage__Provider ...) and the command line.
var builder = WebApplication.CreateBuilder(args);
// A failed start is told below in one line; the host's own report of it would repeat it with a stack trace.
var starting = true;
builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", level => !starting && level >= LogLevel.Information);
// Under systemd (Type=notify): tells it when the server is up and logs in journald's format; elsewhere nothing.
builder.Host.UseSystemd();
ListenAddresses.Apply(builder);
WebApplication? app = null;
try
{
    BackendApp.ConfigureServices(builder);
    app = builder.Build();
    await BackendApp.StartAsync(app);
}
catch (Exception e) when (e is BackendStartException or CatalogException)
{
    // A bad setting, a broken catalog, a busy port, an unreachable database: one line each, no stack trace.
    var (problems, exitCode) = e is BackendStartException start ? (start.Problems, start.ExitCode) : ([e.Message], BackendStartException.BadSettingsExitCode);
    foreach (var problem in problems) Console.Error.WriteLine("roadvane-backend: cannot start: " + problem);
    if (app != null) await app.DisposeAsync();
    return exitCode;
}
starting = false;
await app.WaitForShutdownAsync();
return 0;

public partial class Program;
