using Roadvane.Services;

namespace Roadvane.Menu;

/// <summary>
/// The wait of a reward the player may take once per period (the daily gift, the free spin), kept as two
/// wall-clock moments in UTC: when the next one is due and when the last one was taken. A stored moment
/// that cannot be read counts as absent, so a damaged value makes the reward available rather than
/// locking it. A clock set back before the last claim gives nothing: the wait then lasts until the
/// moment that was due (the clock has to come back to it), so turning the clock back and forth never
/// pays twice.
/// </summary>
public sealed class RewardTimer(UtcTimeSetting next, UtcTimeSetting lastClaim, double hours, TimeProvider clock)
{
    public TimeSpan Period => TimeSpan.FromHours(hours);

    private DateTime Now => clock.GetUtcNow().UtcDateTime;

    /// <summary>Whole seconds (truncated) until the reward may be taken; 0 when it may be taken now.</summary>
    public long SecondsLeft()
    {
        var now = Now;
        var due = next.Value;
        if (lastClaim.Value is { } last && now < last)
            due = due is { } d && d > last ? d : last + Period;   // the clock went back past the last claim
        if (due is not { } at) return 0;
        return Math.Max(0, (long)(at - now).TotalSeconds);
    }

    /// <summary>Records a reward taken now: the last claim is now and the next is due one period later.</summary>
    public void Claimed()
    {
        var now = Now;
        lastClaim.Value = now;
        next.Value = now + Period;
    }

    /// <summary>The time left as hours, minutes and seconds of two digits at least: "03 : 05 : 09".</summary>
    public static string Format(long seconds) => $"{seconds / 3600:D2} : {seconds % 3600 / 60:D2} : {seconds % 60:D2}";
}
