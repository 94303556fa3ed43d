namespace Roadvane.Backend.Tests;

/// <summary>The server's clock in a test: it runs with the system clock from where the test has moved it.</summary>
public sealed class MovableClock : TimeProvider
{
    long _offsetTicks;

    public override DateTimeOffset GetUtcNow() => base.GetUtcNow().AddTicks(Interlocked.Read(ref _offsetTicks));

    public void Advance(TimeSpan by) => Interlocked.Add(ref _offsetTicks, by.Ticks);
}
