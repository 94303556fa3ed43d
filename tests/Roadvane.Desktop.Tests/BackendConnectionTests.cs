/*
 * Checks how BackendConnection chooses between a remote and an embedded backend, and what it
 * reports when the embedded one meets damaged files. Opening with a null address starts the
 * backend in process on a real folder, and the tests then talk to it over HTTP. A fault is judged
 * by the connection's Notice, meaning its text id, arguments and FreeDriveOnly flag, and by
 * Address, which is null when no backend could run. Tests that provoke a fault hold a TestGame and
 * announce the error lines with ExpectLogged before opening, as unexpected ones would fail them.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Roadvane.Backend.Storage;
using Roadvane.TestKit;

namespace Roadvane.Desktop.Tests;

public sealed class BackendConnectionTests : IDisposable
{
    private readonly TempFolder _temp = new("roadvane-desktop-");

    public void Dispose()
    {
        // Pooled SQLite connections keep their files open after they are closed, which can block
        // deleting the folder, so the pools are emptied first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        _temp.Dispose();
    }

    /// <summary>
    /// Answers for the one variable only, so the settings of the machine running the tests cannot
    /// leak in.
    /// </summary>
    private static Func<string, string?> Env(string? url) => name => name == BackendConnection.UrlVariable ? url : null;

    /// <summary>
    /// A blank variable counts as unset. The slash added at the end matters for relative requests:
    /// "api/x" against ".../game/" stays below game, while against ".../game" it would replace that
    /// segment.
    /// </summary>
    [Theory]
    [InlineData(null, null, null)]
    [InlineData(null, "  ", null)]
    [InlineData(null, "https://play.example.com/game", "https://play.example.com/game/")]
    [InlineData("http://10.0.0.5:5080", "https://play.example.com/", "http://10.0.0.5:5080/")]
    public void The_command_line_wins_over_the_environment_and_nothing_means_the_built_in_backend(string? flag, string? env, string? expected)
    {
        Assert.Equal(expected, BackendConnection.RemoteAddress(flag, Env(env))?.AbsoluteUri);
    }

    /// <summary>
    /// "localhost:5080" is the tricky row: a URI parser takes "localhost" for the scheme, so it is
    /// an absolute address but not an http one.
    /// </summary>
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
            // The inner block disposes the connection before the file check and the clean-up, so
            // both see a backend that has shut down.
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
            // A file still held open must not turn a passed test into a failed one, so a failed
            // delete is ignored.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    public enum Damage { RandomBytes, TruncatedToHalf, Empty, AFolder }

    // a damaged money database → set aside, the backup of the last quit restored, the balance kept, the player told where the files are
    [Theory]
    [InlineData(Damage.RandomBytes)]
    [InlineData(Damage.TruncatedToHalf)]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.AFolder)]
    public async Task A_damaged_money_database_is_restored_from_the_backup_of_the_last_quit(Damage damage)
    {
        var folder = _temp.File("data");
        using var game = new TestGame();
        game.ExpectLogged("cannot be used: it");
        // The money has to be added inside this block: disposing the connection is the quit whose
        // backup is restored further down.
        await using (var first = await BackendConnection.OpenAsync(null, folder))
        {
            Assert.Null(first.Notice);
            Assert.Equal(2000, await AddMoney(first.Address!, "fc_facebook"));
        }
        var db = Path.Combine(folder, "roadvane-backend.db");
        // Without this a pooled handle could still hold the database file while it is overwritten,
        // or deleted to make room for the folder.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        var original = File.ReadAllBytes(db);
        switch (damage)
        {
            // The fixed seed gives the same garbage in each run, so a failure can be repeated.
            case Damage.RandomBytes: new Random(3).NextBytes(original); File.WriteAllBytes(db, original); break;
            case Damage.TruncatedToHalf: File.WriteAllBytes(db, original[..(original.Length / 2)]); break;
            case Damage.Empty: File.WriteAllBytes(db, []); break;
            case Damage.AFolder: File.Delete(db); Directory.CreateDirectory(db); break;
        }

        await using var second = await BackendConnection.OpenAsync(null, folder);

        Assert.Equal(BackendConnection.RestoredText, second.Notice!.TextId);
        Assert.Equal(folder, second.Notice.Args[1]);
        Assert.False(second.Notice.FreeDriveOnly);
        Assert.Single(Directory.GetFileSystemEntries(folder, "roadvane-backend.db.corrupt-*"));
        // The answer is 4000 only if the first 2000 came back from the backup; a fresh database
        // would give 2000.
        Assert.Equal(2000 + 2000, await AddMoney(second.Address!, "fc_youtube")); // the same account, its money kept
        Assert.InRange(Directory.GetFiles(Path.Combine(folder, SqliteFileGuard.BackupFolderName)).Length, 1, SqliteFileGuard.KeptBackups);
    }

    [Fact]
    public async Task A_database_that_cannot_be_opened_at_all_says_so_instead_of_offering_an_offline_drive()
    {
        var folder = _temp.Path;
        File.WriteAllText(Path.Combine(folder, "backups"), "a file where the backups' folder belongs"); // nothing to restore from
        using var game = new TestGame();
        game.ExpectLogged("cannot be used: it");
        game.ExpectLogged("No backup of the game's database could be used");
        File.WriteAllText(Path.Combine(folder, "roadvane-backend.db"), "not a database");

        await using var connection = await BackendConnection.OpenAsync(null, folder);

        // This text carries the folder as its first argument, while the restored text above has it
        // as the second.
        Assert.Equal((BackendConnection.ResetText, folder), (connection.Notice!.TextId, connection.Notice.Args[0]));
        // The unusable file is moved aside with its content unchanged, not deleted.
        Assert.Equal("not a database", File.ReadAllText(Assert.Single(Directory.GetFiles(folder, "roadvane-backend.db.corrupt-*"))));
    }

    [Fact]
    public async Task A_data_folder_that_cannot_hold_the_database_gives_the_free_drive_with_the_reason_not_an_internet_question()
    {
        var file = _temp.File("data");
        File.WriteAllText(file, "a file where the data folder belongs");
        using var game = new TestGame();
        game.ExpectLogged("cannot be used");

        await using var connection = await BackendConnection.OpenAsync(null, file);

        // No backend runs here, so there is no address, and the notice allows the free drive only.
        Assert.Null(connection.Address);
        Assert.Equal((BackendConnection.FailedText, file, true), (connection.Notice!.TextId, connection.Notice.Args[0], connection.Notice.FreeDriveOnly));
    }

    [Fact]
    public async Task A_broken_catalog_names_its_file_instead_of_blaming_the_saved_game()
    {
        var catalog = _temp.File("catalog.json");
        // The JSON breaks off inside the array, so the catalog exists but cannot be parsed. The
        // data folder itself is healthy, which leaves the catalog as the one cause.
        File.WriteAllText(catalog, """{"items":[""");
        using var game = new TestGame();
        game.ExpectLogged("its catalog is broken");

        await using var connection = await BackendConnection.OpenAsync(null, _temp.Path, new Dictionary<string, string?> { ["Economy:CatalogPath"] = catalog });

        Assert.Null(connection.Address);
        Assert.Equal(BackendConnection.ContentBrokenText, connection.Notice!.TextId);
        Assert.Contains("catalog.json", connection.Notice.Args[0]);
        Assert.True(connection.Notice.FreeDriveOnly);
    }

    /// <summary>Signs in as the one test device and takes a social page's reward (2000); returns the balance.</summary>
    private static async Task<int> AddMoney(Uri address, string socialPage)
    {
        using var http = new HttpClient { BaseAddress = address };
        // The custom id is the same in each call, so the first call creates the account and later
        // ones sign in to it, also after a restore.
        var login = await http.PostAsJsonAsync("api/auth/custom-id", new { titleId = "roadvane", customId = "device-1", createAccount = true });
        login.EnsureSuccessStatusCode();
        var ticket = (await login.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("sessionTicket").GetString();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        var added = await http.PostAsJsonAsync("api/currency/add", new { virtualCurrency = "VC", amount = 2000, reason = "social", reference = socialPage });
        added.EnsureSuccessStatusCode();
        return (await added.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("balance").GetInt32();
    }
}
