using System.Net.Http.Json;

namespace Roadvane.Desktop.Tests;

public class BackendConnectionTests
{
    private static Func<string, string?> Env(string? url) => name => name == BackendConnection.UrlVariable ? url : null;

    [Theory]
    [InlineData(null, null, null)]
    [InlineData(null, "  ", null)]
    [InlineData(null, "https://play.example.com/game", "https://play.example.com/game/")]
    [InlineData("http://10.0.0.5:5080", "https://play.example.com/", "http://10.0.0.5:5080/")]
    public void The_command_line_wins_over_the_environment_and_nothing_means_the_built_in_backend(string? flag, string? env, string? expected)
    {
        Assert.Equal(expected, BackendConnection.RemoteAddress(flag, Env(env))?.AbsoluteUri);
    }

    [Theory]
    [InlineData("localhost:5080")]
    [InlineData("ftp://example.com/")]
    [InlineData("/relative/path")]
    public void An_address_that_is_not_http_is_refused(string url)
    {
        Assert.Throws<ArgumentException>(() => BackendConnection.RemoteAddress(url, Env(null)));
    }

    [Fact]
    public void The_backend_flag_is_read_from_the_command_line()
    {
        var (options, error) = CommandLineOptions.Parse(["--backend", "https://play.example.com/"]);
        Assert.Null(error);
        Assert.Equal("https://play.example.com/", options!.BackendUrl);
        Assert.NotNull(CommandLineOptions.Parse(["--backend"]).Error);
    }

    [Fact]
    public async Task Without_an_address_the_backend_runs_in_process_with_its_database_in_the_data_folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "roadvane-desktop-tests", Guid.NewGuid().ToString("N"));
        try
        {
            await using (var connection = await BackendConnection.OpenAsync(null, folder))
            {
                Assert.True(connection.IsEmbedded);
                Assert.True(connection.Address!.IsLoopback);
                using var http = new HttpClient { BaseAddress = connection.Address };
                var health = await http.GetFromJsonAsync<Dictionary<string, string>>("health");
                Assert.Equal("ok", health!["status"]);
            }
            Assert.True(File.Exists(Path.Combine(folder, "roadvane-backend.db")));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
