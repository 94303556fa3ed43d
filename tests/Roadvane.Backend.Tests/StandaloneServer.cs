using System.Diagnostics;

namespace Roadvane.Backend.Tests;

/// <summary>
/// The standalone server (Program) as a child process, run from this test's output folder in a working
/// folder of its own that holds the shipped appsettings.json, so its exit code and its terminal are the
/// operator's. The variables that place it (ASPNETCORE_URLS ...) are cleared unless given.
/// </summary>
public sealed class StandaloneServer : IDisposable
{
    public static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(60);

    public sealed record Exit(int Code, string Output, string Errors)
    {
        public string[] ErrorLines => Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    readonly Process _process;
    readonly Task<string> _output;
    readonly Task<string> _errors;
    public string Folder { get; }

    StandaloneServer(Process process, string folder)
    {
        _process = process;
        Folder = folder;
        _output = process.StandardOutput.ReadToEndAsync();
        _errors = process.StandardError.ReadToEndAsync();
    }

    /// <summary>A new working folder with the shipped appsettings.json; <paramref name="settingsFile"/> replaces it when given.</summary>
    public static string NewFolder(string? settingsFile = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "roadvane-backend-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var target = Path.Combine(folder, "appsettings.json");
        if (settingsFile != null) File.WriteAllText(target, settingsFile);
        else File.Copy(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), target);
        return folder;
    }

    public static StandaloneServer Start(IReadOnlyDictionary<string, string> environment, IEnumerable<string>? args = null, string? folder = null)
    {
        folder ??= NewFolder();
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Roadvane.Backend.dll"));
        foreach (var a in args ?? []) psi.ArgumentList.Add(a);
        foreach (var name in new[] { "ASPNETCORE_URLS", "DOTNET_URLS", "ASPNETCORE_HTTP_PORTS", "ASPNETCORE_ENVIRONMENT", "DOTNET_ENVIRONMENT" })
            psi.Environment.Remove(name);
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        return new StandaloneServer(Process.Start(psi)!, folder);
    }

    /// <summary>Runs the server until it exits by itself; one that is still running after the time limit fails the test.</summary>
    public static async Task<Exit> RunToExitAsync(IReadOnlyDictionary<string, string> environment)
    {
        using var server = Start(environment);
        return await server.ExitAsync();
    }

    public async Task<Exit> ExitAsync()
    {
        using var limit = new CancellationTokenSource(TimeLimit);
        try
        {
            await _process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            _process.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException($"the server was still running after {TimeLimit.TotalSeconds} s:\n{await _output}\n{await _errors}");
        }
        return new Exit(_process.ExitCode, await _output, await _errors);
    }

    /// <summary>Waits until GET /health answers on <paramref name="address"/>; the server's output when it exits first or never answers.</summary>
    public async Task WaitUntilServingAsync(Uri address)
    {
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(2) };
        var until = DateTime.UtcNow + TimeLimit;
        while (DateTime.UtcNow < until)
        {
            if (_process.HasExited) break;
            try
            {
                if ((await http.GetAsync("health")).IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            await Task.Delay(100);
        }
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        var exit = await ExitAsync();
        throw new Xunit.Sdk.XunitException($"the server never answered on {address} (exit {exit.Code}):\n{exit.Output}\n{exit.Errors}");
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _process.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
