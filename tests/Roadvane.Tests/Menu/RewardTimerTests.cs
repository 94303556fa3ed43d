/*
 * Checks the waiting time between two rewards with a clock set by hand, without opening a menu. A
 * timer works on two stored values: the next due moment, which gives the normal wait, and the last
 * claim, which holds the reward back when the clock stands before it, even if the due moment is
 * lost. Tests claim, move the clock and read the seconds left. Timers over the same preferences
 * share this state, so a new one continues from what an earlier one stored.
 */
using Roadvane.Engine;
using Roadvane.Menu;
using Roadvane.Services;

namespace Roadvane.Tests.Menu;

public sealed class RewardTimerTests
{
    /// <summary>
    /// The clock starts at this moment, so a claim is recorded at exactly this time and the offsets
    /// in the tests count from it.
    /// </summary>
    private static readonly DateTime ClaimedAt = new(2026, 3, 14, 9, 30, 0, DateTimeKind.Utc);
    private readonly Preferences _prefs = new();
    private readonly ManualClock _clock = new(ClaimedAt);

    private StoredSettings Settings => StoredSettings.Of(_prefs);
    private RewardTimer Gift(double hours) => new(Settings.GiftTime, Settings.GiftClaimed, hours, _clock);

    // hours of the period, time after the claim in seconds → seconds left
    [Theory]
    [InlineData(12, 0, 12 * 3600)]
    [InlineData(12, 12 * 3600 - 1, 1)]
    [InlineData(12, 12 * 3600, 0)]
    [InlineData(12, 12 * 3600 + 1, 0)]
    [InlineData(24, 24 * 3600 - 1, 1)]
    [InlineData(24, 24 * 3600, 0)]
    [InlineData(24, 3600, 23 * 3600)]
    public void The_reward_comes_back_exactly_one_period_after_the_claim(double hours, int secondsLater, long left)
    {
        var timer = Gift(hours);
        timer.Claimed();
        _clock.Now = ClaimedAt.AddSeconds(secondsLater);
        // Twelve hours are 43200 seconds: after 43199 one second is left, and from 43200 on the
        // answer stays at 0 instead of going negative.
        Assert.Equal(left, timer.SecondsLeft());
    }

    [Fact]
    public void A_claim_stores_the_next_moment_as_utc_ticks_and_the_claim_itself()
    {
        Gift(12).Claimed();
        // The due moment is stored as plain digits, here those of 21:30 on the day of the claim.
        Assert.Equal(ClaimedAt.AddHours(12).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture), _prefs.GetString("#gift_ticks"));
        Assert.Equal(ClaimedAt, Settings.GiftClaimed.Value);
    }

    [Fact]
    public void Nothing_stored_or_a_stored_value_that_is_no_tick_count_means_available_now()
    {
        Assert.Equal(0, Gift(12).SecondsLeft());
        // No claim is stored here, so unreadable text, a fraction, a number too large for a long
        // and a negative one all mean that no wait applies.
        foreach (var junk in new[] { "garbage", "", "12.5", "99999999999999999999999", "-5" })
        {
            _prefs.SetString("#gift_ticks", junk);
            Assert.Equal(0, Gift(12).SecondsLeft());
        }
    }

    [Theory]
    [InlineData(-1)]        // a second before the claim
    [InlineData(-13 * 60)]  // back past the moment the next gift would have been due counted from then
    [InlineData(-24 * 60 * 30)]
    public void A_clock_set_back_before_the_last_claim_gives_no_second_reward(int minutesFromClaim)
    {
        var timer = Gift(12);
        timer.Claimed();
        _clock.Now = ClaimedAt.AddMinutes(minutesFromClaim);
        // The check asks for at least a full period: one minute before the claim, the stored
        // moment is 12 hours and 1 minute away, or 43260 seconds.
        Assert.True(timer.SecondsLeft() >= 12 * 3600, $"{timer.SecondsLeft()} s left");

        // Even when the next moment is lost, the last claim still holds the gift back.
        _prefs.SetString("#gift_ticks", "garbage");
        Assert.True(timer.SecondsLeft() >= 12 * 3600, $"{timer.SecondsLeft()} s left with the next moment lost");
        // With the due moment deleted, only the claim time is left to hold the reward back.
        Settings.GiftTime.Delete();
        Assert.True(timer.SecondsLeft() > 0);
    }

    [Fact]
    public void Turning_the_clock_back_to_a_moment_after_the_claim_only_waits_the_rest()
    {
        var timer = Gift(12);
        timer.Claimed();
        _clock.Now = ClaimedAt.AddHours(20);
        Assert.Equal(0, timer.SecondsLeft());
        // The clock goes back but stays after the claim, so the normal rule applies: 12 - 2 = 10
        // hours are left.
        _clock.Now = ClaimedAt.AddHours(2);
        Assert.Equal(10 * 3600, timer.SecondsLeft());
    }

    /// <summary>
    /// The first case is 11109 seconds. A full day reads as 24 hours and does not roll over to 00.
    /// </summary>
    [Theory]
    [InlineData(3 * 3600 + 5 * 60 + 9, "03 : 05 : 09")]
    [InlineData(12 * 3600 - 1, "11 : 59 : 59")]
    [InlineData(24 * 3600, "24 : 00 : 00")]
    [InlineData(1, "00 : 00 : 01")]
    public void The_countdown_reads_hours_minutes_and_seconds_of_two_digits(long seconds, string shown) =>
        Assert.Equal(shown, RewardTimer.Format(seconds));
}
