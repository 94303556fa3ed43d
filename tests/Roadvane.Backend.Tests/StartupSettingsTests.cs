/*
 * Checks how the backend refuses to start, mostly by running it as a child process through
 * StandaloneServer and comparing its error lines and exit code. Bad settings and missing content
 * files must end with one exit code, a port already taken with another. One test starts the server
 * with its address given in up to three places and finds out which one it listens on. The last
 * test calls BackendHost inside the test process, where the same faults arrive as a
 * BackendStartException.
 */
using System.Net;
using System.Net.Sockets;
using Roadvane.Backend.Hosting;

namespace Roadvane.Backend.Tests;

/// <summary>The settings are checked before anything starts: each fault is one line and an exit code, never a stack trace.</summary>
public class StartupSettingsTests
{
    /// <summary>
    /// Stands before each line the server writes to its error stream. The tables below leave it
    /// out, and so do the Problems of the exception in the last test.
    /// </summary>
    const string Prefix = "roadvane-backend: cannot start: ";

    /// <summary>Variables ("Key=value;Key=value") and the lines the server must print for them, in order.</summary>
    public static TheoryData<string, string[]> BadSettings => new()
    {
        { "Auth__SessionHours=abc", ["Auth:SessionHours must be a whole number; \"abc\" is not."] },
        { "Auth__SessionHours=-5", ["Auth:SessionHours must be a whole number from 1 to 8760."] },
        {
            "Auth__SessionHours=-5;Auth__PlatformCodeSecret=12345",
            [
                "Auth:SessionHours must be a whole number from 1 to 8760.",
                "Auth:PlatformCodeSecret must be at least 32 characters long, or empty to turn the platform sign-in off.",
            ]
        },
        { "Auth__MaxSessionsPerAccount=0", ["Auth:MaxSessionsPerAccount must be a whole number from 1 to 1000."] },
        { "Operator__Key=short-key", ["Operator:Key must be at least 32 characters long, or empty to turn the operator endpoints off."] },
        { "Storage__Provider=Mongo", ["Storage:Provider \"Mongo\" is not known; use \"Sqlite\" or \"Postgres\"."] },
        { "Storage__Provider=Postgres;Storage__ConnectionString=", ["Storage:ConnectionString is required for the Postgres provider."] },
        { "RateLimits__Routes__purchase=0", ["RateLimits:Routes:purchase must be at least 1."] },
        { "Economy__MaxAmountPerRequest=ten", ["Economy:MaxAmountPerRequest must be a whole number; \"ten\" is not."] },
        { "RemoteConfig__AllowLogin=maybe", ["RemoteConfig:AllowLogin must be true or false; \"maybe\" is not."] },
        { "Logging__LogLevel__Default=loud", ["Logging:LogLevel:Default must be one of Trace, Debug, Information, Warning, Error, Critical, None; \"loud\" is not."] },
        { "Rewards__VideosPerDay=0", ["Rewards:VideosPerDay must be a whole number from 1 to 2147483647."] },
        { "Rewards__VideoSeconds=-1", ["Rewards:VideoSeconds must be a number from 0 to 3600."] },
        { "Proxy__KnownProxies=10.0.0.5;Proxy__KnownNetworks=10.0.0.0/33", ["Proxy:KnownNetworks holds \"10.0.0.0/33\", which is not a network such as 10.0.0.0/8."] },
    };

    /// <summary>
    /// Each row starts a server of its own, with the row's variables added to the environment the
    /// child inherits.
    /// </summary>
    [Theory, MemberData(nameof(BadSettings))]
    public async Task A_bad_setting_stops_the_server_with_one_line_per_fault(string variables, string[] lines)
    {
        // The limit of 2 splits at the first equals sign only and keeps an empty value:
        // "Storage__ConnectionString=" becomes that key with an empty string. The double
        // underscore is how .NET configuration spells the colon in variable names. A key given
        // twice in one row would make ToDictionary throw.
        var environment = variables.Split(';').Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);
        // Were the check to let it through, it must not take the default port of a server running here.
        environment["ASPNETCORE_URLS"] = "http://127.0.0.1:0";

        var exit = await StandaloneServer.RunToExitAsync(environment);

