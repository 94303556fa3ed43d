namespace Roadvane.Tests.Menu;

/// <summary>A wall clock a test sets and turns, forward or back.</summary>
public sealed class ManualClock(DateTime utcNow) : TimeProvider
{
    public DateTime Now { get; set; } = utcNow;

    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(Now, DateTimeKind.Utc));
}
