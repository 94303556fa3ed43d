using System.Net.Http.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Roadvane.Backend.Contracts;

namespace Roadvane.Backend.Tests;

/// <summary>The standalone server's Program, hosted by WebApplicationFactory with its settings overridden.</summary>
public class ProgramTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task Program_serves_with_settings_from_the_host(Store store)
    {
        var folder = Path.Combine(Path.GetTempPath(), "roadvane-backend-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var connection = store == Store.Postgres
            ? Environment.GetEnvironmentVariable(OnPostgresAttribute.Variable)!
            : "Data Source=" + Path.Combine(folder, "program.db");
        await using var factory = new WebApplicationFactory<Program>().WithWebHostBuilder(b => b
            .UseSetting("Storage:Provider", store.ToString())
            .UseSetting("Storage:ConnectionString", connection)
            .UseSetting("RemoteConfig:AllowLogin", "false"));
        using var http = factory.CreateClient();

        Assert.Equal("ok", (await http.GetFromJsonAsync<HealthResult>("/health"))!.Status);
        Assert.False((await http.GetFromJsonAsync<Dictionary<string, bool>>("/api/config"))!["AllowLogin"]);
        var login = await http.PostAsJsonAsync("/api/auth/custom-id", new LoginWithCustomIdRequest("roadvane", "factory-" + Guid.NewGuid(), true, null));
        Assert.True(login.IsSuccessStatusCode);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
