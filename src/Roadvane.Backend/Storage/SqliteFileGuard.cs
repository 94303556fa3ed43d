using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Roadvane.Backend.Storage;

/// <summary>
/// Keeps a single-file SQLite store safe from damage on the player's own machine. Before the store
/// opens, <see cref="Check"/> runs SQLite's quick integrity check; a file that fails it, cannot be
/// opened, or is empty (or gone) while backups exist is moved aside as "…corrupt-{UTC time}" with its
/// WAL and shared-memory files (a WAL replayed onto another file would damage it), and the newest
/// backup that passes the check is copied into its place. <see cref="Backup"/> writes a consistent copy
/// (VACUUM INTO) into the backup folder, checks it, and keeps the newest <see cref="KeptBackups"/>.
/// Nothing is ever deleted except older backups.
/// </summary>
public sealed class SqliteFileGuard
{
    public const int KeptBackups = 3;
    public const string BackupFolderName = "backups";
    private const string TimeFormat = "yyyyMMdd'T'HHmmssfff'Z'";
    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    private readonly ILogger _log;
    private readonly TimeProvider _time;

    /// <param name="databasePath">The store's file.</param>
    /// <param name="log">Where findings go (the game's log).</param>
    /// <param name="backupFolder">Where backups live; "backups" beside the file unless given.</param>
    /// <param name="time">The clock of the names of backups and set-aside files.</param>
    public SqliteFileGuard(string databasePath, ILogger log, string? backupFolder = null, TimeProvider? time = null)
    {
        DatabasePath = Path.GetFullPath(databasePath);
        BackupFolder = backupFolder ?? Path.Combine(Path.GetDirectoryName(DatabasePath)!, BackupFolderName);
        _log = log;
        _time = time ?? TimeProvider.System;
    }

    public string DatabasePath { get; }
    public string BackupFolder { get; }

    private string BackupPrefix => Path.GetFileNameWithoutExtension(DatabasePath) + "-";

    /// <summary>The backups, newest first.</summary>
    public IReadOnlyList<string> Backups =>
        Directory.Exists(BackupFolder)
            ? Directory.GetFiles(BackupFolder, BackupPrefix + "*.db").Order(StringComparer.Ordinal).Reverse().ToArray()
            : [];

    /// <summary>Checks the store's file before it is opened, and sets a damaged one aside and restores the newest good backup.</summary>
    public SqliteFileReport Check()
    {
        var backups = Backups;
        var problem = Problem(DatabasePath, lostIfEmpty: backups.Count > 0);
        if (problem == null) return SqliteFileReport.Sound;
        _log.LogError("The game's database '{Path}' cannot be used: it {Problem}", DatabasePath, problem);

        var aside = SetAside();
        if (aside == null) return new SqliteFileReport(SqliteFileOutcome.Unusable, problem);
        foreach (var backup in backups)
        {
            if (Problem(backup, lostIfEmpty: true) is { } bad)
            {
                _log.LogWarning("Backup '{Backup}' cannot be used either: it {Problem}", backup, bad);
                continue;
            }
            try
            {
                var tmp = DatabasePath + ".restoring";
                File.Copy(backup, tmp, overwrite: true);
                File.Move(tmp, DatabasePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.LogError(e, "Backup '{Backup}' could not be copied to '{Path}'", backup, DatabasePath);
                continue;
            }
            var made = BackupTime(backup);
            _log.LogWarning("Restored the game's database from the backup '{Backup}' of {Time:u}; the damaged one is kept as '{Aside}'", backup, made, aside);
            return new SqliteFileReport(SqliteFileOutcome.Restored, problem, aside, backup, made);
        }
        _log.LogError("No backup of the game's database could be used; it starts empty, the damaged one is kept as '{Aside}'", aside);
        return new SqliteFileReport(SqliteFileOutcome.SetAsideWithoutBackup, problem, aside);
    }

    /// <summary>Writes a new backup of the store and keeps the newest <see cref="KeptBackups"/>; the new backup's path, or null (logged) when none could be made.</summary>
    public string? Backup()
    {
        if (!File.Exists(DatabasePath) || new FileInfo(DatabasePath).Length == 0) return null;
        var path = Path.Combine(BackupFolder, BackupPrefix + Stamp() + ".db");
        var tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(BackupFolder);
            File.Delete(tmp);
            using (var connection = Open(DatabasePath))
            using (var vacuum = connection.CreateCommand())
            {
                vacuum.CommandText = "VACUUM INTO @path";
                vacuum.Parameters.AddWithValue("@path", tmp);
                vacuum.ExecuteNonQuery();
            }
            if (Problem(tmp, lostIfEmpty: true) is { } bad) throw new InvalidDataException("the copy " + bad);
            File.Move(tmp, path);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            TryDelete(tmp);
            _log.LogWarning(e, "No backup of the game's database could be made in '{Folder}': {Reason}", BackupFolder, e.Message);
            return null;
        }
        foreach (var old in Backups.Skip(KeptBackups)) TryDelete(old);
        return path;
    }

