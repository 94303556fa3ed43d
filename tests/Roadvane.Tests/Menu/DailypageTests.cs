/*
 * Tests the daily gift page: claiming, the payout and the twelve-hour wait that follows. The
 * constructor opens the menu on the page, swaps in a manual clock and fake services, and restores
 * the page so it works with them. The wait is measured in two ways: the stored "#gift_ticks"
 * moment against the clock when the page is shown, and stepped game time while it stays open.
 * Tests that store a moment therefore do so before calling Showing, and claim tests queue the
 * backend's answer before the click.
 */
using Roadvane.Engine;
using Roadvane.Platform;
using Roadvane.Startup;
using UtilityScripts;

namespace Roadvane.Tests.Menu;

public sealed class DailypageTests : IDisposable
{
    /// <summary>
    /// A fixed moment in UTC, so the stored ticks and the labels do not depend on when or where the
    /// tests run.
    /// </summary>
    private static readonly DateTime Now = new(2026, 5, 2, 18, 0, 0, DateTimeKind.Utc);
    private readonly MenuTestGame _menu;
    private readonly ManualClock _clock = new(Now);
    private readonly FakeLocalNotifications _notifications = new();

    public DailypageTests() : this(null) { }

    private DailypageTests(Action<GameHost>? beforeOpen)
    {
        _menu = new MenuTestGame("DailyGift", beforeOpen);
        Page.clock = _clock;
        Page.services = Page.services with
        {
            Platform = new ClientPlatform
            {
                Backend = _menu.Backend, Connectivity = new FakeConnectivityProbe(), PlatformAccount = new FakePlatformAccount(),
                Device = new FixedDeviceIdentity(), Notifications = _notifications,
            },
        };
        // The page was opened before its clock and services were replaced, so it is restored once
        // more to read its state with the new ones.
        Page.VOnRestore();
    }

    public void Dispose() => _menu.Dispose();

    private Dailypage Page => _menu.PageOf(PageTypes.DailyGift).GameObject.GetComponent<Dailypage>()!;
    private static string Claim(string below = "") => MenuTestGame.PathIn(PageTypes.DailyGift, "Img Content/Btn Claim" + below);
    private string Label => _menu.Game.Ui.TextOf(Claim("/Tx Claim"));

    private void Catalog(Dictionary<string, uint>? bundle) =>
        Database.m_catalog = [new CatalogItem { ItemId = "daily_gift", Bundle = bundle }];

    /// <summary>
    /// Leaves for the map and comes back, so that the page comes up anew and reads the stored
    /// moment and the clock as the test has set them.
    /// </summary>
    private void Showing()
    {
        _menu.Manager.ChangePage(PageTypes.Map);
        _menu.Manager.ChangePage(PageTypes.DailyGift);
        _menu.Game.Step();
    }

    /// <summary>The claim button's label against the button over its card, as drawn: the ready "claim" and the waiting countdown both read (4.5 : 1).</summary>
    [Fact]
    public void The_claim_label_reads_on_its_button_ready_and_counting_down()
    {
        GameObject At(string path) => _menu.Game.Ui.Find(path);
        double Contrast() => DrawnContrast.Of(_menu.Game.Host, At(Claim("/Tx Claim")), At(Claim()), At(MenuTestGame.PathIn(PageTypes.DailyGift, "Img Content/Img Card")));
        _menu.Game.Step();
        // 21 is the highest contrast ratio there can be, black on white.
        Assert.InRange(Contrast(), 4.5, 21);

        Catalog(new() { ["VC"] = 750 });
        _menu.Backend.RespondWith(nameof(IGameBackend.PurchaseItem), new PurchaseItemResult());
        Assert.True(_menu.Game.Ui.Click(Claim()));
        _menu.Game.StepUntil(() => InGameNotification.Instance!.IsShown, 100);
        _menu.Game.Step(3);
        // Matches the form and not the value, as the countdown may have moved on during the frames
        // before.
        Assert.Matches(@"^\d\d : \d\d : \d\d$", Label);
        Assert.InRange(Contrast(), 4.5, 21);
    }

    [Fact]
    public void A_claim_pays_the_bundle_books_it_as_income_and_counts_twelve_hours_down()
    {
        Catalog(new() { ["VC"] = 750 });
        _menu.Backend.RespondWith(nameof(IGameBackend.PurchaseItem), new PurchaseItemResult());

        Assert.True(_menu.Game.Ui.Click(Claim()));
        var purchase = _menu.Backend.Last(nameof(IGameBackend.PurchaseItem)).RequestAs<PurchaseItemRequest>();
        Assert.Equal("daily_gift", purchase.ItemId);
        _menu.Game.StepUntil(() => InGameNotification.Instance!.IsShown, 100);

        Assert.Equal("Daily gift claimed: 750$!", _menu.Game.Ui.TextOf(MenuTestGame.DialogText));
        var booked = _menu.Backend.Last(nameof(IGameBackend.UpdatePlayerStatistics)).RequestAs<UpdatePlayerStatisticsRequest>().Statistics.Single();
        Assert.Equal(("income", 750), (booked.StatisticName, booked.Value));
        // GiftTime holds the moment the gift is next due, Now plus twelve hours; the notification
        // below is planned with the same span as a delay.
        Assert.Equal(Now.AddHours(12), Roadvane.Services.StoredSettings.Of(_menu.Game.Host.Preferences).GiftTime.Value);
        Assert.False(_menu.Game.Ui.Get<UiButton>(Claim()).Interactable);
        Assert.False(Processing.Instance!.IsShown);
        Assert.Equal(TimeSpan.FromHours(12), _notifications.Pending.Single().Delay);
        Assert.Equal("12 : 00 : 00", Label);
        // Slightly more than a second, so that one whole second has passed. The test leaves _clock
        // alone: the open page counts by stepped time.
        _menu.Game.StepSeconds(1.05f);
        Assert.Equal("11 : 59 : 59", Label);
    }

