/*
 * Plays the prize wheel in the real menu scene with a scripted backend, a clock set by hand and a
 * fake ad network. A spin has a fixed order: the server draws a sector, the page turns the wheel
 * to it, asks for the money and shows a dialog, and only a paid spin starts the 24-hour wait.
 * Answers therefore have to be scripted before the button is clicked. The tests then read the
 * requests the backend received, the stored spin time and the state of the two buttons.
 */
using Roadvane.Engine;
using Roadvane.Platform;
using Roadvane.Services;
using UtilityScripts;

namespace Roadvane.Tests.Menu;

public sealed class SpinpageTests : IDisposable
{
    /// <summary>
    /// The clock starts at this moment, and the hours in the tests count from it.
    /// </summary>
    private static readonly DateTime Now = new(2026, 7, 9, 6, 45, 0, DateTimeKind.Utc);
    private readonly MenuTestGame _menu = new("Spin");
    private readonly ManualClock _clock = new(Now);
    private readonly FakeAdNetwork _ads = new();

    public SpinpageTests()
    {
        Page.clock = _clock;
        Page.ads = _ads;
        // The page has already opened with its own clock and ads, so it is restored once both are
        // replaced and works out its state with the new ones.
        Page.VOnRestore();
    }

    public void Dispose() => _menu.Dispose();

    private Spinpage Page => _menu.PageOf(PageTypes.Spin).GameObject.GetComponent<Spinpage>()!;
    private static string In(string below) => MenuTestGame.PathIn(PageTypes.Spin, "Prnt Content/" + below);
    private StoredSettings Settings => StoredSettings.Of(_menu.Game.Host.Preferences);

    [Fact]
    public void The_sectors_hold_their_amounts_in_wheel_order_and_each_stops_five_turns_plus_its_angle_clockwise()
    {
        // The server names a sector by its number, so the order of this table has to match the
        // labels around the wheel.
        Assert.Equal([100, 2500, 1000, 500, 250, 5000, 2000, 3000], Spinpage.Prizes.Select(p => p.amount));
        for (int i = 0; i < 8; i++)
        {
            Assert.Equal(22.5f + 45 * i, Spinpage.Prizes[i].degree);
            // Eight sectors of 45 degrees each stop at their middle, hence the 22.5. Sector 2 ends
            // at -(1800 + 22.5 + 90) = -1912.5, where 1800 is five full turns and the minus sign
            // means clockwise.
            Assert.Equal(-(1800 + 22.5f + 45 * i), Spinpage.StopAngle(i, 5));
        }
        Assert.Equal(["100$", "2500$", "1000$", "500$", "250$", "5000$", "2000$", "3000$"],
            Enumerable.Range(0, 8).Select(i => _menu.Game.Ui.TextOf(In($"Img Content/Tx Prize {i}"))));
    }

    /// <summary>Spins and answers the money request as told; returns the sector the wheel stopped on.</summary>
    private int Spin(bool paid, string button = "Btn Spin", int sector = 2)
    {
        DrawOnServer(sector);
        // The answer is scripted ahead of the click because the page asks for the money by itself
        // once the draw is in.
        _menu.Backend.RespondWith(nameof(IGameBackend.AddUserVirtualCurrency), paid ? new ModifyCurrencyResult() : new BackendError(2000, "gone"));
        Assert.True(_menu.Game.Ui.Click(In(button)));
        // The dialog comes up after a paid and after a failed spin, so waiting for it covers both
        // outcomes.
        _menu.Game.StepUntil(() => InGameNotification.Instance!.IsShown, 600);
        return Page.LastSector;
    }

    /// <summary>The server draws the sector; the page only turns the wheel to it.</summary>
    private void DrawOnServer(int sector) =>
        _menu.Backend.RespondWith(nameof(IGameBackend.Spin), new SpinResult { SpinId = "spin-" + sector, Sector = sector, Amount = Spinpage.Prizes[sector].amount });

