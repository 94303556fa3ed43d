/*
 * Drives SqliteFileGuard against real SQLite files in a temp folder that lives as long as one
 * test. A test builds a store with MakeStore, takes backups through one guard, spoils the file
 * with Break, then lets a fresh guard run Check and reads both its report and the balance left on
 * disk. The account's vc value tells which copy was restored, since it is changed between backups.
 * Time comes from the shared ManualClock, so backup times and their order are exact.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Roadvane.Backend.Storage;

namespace Roadvane.Backend.Tests;

/// <summary>The player's money database on their own disk: checked before it opens, damage set aside and the newest good backup restored.</summary>
public sealed class SqliteFileGuardTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("roadvane-guard-").FullName;
    private readonly ManualClock _clock = new();

    public void Dispose()
    {
        // Pooled connections keep their file handles open, and on Windows an open file would make
        // the folder delete fail.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    private string DbPath => Path.Combine(_folder, "roadvane-backend.db");

    /// <summary>
    /// Every call builds a new guard that shares only the path and the clock with earlier ones, so
    /// Check has to find the backups on disk, as after a restart of the program.
    /// </summary>
    private SqliteFileGuard Guard() => new(DbPath, NullLogger.Instance, time: _clock);

    private void Execute(string sql, string? path = null)
    {
        // Without pooling the file is closed as soon as the connection is disposed, so the test
        // can overwrite or delete it straight afterwards.
        using var connection = new SqliteConnection($"Data Source={path ?? DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private long Balance()
    {
        // Read-only mode makes a missing database an error, where the default mode would quietly
        // create an empty one.
        using var connection = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT vc FROM accounts WHERE id = 'A1'";
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>A store in WAL mode with a few hundred rows, so that half of it is a real half.</summary>
    private void MakeStore(int vc)
    {
        // The recursive query adds 400 notes of 200 digits each, about 80,000 bytes, so half the
        // file is still far longer than SQLite's 100-byte header. Closing the only connection
        // writes the log back into the main file, which then holds these rows when Break cuts it.
        Execute("PRAGMA journal_mode=WAL; CREATE TABLE accounts (id TEXT PRIMARY KEY, vc INTEGER NOT NULL); " +
                "CREATE TABLE ledger (id INTEGER PRIMARY KEY, note TEXT); " +
                $"INSERT INTO accounts VALUES ('A1', {vc}); " +
                "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 400) INSERT INTO ledger (note) SELECT printf('%0200d', i) FROM n;");
    }

    public enum Damage { RandomBytes, TruncatedToHalf, Empty, AFolder, Deleted }

    /// <summary>
    /// Returns the bytes now at DbPath, to compare with the file set aside, or null where no file
    /// is left to read.
    /// </summary>
    private byte[]? Break(Damage damage)
    {
        SqliteConnection.ClearAllPools();
        switch (damage)
        {
            case Damage.RandomBytes:
                var noise = new byte[8192];
                // The fixed seed gives the same noise on each run.
                new Random(7).NextBytes(noise);
                File.WriteAllBytes(DbPath, noise);
                return noise;
            case Damage.TruncatedToHalf:
                var bytes = File.ReadAllBytes(DbPath);
                File.WriteAllBytes(DbPath, bytes[..(bytes.Length / 2)]);
                return bytes[..(bytes.Length / 2)];
            case Damage.Empty:
                File.WriteAllBytes(DbPath, []);
                return [];
            case Damage.AFolder:
                // A folder cannot be created while a file of the same name exists, so the store
                // goes first.
                File.Delete(DbPath);
                Directory.CreateDirectory(DbPath);
                return null;
            default:
                File.Delete(DbPath);
                return null;
        }
    }

    /// <summary>
    /// The balance goes 100, 700, 900 with a backup after each of the first two, so only a restore
    /// from the second backup gives 700: 100 would mean the older one, 900 that the damaged store
    /// was read.
    /// </summary>
    [Theory]
    [InlineData(Damage.RandomBytes, "cannot be opened")]
    [InlineData(Damage.TruncatedToHalf, "")]
    [InlineData(Damage.Empty, "is empty")]
    [InlineData(Damage.AFolder, "is a folder")]
    [InlineData(Damage.Deleted, "is missing")]
    public void A_damaged_store_is_set_aside_and_the_newest_good_backup_restored(Damage damage, string problem)
    {
        MakeStore(vc: 100);
        var guard = Guard();
        Assert.NotNull(guard.Backup());
        Execute("UPDATE accounts SET vc = 700");
        // Puts five minutes between the two backups, so that newest has a plain meaning.
        _clock.Advance(TimeSpan.FromMinutes(5));
        var newest = guard.Backup()!;
        Execute("UPDATE accounts SET vc = 900"); // after the last backup: lost with the damage
        var damaged = Break(damage);

        var report = Guard().Check();

        Assert.Equal(SqliteFileOutcome.Restored, report.Outcome);
        Assert.Contains(problem, report.Problem);
        Assert.Equal(newest, report.RestoredFrom);
        // The clock has not moved since the second backup, so the present time is also that
        // backup's time.
        Assert.Equal(_clock.GetUtcNow().UtcDateTime, report.BackupTimeUtc);
        Assert.Equal(700, Balance());
        if (damaged != null) Assert.Equal(damaged, File.ReadAllBytes(report.SetAsidePath!));
        if (damage == Damage.AFolder) Assert.True(Directory.Exists(report.SetAsidePath));
        // A second check must accept the restored file and not restore again.
        Assert.Equal(SqliteFileOutcome.Sound, Guard().Check().Outcome);
    }

    [Fact]
    public void A_truncated_store_fails_the_check_even_where_its_header_is_whole()
    {
        MakeStore(vc: 100);
        var guard = Guard();
        guard.Backup();
        Break(Damage.TruncatedToHalf);

        var report = Guard().Check();

        Assert.Equal(SqliteFileOutcome.Restored, report.Outcome);
        // The damaged file stays beside the store, under the store's own name with a suffix.
        Assert.StartsWith(DbPath + ".corrupt-", report.SetAsidePath);
        Assert.Equal(100, Balance());
    }

    [Fact]
    public void A_damaged_backup_is_passed_over_for_an_older_good_one()
    {
        MakeStore(vc: 250);
        var guard = Guard();
        guard.Backup();
        _clock.Advance(TimeSpan.FromMinutes(1));
        var broken = guard.Backup()!;
        // The first 4096 bytes include the whole SQLite header, so this backup still looks like a
        // database at its start and only its later content is gone.
        File.WriteAllBytes(broken, File.ReadAllBytes(broken)[..4096]);
        Break(Damage.RandomBytes);

        var report = Guard().Check();

        Assert.Equal(SqliteFileOutcome.Restored, report.Outcome);
        // Both backups hold 250, so the balance alone could not show which was used; this line
        // does.
        Assert.NotEqual(broken, report.RestoredFrom);
        Assert.Equal(250, Balance());
    }

    [Fact]
    public void Without_a_backup_a_damaged_store_is_set_aside_and_a_new_or_empty_one_is_sound()
    {
        // The three checks share one path and no backup is ever made, so the outcome depends only
        // on what lies there: nothing, an empty file, then foreign text. An empty file counts as
        // damage only where a backup exists, as in the theory above.
        Assert.Equal(SqliteFileOutcome.Sound, Guard().Check().Outcome); // a first start: no file yet
        File.WriteAllBytes(DbPath, []);
        Assert.Equal(SqliteFileOutcome.Sound, Guard().Check().Outcome); // empty and nothing to restore: a new store

        File.WriteAllText(DbPath, "this is not a database, but it is all the player had");
        var report = Guard().Check();

        Assert.Equal(SqliteFileOutcome.SetAsideWithoutBackup, report.Outcome);
        // The path must be free again, so that a new store can be created there.
        Assert.False(File.Exists(DbPath));
        Assert.Equal("this is not a database, but it is all the player had", File.ReadAllText(report.SetAsidePath!));
    }

    [Fact]
    public void Only_the_newest_three_backups_are_kept_and_the_wal_goes_aside_with_its_store()
    {
        MakeStore(vc: 1);
        var guard = Guard();
        var made = new List<string>();
        // The backups are made at 20:00:00 up to 20:00:04, one second apart.
        for (int i = 0; i < 5; i++)
        {
            made.Add(guard.Backup()!);
            _clock.Advance(TimeSpan.FromSeconds(1));
        }

        // Indexes 2, 3 and 4 are the last three made, and Backups lists the newest first.
        // AsEnumerable selects the LINQ Reverse, because the list's own Reverse works in place and
        // returns nothing.
        Assert.Equal(made[2..].AsEnumerable().Reverse(), guard.Backups);
        Assert.Empty(Directory.GetFiles(guard.BackupFolder, "*.tmp"));

        // A log left at this name would be taken by SQLite for the restored store's own, so it has
        // to move along with the damaged file.
        File.WriteAllText(DbPath + "-wal", "a log that belongs to the damaged file only");
        // These bytes are all zero, so the file is not empty yet lacks the SQLite header.
        File.WriteAllBytes(DbPath, new byte[4096]);
        var report = Guard().Check();
        Assert.Equal(SqliteFileOutcome.Restored, report.Outcome);
        Assert.False(File.Exists(DbPath + "-wal"));
        Assert.True(File.Exists(report.SetAsidePath + "-wal"));
        Assert.Equal(1, Balance());
    }

    private sealed class ManualClock : TimeProvider
    {
        /// <summary>
        /// A fixed start makes backup times repeatable; time moves only through Advance.
        /// </summary>
        private DateTimeOffset _now = new(2026, 12, 24, 20, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => _now;
        public void Advance(TimeSpan by) => _now += by;
    }
}
