/*
 * Starts the real Program in memory and checks that settings given by the host reach it, and that
 * malformed requests get error records even in Development. Each test makes a temporary folder
 * with a unique name, overrides settings through UseSetting, signs in over HTTP and tries to
 * delete the folder at the end. Unlike the tests built on TestBackend, these cover the server's
 * own startup code.
 */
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
        // The variable is set whenever this case runs, because OnPostgres skips it otherwise.
        // SQLite gets a new file in the test's own folder.
        var connection = store == Store.Postgres
            ? Environment.GetEnvironmentVariable(OnPostgresAttribute.Variable)!
            : "Data Source=" + Path.Combine(folder, "program.db");
        await using var factory = new WebApplicationFactory<Program>().WithWebHostBuilder(b => b
            .UseSetting("Storage:Provider", store.ToString())
            .UseSetting("Storage:ConnectionString", connection)
            .UseSetting("RemoteConfig:AllowLogin", "false")
            .UseSetting("Auth:PlatformIssuerEnabled", "true")
            .UseSetting("Auth:PlatformCodeSecret", TestBackend.PlatformSecret));
        using var http = factory.CreateClient();

        Assert.Equal("ok", (await http.GetFromJsonAsync<HealthResult>("/health"))!.Status);
        Assert.False((await http.GetFromJsonAsync<Dictionary<string, bool>>("/api/config"))!["AllowLogin"]);
        // The id is random because a PostgreSQL database can outlive the run and may already hold
        // accounts from earlier ones.
        var login = await http.PostAsJsonAsync("/api/auth/custom-id", new LoginWithCustomIdRequest("roadvane", "factory-" + Guid.NewGuid(), true, null));
        Assert.True(login.IsSuccessStatusCode);

        // No setting turns the platform-account issuer on in a standalone server.
        var issuer = await http.PostAsJsonAsync("/platform/auth-code", new PlatformCodeRequest("desktop:host/ann"));
        // The issuer is enabled and has a secret in the settings above, yet the route must answer
        // as if it did not exist.
        var refused = await Answer<PlatformCodeResult>.ReadAsync(issuer);
        refused.Fails(Errors.BackendErrorCode.NoSuchOperation);
        // The factory is disposed when the method ends, so the database file may still be open
        // here. An IOException then leaves the folder behind instead of failing the test.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public async Task Program_in_development_answers_hostile_requests_with_error_records()
    {
        var folder = Path.Combine(Path.GetTempPath(), "roadvane-backend-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // A Development host puts the developer exception page first; no refusal may turn into its 500 page.
        await using var factory = new WebApplicationFactory<Program>().WithWebHostBuilder(b => b
            .UseEnvironment("Development")
            .UseSetting("Storage:ConnectionString", "Data Source=" + Path.Combine(folder, "program.db"))
            .UseSetting("Operator:Key", TestBackend.OperatorKey));
        using var http = factory.CreateClient();
        // A valid ticket is needed so that the malformed headers can also be tried on requests
        // from a signed-in player.
        var login = await (await http.PostAsJsonAsync("/api/auth/custom-id", new LoginWithCustomIdRequest("roadvane", "dev-" + Guid.NewGuid(), true, null)))
            .Content.ReadFromJsonAsync<LoginResult>();
        var failures = await HostileRequestTests.MalformedHeaderProblemsAsync(http, factory.Services, login!.SessionTicket);
        // An empty list means success. Otherwise the message shows the first 30 problems, which
        // keeps a broad failure readable.
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(30)));
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
