using Roadvane.Backend.Hosting;

// The game backend as a standalone server: `dotnet run --project src/Roadvane.Backend`.
// Settings come from appsettings.json, environment variables (Storage__Provider ...) and the command line.
var builder = WebApplication.CreateBuilder(args);
BackendApp.ConfigureServices(builder);
var app = builder.Build();
await BackendApp.PrepareAsync(app);
BackendApp.ConfigurePipeline(app);
await app.RunAsync();

public partial class Program;
