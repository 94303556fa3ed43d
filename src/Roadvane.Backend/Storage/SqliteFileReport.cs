namespace Roadvane.Backend.Storage;

/// <summary>What <see cref="SqliteFileGuard.Check"/> found and did.</summary>
public enum SqliteFileOutcome
{
    /// <summary>The file passed the check (or is new); nothing was touched.</summary>
    Sound,

    /// <summary>The file was damaged: it was set aside and the newest good backup put in its place.</summary>
    Restored,

    /// <summary>The file was damaged and set aside, and no backup could be used: the store starts empty.</summary>
    SetAsideWithoutBackup,

    /// <summary>The file was damaged but could not be set aside; the store is left as it is.</summary>
    Unusable,
}

/// <param name="Outcome">What was done.</param>
/// <param name="Problem">What was wrong with the file; null when it was sound.</param>
/// <param name="SetAsidePath">Where the damaged file now is.</param>
/// <param name="RestoredFrom">The backup put in its place.</param>
/// <param name="BackupTimeUtc">When that backup was made.</param>
public sealed record SqliteFileReport(
    SqliteFileOutcome Outcome,
    string? Problem = null,
    string? SetAsidePath = null,
    string? RestoredFrom = null,
    DateTime? BackupTimeUtc = null)
{
    public static readonly SqliteFileReport Sound = new(SqliteFileOutcome.Sound);
}