    [Fact]
    public void A_bundle_without_an_amount_pays_nothing_but_still_books_stops_the_overlay_and_counts_down()
    {
        Catalog(new() { ["XP"] = 40 });
        _menu.Backend.RespondWith(nameof(IGameBackend.PurchaseItem), new PurchaseItemResult());

        Assert.True(_menu.Game.Ui.Click(Claim()));
        _menu.Game.StepUntil(() => InGameNotification.Instance!.IsShown, 100);

        Assert.Equal("Daily gift claimed: 0$!", _menu.Game.Ui.TextOf(MenuTestGame.DialogText));
        // The bundle has no "VC" entry, so the amount is 0, yet the claim runs to its end and
        // books that 0 as income.
        Assert.Equal(0, _menu.Backend.Last(nameof(IGameBackend.UpdatePlayerStatistics)).RequestAs<UpdatePlayerStatisticsRequest>().Statistics.Single().Value);
        Assert.False(Processing.Instance!.IsShown);
        Assert.Equal("12 : 00 : 00", Label);
    }

    [Fact]
    public void A_failed_claim_stores_nothing_and_leaves_the_gift_to_take()
    {
        Catalog(new() { ["VC"] = 750 });
        _menu.Game.ExpectLogged("Purchase is failed no route");
        _menu.Backend.RespondWith(nameof(IGameBackend.PurchaseItem), new BackendError(BackendError.Connection, "no route"));

        Assert.True(_menu.Game.Ui.Click(Claim()));
        _menu.Game.StepUntil(() => InGameNotification.Instance!.IsShown, 100);

        Assert.Equal("Something went wrong. Check your connection and try again.", _menu.Game.Ui.TextOf(MenuTestGame.DialogText));
        // No stored moment means no wait, so the gift can still be claimed after a lost
        // connection.
        Assert.False(_menu.Game.Host.Preferences.HasKey("#gift_ticks"));
        Assert.True(_menu.Game.Ui.Get<UiButton>(Claim()).Interactable);
        Assert.False(Processing.Instance!.IsShown);
    }

    // the stored next moment (null: none; "claimed": a claim at Now), seconds after Now the clock stands at the showing → claimable, label
    [Theory]
    [InlineData(null, 0, true, "Claim")]
    [InlineData("garbage", 0, true, "Claim")]
    [InlineData("claimed", 12 * 3600, true, "Claim")]
    [InlineData("claimed", 12 * 3600 - 1, false, "00 : 00 : 01")]
    [InlineData("claimed", 3600, false, "11 : 00 : 00")]
    [InlineData("claimed", -3600, false, "13 : 00 : 00")]
    public void The_gift_waits_by_the_wall_clock_between_showings(string? stored, int secondsLater, bool claimable, string label)
    {
        // The label is the stored moment less the clock: 3600 seconds after the claim leave 11
        // hours, and a clock set an hour back gives 12 + 1 = 13. At exactly 12 * 3600 the gift is
        // free, one second earlier it is not. Text that is not a number counts as no stored
        // moment.
        if (stored == "claimed")
        {
            _menu.Game.Host.Preferences.SetString("#gift_claimed", Now.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
            _menu.Game.Host.Preferences.SetString("#gift_ticks", Now.AddHours(12).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        else if (stored != null) _menu.Game.Host.Preferences.SetString("#gift_ticks", stored);
        _clock.Now = Now.AddSeconds(secondsLater);

        Showing();

        Assert.Equal(claimable, _menu.Game.Ui.Get<UiButton>(Claim()).Interactable);
        Assert.Equal(label, Label);
    }

    [Fact]
    public void A_countdown_that_runs_out_while_shown_makes_the_gift_claimable()
    {
        _menu.Game.Host.Preferences.SetString("#gift_ticks", Now.AddSeconds(2).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Showing();
        Assert.Equal("00 : 00 : 02", Label);
        // Two seconds were left, so 2.1 carries the countdown past zero without a new showing; the
        // open page itself has to switch the button and label back.
        _menu.Game.StepSeconds(2.1f);
        Assert.True(_menu.Game.Ui.Get<UiButton>(Claim()).Interactable);
        Assert.Equal("Claim", Label);
    }
}