    /// <summary>Drawn rotations of the prize labels: none reads upside down (its baseline never points left), before or after a spin.</summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(6)]
    public void Every_prize_label_reads_upright_at_rest_and_after_a_spin(int drawn)
    {
        // A value of -1 skips the spin, so that case checks the labels at rest.
        if (drawn >= 0) Spin(paid: true, sector: drawn);
        _menu.Game.Step();
        var labels = Enumerable.Range(0, 8).Select(i => _menu.Game.Ui.Find(In($"Img Content/Tx Prize {i}"))).ToHashSet();
        var rotations = _menu.Game.Host.Ui.CollectDrawList().Where(d => labels.Contains(d.Graphic.GameObject))
            .Select(d => (d.Graphic.GetComponent<UiText>()!.Text, d.Rotation)).ToList();
        Assert.Equal(8, rotations.Count);
        // The cosine is 1 for an upright label, 0 at 90 degrees and -1 upside down, so a label may
        // lean up to 90 degrees either way. The small slack lets exactly 90 degrees pass despite
        // rounding.
        Assert.All(rotations, r => Assert.True(MathF.Cos(r.Rotation * MathF.PI / 180) > -0.01f, $"{r.Text} is drawn turned {r.Rotation:0} degrees"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(7)]
    public void A_spin_stops_with_the_servers_sector_under_the_pointer_and_claims_its_amount(int drawn)
    {
        int sector = Spin(paid: true, sector: drawn);
        Assert.Equal(drawn, sector);
        var claim = _menu.Backend.Last(nameof(IGameBackend.AddUserVirtualCurrency)).RequestAs<ModifyCurrencyRequest>();
        // The claim carries the id of the draw it pays out. A free spin names no video session,
        // neither here nor in the draw request.
        Assert.Equal(("spin", "spin-" + drawn, null), (claim.Reason, claim.Reference, claim.VideoSession));
        Assert.Null(_menu.Backend.Last(nameof(IGameBackend.Spin)).RequestAs<SpinRequest>().VideoSession);

        Assert.Equal(Spinpage.StopAngle(sector, 5), Page.WheelAngle, 3);
        // The winning label stands straight above the wheel's centre.
        var label = _menu.Game.Ui.Get<UiRect>(In($"Img Content/Tx Prize {sector}")).AnchoredPosition;
        // Half a unit sideways allows for rounding, and the height condition rules out a label
        // that is straight below the centre.
        Assert.True(MathF.Abs(label.X) < 0.5f && label.Y > 100, $"label at {label}");
        int amount = Spinpage.Prizes[sector].amount;
        Assert.Equal(amount, _menu.Backend.Last(nameof(IGameBackend.AddUserVirtualCurrency)).RequestAs<ModifyCurrencyRequest>().Amount);
        Assert.Equal($"You won {amount}$!", _menu.Game.Ui.TextOf(MenuTestGame.DialogText));
        // The wait counts from the clock's time, which has not moved during the spin, so the
        // countdown shows a full 24 hours.
        Assert.Equal(Now.AddHours(24), Settings.SpinTime.Value);
        Assert.Equal("24 : 00 : 00", _menu.Game.Ui.TextOf(In("Btn Spin/Tx Spin")));
        Assert.False(_menu.Game.Ui.Get<UiButton>(In("Btn Spin")).Interactable);
        _menu.Game.Step();
        Assert.True(_menu.Game.Ui.Get<UiButton>(In("Btn FreeSpin")).Interactable);
    }

    [Fact]
    public void The_wheel_turns_with_easing_slowing_to_its_stop()
    {
        // The steps of Spin are repeated here because Spin itself waits for the dialog, and by
        // then the turn is over and its course can no longer be read.
        DrawOnServer(3);
        _menu.Backend.RespondWith(nameof(IGameBackend.AddUserVirtualCurrency), new ModifyCurrencyResult());
        Assert.True(_menu.Game.Ui.Click(In("Btn Spin")));
        var angles = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            _menu.Game.StepSeconds(0.375f);
            angles.Add(Page.WheelAngle);
        }
        // The angle falls as the wheel turns clockwise, so the earlier reading minus the later one
        // is positive. Eight readings, 0.375 seconds apart, give seven steps.
        var steps = angles.Zip(angles.Skip(1), (a, b) => a - b).ToList();
        Assert.All(steps, s => Assert.True(s >= 0, "always clockwise"));
        // The last step but one has to be less than a quarter of the first; a wheel turning at
        // constant speed would fail this.
        Assert.True(steps[0] > 4 * steps[^2], $"fast first, slow last: {string.Join(", ", steps)}");
        Assert.False(_menu.Game.Ui.Get<UiButton>(In("Btn Spin")).Interactable);
    }

    [Fact]
    public void A_draw_the_server_refuses_turns_nothing_and_pays_nothing()
    {
        _menu.Game.ExpectLogged("Spin is failed not due yet");
        _menu.Backend.RespondWith(nameof(IGameBackend.Spin), new BackendError(1014, "not due yet"));
        Assert.True(_menu.Game.Ui.Click(In("Btn Spin")));
        _menu.Game.StepUntil(() => InGameNotification.Instance!.IsShown, 600);
        Assert.Equal("Something went wrong. Please try again.", _menu.Game.Ui.TextOf(MenuTestGame.DialogText));
        Assert.Equal(0, Page.WheelAngle);
        // A refused draw ends the spin before any money is asked for. The spin time also stays
        // unset, so the refusal does not cost the player the free spin.
        Assert.Empty(_menu.Backend.All(nameof(IGameBackend.AddUserVirtualCurrency)));
        Assert.Null(Settings.SpinTime.Value);
    }

    [Fact]
    public void A_failed_payment_keeps_the_free_spin()
    {
        _menu.Game.ExpectLogged("AddVirtualCurrency Request is failed gone");
        Spin(paid: false);
        Assert.Equal("Something went wrong. Please try again.", _menu.Game.Ui.TextOf(MenuTestGame.DialogText));
        // The spin time is stored only once the payment has succeeded, so after a failure the
        // button is free for another try.
        Assert.Null(Settings.SpinTime.Value);
        Assert.True(_menu.Game.Ui.Get<UiButton>(In("Btn Spin")).Interactable);
    }

    /// <summary>
    /// The limit is exact: 86400 seconds after the spin the button is free, and one second earlier
    /// it is not. A clock that stands before the spin gives no new one either.
    /// </summary>
    [Theory]
    [InlineData(24 * 3600, true)]
    [InlineData(24 * 3600 - 1, false)]
    [InlineData(-60, false)]   // the clock set back before the spin
    public void The_free_spin_comes_back_after_exactly_24_hours(int secondsLater, bool spinnable)
    {
        Spin(paid: true);
        _clock.Now = Now.AddSeconds(secondsLater);
        // Restoring makes the page work out the wait again from the moved clock, as a new showing
        // would.
        Page.VOnRestore();
        _menu.Game.Step();
        Assert.Equal(spinnable, _menu.Game.Ui.Get<UiButton>(In("Btn Spin")).Interactable);
        // The two buttons take turns: the video spin is offered just while the daily one is not
        // due.
        Assert.Equal(!spinnable, _menu.Game.Ui.Get<UiButton>(In("Btn FreeSpin")).Interactable);
    }

    [Theory]
    [InlineData("not a tick count")]
    [InlineData("")]
    [InlineData("99999999999999999999999")]
    public void A_stored_spin_time_that_cannot_be_read_lets_the_player_spin_now(string stored)
    {
        // The raw key is written directly because the typed setting holds a moment and could not
        // store such a text.
        _menu.Game.Host.Preferences.SetString("#spin_time", stored);
        Page.VOnRestore();
        _menu.Game.Step();

        Assert.True(_menu.Game.Ui.Get<UiButton>(In("Btn Spin")).Interactable);
        Spin(paid: true);
        // The next paid spin replaces the unreadable value with a valid one.
        Assert.Equal(Now.AddHours(24), Settings.SpinTime.Value);
    }

    [Fact]
    public void A_watched_video_spins_again_and_restarts_the_day_from_then()
    {
        Spin(paid: true);
        // The first dialog has to be closed, or the wait for a dialog further down would end at
        // once on the old one.
        Assert.True(_menu.Game.Ui.Click(MenuTestGame.DialogOk));
        // After 22 hours the daily spin is still two hours away, so only the video can give
        // another one.
        _clock.Now = Now.AddHours(22);
        _ads.IsRewardedVideoReady = true;
        _menu.Game.Step();

        Assert.True(_menu.Game.Ui.Click(In("Btn FreeSpin")));
        Assert.True(_ads.IsVideoShowing);
        // The earned reward starts a draw and a payment like those of a free spin; the answers
        // scripted by the first Spin serve again.
        _ads.FinishVideo(earned: true);
        _menu.Game.StepUntil(() => InGameNotification.Instance!.IsShown, 600);

        Assert.Equal(2, _menu.Backend.All(nameof(IGameBackend.AddUserVirtualCurrency)).Count);
        // The extra draw names the video the server opened and closed around it.
        var video = _menu.Backend.Last(nameof(IGameBackend.CloseVideoSession)).RequestAs<CloseVideoRequest>().VideoSession;
        Assert.Equal(video, _menu.Backend.Last(nameof(IGameBackend.Spin)).RequestAs<SpinRequest>().VideoSession);
        // The wait restarts at the video spin, so the next free one is due 22 + 24 = 46 hours
        // after the first, not 24.
        Assert.Equal(Now.AddHours(22 + 24), Settings.SpinTime.Value);
    }

    [Fact]
    public void A_video_closed_early_gives_no_spin()
    {
        Spin(paid: true);
        Assert.True(_menu.Game.Ui.Click(MenuTestGame.DialogOk));
        _ads.IsRewardedVideoReady = true;
        _menu.Game.Step();

        Assert.True(_menu.Game.Ui.Click(In("Btn FreeSpin")));
        _ads.FinishVideo(earned: false);
        _menu.Game.StepUntil(() => InGameNotification.Instance!.IsShown, 60);

        Assert.Equal("Watch the whole video to get the reward.", _menu.Game.Ui.TextOf(MenuTestGame.DialogText));
        // The one payment on record is that of the first spin, so the video closed early led to no
        // money request.
        Assert.Single(_menu.Backend.All(nameof(IGameBackend.AddUserVirtualCurrency)));
    }
}