        // The whole sequence is compared, so a missing, additional or reordered line fails. The
        // row with SessionHours -5 and a five-character secret proves that checking goes on after
        // the first fault.
        Assert.Equal(lines.Select(l => Prefix + l), exit.ErrorLines);
        Assert.Equal(BackendStartException.BadSettingsExitCode, exit.Code);
        // Stack trace frames begin with this text. The error stream is already pinned exactly
        // above, so only the standard output needs the search.
        Assert.DoesNotContain("   at ", exit.Output);
    }

    /// <summary>
    /// The settings themselves are well formed; the file each one points to is what cannot be read.
    /// The message is not pinned in full, only its prefix and the path the operator has to look
    /// for.
    /// </summary>
    [Theory]
    [InlineData("Economy__CatalogPath", "/nowhere/catalog.json")]
    [InlineData("Rewards__LevelsPath", "/nowhere/levels.json")]
    [InlineData("Rewards__FloorsPath", "/nowhere/floors.json")]
    public async Task A_broken_content_file_stops_the_server_with_its_file_named(string setting, string path)
    {
        // Port 0 lets the system choose, so a server that did start would not collide with
        // another.
        var exit = await StandaloneServer.RunToExitAsync(new Dictionary<string, string>
        {
            ["ASPNETCORE_URLS"] = "http://127.0.0.1:0",
            [setting] = path,
        });

        // Single fails on no line as well as on several, and hands back the one it found.
        var line = Assert.Single(exit.ErrorLines);
        Assert.StartsWith(Prefix, line);
        Assert.Contains(path, line);
        Assert.Equal(BackendStartException.BadSettingsExitCode, exit.Code);
    }

    [Fact]
    public async Task A_port_in_use_stops_the_server_with_one_line_and_exit_1()
    {
        // The listener holds its port until the test ends, so the server cannot bind to it at any
        // moment of its start.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        // The system picks the number when the listener starts, so it can be read only after
        // Start.
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;

        var exit = await StandaloneServer.RunToExitAsync(new Dictionary<string, string> { ["ASPNETCORE_URLS"] = $"http://127.0.0.1:{port}" });

        Assert.Equal(
            $"{Prefix}The server cannot listen (--urls, ASPNETCORE_URLS): Failed to bind to address http://127.0.0.1:{port}: address already in use.",
            Assert.Single(exit.ErrorLines));
        // This code differs in meaning from the one for bad settings: the configuration is valid,
        // but something it needs is not available.
        Assert.Equal(BackendStartException.NotAvailableExitCode, exit.Code);
        Assert.DoesNotContain("   at ", exit.Output);
        // The console logger marks error entries this way, so the fault must not be reported a
        // second time through the log.
        Assert.DoesNotContain("fail:", exit.Output);
    }

    /// <summary>
    /// Each value adds one source to those before it, and the lower ones stay set, so the winner
    /// has to override them.
    /// </summary>
    public enum Given { FileOnly, FileAndEnvironment, FileEnvironmentAndCommandLine }

    [Theory]
    [InlineData(Given.FileOnly, "file")]
    [InlineData(Given.FileAndEnvironment, "environment")]
    [InlineData(Given.FileEnvironmentAndCommandLine, "command line")]
    public async Task The_listening_address_comes_from_the_command_line_then_ASPNETCORE_URLS_then_the_settings_file(Given given, string winner)
    {
        // The keys are the winner names of the rows above, so ports[winner] is the address that
        // must answer.
        var ports = new Dictionary<string, int> { ["file"] = LoopbackPort.Free(), ["environment"] = LoopbackPort.Free(), ["command line"] = LoopbackPort.Free() };
        // With two dollar signs the single braces are plain JSON and only the double ones insert
        // the port. This text replaces the shipped settings file.
        var folder = StandaloneServer.NewFolder($$"""{ "Urls": "http://127.0.0.1:{{ports["file"]}}" }""");
        var environment = new Dictionary<string, string>();
        // When this is not set, StandaloneServer also removes an inherited value, so the file-only
        // row really has only the file.
        if (given != Given.FileOnly) environment["ASPNETCORE_URLS"] = $"http://127.0.0.1:{ports["environment"]}";
        string[] args = given == Given.FileEnvironmentAndCommandLine ? [$"--urls=http://127.0.0.1:{ports["command line"]}"] : [];

        using var server = StandaloneServer.Start(environment, args, folder);
        // Must come before the checks on the other ports: until the server is up, those would be
        // refused whatever it is going to listen on.
        await server.WaitUntilServingAsync(new Uri($"http://127.0.0.1:{ports[winner]}/"));

        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        // A refused connection raises HttpRequestException, while a timeout would raise another
        // type and fail the test. The server must listen on the winner alone, not on the other
        // addresses as well.
        foreach (var (source, port) in ports.Where(p => p.Key != winner))
            await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync($"http://127.0.0.1:{port}/health"));
    }

    [Fact]
    public async Task The_game_hosting_the_backend_gets_each_refused_start_as_an_exception_and_can_start_it_again()
    {
        // The three starts below share this folder, so anything a refused start left in it would
        // meet the next one.
        var folder = Path.Combine(Path.GetTempPath(), "roadvane-backend-tests", Guid.NewGuid().ToString("N"));
        // Settings passed in code use the colon form of the key, and the problem text equals the
        // one the table expects for the variable.
        var bad = await Assert.ThrowsAsync<BackendStartException>(() => BackendHost.StartAsync(new BackendHostOptions
        {
            DataFolder = folder,
            Settings = new Dictionary<string, string?> { ["Auth:SessionHours"] = "abc" },
        }));
        Assert.Equal(["Auth:SessionHours must be a whole number; \"abc\" is not."], bad.Problems);

        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var busy = await Assert.ThrowsAsync<BackendStartException>(() =>
            BackendHost.StartAsync(new BackendHostOptions { DataFolder = folder, Port = ((IPEndPoint)taken.LocalEndpoint).Port }));
        // Only part of the message is compared here; the exit code is the same one the standalone
        // server ends with.
        Assert.Contains("address already in use", busy.Message);
        Assert.Equal(BackendStartException.NotAvailableExitCode, busy.ExitCode);

        // Neither left the database or a port behind.
        await using var running = await BackendHost.StartAsync(new BackendHostOptions { DataFolder = folder });
        using var http = new HttpClient { BaseAddress = running.BaseAddress };
        Assert.True((await http.GetAsync("health")).IsSuccessStatusCode);
    }
}
