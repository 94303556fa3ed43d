using Roadvane.Backend.Catalog;
using Roadvane.Backend.Hosting;

// The game backend as a standalone server: `dotnet run --project src/Roadvane.Backend`.
// Settings come from appsettings.json, environment variables (Storage__Provider ...) and the command line.
var builder = WebApplication.CreateBuilder(args);
BackendApp.ConfigureServices(builder);
var app = builder.Build();
try
{
    await BackendApp.PrepareAsync(app);
}
catch (Exception e) when (e is CatalogException or InvalidOperationException)
{
    // A broken catalog or setting: say which, without a stack trace, and do not start.
    app.Logger.LogCritical("The backend cannot start: {Reason}", e.Message);
    return 1;
}
BackendApp.ConfigurePipeline(app);
await app.RunAsync();
return 0;

public partial class Program;