    /// <summary>What is wrong with the file at <paramref name="path"/>; null when it passes the quick check or is new.</summary>
    /// <remarks>
    /// Opening a file lets SQLite replay and then delete its WAL, which on a damaged file would destroy
    /// what is left to rescue; so the check runs on a copy of the file and its companions when there is
    /// room for one, and the originals stay exactly as they were.
    /// </remarks>
    private static string? Problem(string path, bool lostIfEmpty)
    {
        if (Directory.Exists(path)) return "is a folder";
        if (!File.Exists(path)) return lostIfEmpty ? "is missing" : null;
        if (new FileInfo(path).Length == 0) return lostIfEmpty ? "is empty" : null;
        var copy = CopyForCheck(path);
        try
        {
            return QuickCheck(copy ?? path);
        }
        finally
        {
            if (copy != null)
            {
                SqliteConnection.ClearAllPools();
                try { Directory.Delete(Path.GetDirectoryName(copy)!, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    private static string? QuickCheck(string path)
    {
        try
        {
            using var connection = Open(path);
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            var findings = new List<string>();
            using (var reader = check.ExecuteReader())
                while (reader.Read() && findings.Count < 5) findings.Add(reader.GetString(0));
            return findings is ["ok"] ? null : "fails the integrity check (" + string.Join("; ", findings) + ")";
        }
        catch (SqliteException e)
        {
            return "cannot be opened (" + e.Message + ")";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be read (" + e.Message + ")";
        }
    }

    /// <summary>The file and its companions copied into a folder of their own beside it; null when they could not be copied (a full disk: the check then runs in place).</summary>
    private static string? CopyForCheck(string path)
    {
        var folder = path + ".check";
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            Directory.CreateDirectory(folder);
            var copy = Path.Combine(folder, Path.GetFileName(path));
            File.Copy(path, copy);
            foreach (var suffix in Companions)
                if (File.Exists(path + suffix)) File.Copy(path + suffix, copy + suffix);
            return copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return null;
        }
    }

    /// <summary>Moves the file and its companions aside under one time stamp; the new path of the file, or null when it could not be moved.</summary>
    private string? SetAside()
    {
        var aside = DatabasePath + ".corrupt-" + Stamp();
        try
        {
            if (Directory.Exists(DatabasePath)) Directory.Move(DatabasePath, aside);
            else if (File.Exists(DatabasePath)) File.Move(DatabasePath, aside);
            foreach (var suffix in Companions)
                if (File.Exists(DatabasePath + suffix)) File.Move(DatabasePath + suffix, aside + suffix);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogError(e, "The damaged database '{Path}' could not be moved aside", DatabasePath);
            return null;
        }
    }

    private static SqliteConnection Open(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }

    private string Stamp() => _time.GetUtcNow().UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture);

    private DateTime BackupTime(string backup)
    {
        var stamp = Path.GetFileNameWithoutExtension(backup)[BackupPrefix.Length..];
        return DateTime.TryParseExact(stamp, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time)
            ? time
            : File.GetLastWriteTimeUtc(backup);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
