/*
 * Plays through the ways a mission halts or pays out: the fuel, time and repair dialogs, the
 * completed-delivery panel, the parking countdown and the dashboard's instruments. A payment test
 * forces an outcome through the controller or raises ParkCompleted on the bus, clicks a button by
 * its path, and then answers the backend request or calls the video's callback. Because those
 * answers come only when the test gives them, the state between a click and its answer can be
 * checked as well. The click has to come first, since MissionScene's answer helpers throw when no
 * request is waiting. Results are read from the panels, the event locks, the pause and the
 * recording shell's dialogs and scene loads.
 */
using Roadvane.Engine;
using Roadvane.Gameplay;
using Roadvane.Platform;

namespace Roadvane.Tests.Gameplay;

/// <summary>The out-of dialogs and the completed panel of the dashboard on the real "ShipmentState" scene.</summary>
public class MissionOutcomeTests
{
    /// <summary>
    /// The first three are replies to a money purchase, the last three are ways a video can end;
    /// the test that uses them chooses the button to click by this split.
    /// </summary>
    public enum Answer { Success, InsufficientFunds, OtherError, VideoRewarded, VideoClosed, NoVideo }

    /// <summary>
    /// Maps an outcome to its panel, its bus event, the item id sent to the backend and the video
    /// type. The names follow no common pattern ("Fuel Out" but "TimeOut", "HealthOut" but
    /// "Health"), so they are written out and must match exactly.
    /// </summary>
    private static readonly Dictionary<string, (string Dialog, GameSceneEvent Event, string Item, string Video)> Outcomes = new()
    {
        ["fuel"] = ("Fuel Dialog", GameSceneEvent.FuelOut, "FuelOut", "Fuel Out"),
        ["time"] = ("Time Dialog", GameSceneEvent.TimeOut, "TimeOut", "TimeOut"),
        ["health"] = ("Repair Dialog", GameSceneEvent.HealthOut, "HealthOut", "Health"),
    };

    /// <summary>
    /// Forces the outcome through the controller's test methods, then steps two frames so that the
    /// event is raised and its dialog is open before the caller clicks. An unknown name matches no
    /// case and only steps the game.
    /// </summary>
    private static void RunOut(MissionScene m, string outcome)
    {
        switch (outcome)
        {
            case "fuel": m.Controller.TestFuel(); break;
            case "time": m.Controller.TestTimer(); break;
            case "health": m.Controller.TestHealth(); break;
        }
        m.Game.Step(2);
    }

    /// <summary>
    /// A video layer that answers when the test says so; <c>ready</c> false: no video to show now, as the
    /// ad handler says while it loads one (its outcome, kept in <see cref="Later"/>, may still come).
    /// </summary>
    private sealed class Videos(bool ready = true)
    {
        /// <summary>
        /// Videos on show with their callbacks. A test ends one by calling Done, with true when the
        /// reward was earned and false when the video was closed early.
        /// </summary>
        public List<(string Type, Action<bool> Done)> Shown { get; } = new();
        public List<Action<bool>> Later { get; } = new();

        public bool Show(string type, Action<bool> done)
        {
            if (!ready)
            {
                // The caller learns at once that nothing is shown, yet the callback is kept, so a
                // test can deliver the outcome after the player has been told.
                Later.Add(done);
                return false;
            }
            Shown.Add((type, done));
            return true;
        }
    }

    // outcome, answer → remedied (dialog closed, event unlocked, game on) and the info dialog shown
    [Theory]
    [InlineData("fuel", Answer.Success, true, null)]
    [InlineData("fuel", Answer.InsufficientFunds, false, "insufficient_money")]
    [InlineData("fuel", Answer.OtherError, false, "connection_error")]
    [InlineData("fuel", Answer.VideoRewarded, true, null)]
    [InlineData("fuel", Answer.VideoClosed, false, "connection_error")]
    [InlineData("fuel", Answer.NoVideo, false, "no_video")]
    [InlineData("time", Answer.Success, true, null)]
    [InlineData("time", Answer.InsufficientFunds, false, "insufficient_money")]
    [InlineData("time", Answer.VideoRewarded, true, null)]
    [InlineData("time", Answer.VideoClosed, false, "connection_error")]
    [InlineData("time", Answer.NoVideo, false, "no_video")]
    [InlineData("health", Answer.Success, true, null)]
    [InlineData("health", Answer.InsufficientFunds, false, "insufficient_money")]
    [InlineData("health", Answer.VideoRewarded, true, null)]
    [InlineData("health", Answer.VideoClosed, false, "connection_error")]
    [InlineData("health", Answer.NoVideo, false, "no_video")]
    public void Each_outcome_is_sold_for_money_or_a_video(string outcome, Answer answer, bool remedied, string? info)
    {
        using var m = new MissionScene();
        var (dialog, e, item, video) = Outcomes[outcome];
        var videos = new Videos(ready: answer != Answer.NoVideo);
        m.Dashboard.showRewardBasedVideo = videos.Show;
        RunOut(m, outcome);
        Assert.True(m.Panel(dialog)!.ActiveSelf);
        Assert.True(m.Paused);
        // The lock keeps the event from being raised again on every frame while its cause still
        // holds.
        Assert.True(m.Bus.IsLocked(e));

        bool byMoney = answer is Answer.Success or Answer.InsufficientFunds or Answer.OtherError;
        // Clicking the real button also proves that it is wired to the right outcome, which a
        // direct call to the dashboard would not show.
        Assert.True(m.Click(dialog + (byMoney ? "/Btn Purchase" : "/Btn Watch")));
        if (byMoney)
        {
            Assert.Equal(item, m.Backend.Last(nameof(IGameBackend.PurchaseItem)).RequestAs<PurchaseItemRequest>().ItemId);
            if (answer != Answer.Success) m.Game.ExpectLogged("Purchase is failed");
            // Code 0 makes the helper succeed. 1059 is the code that leads to the
            // "insufficient_money" message, while 1000 stands for any other failure and ends in
            // "connection_error".
            m.AnswerPurchase(answer switch { Answer.Success => 0, Answer.InsufficientFunds => 1059, _ => 1000 });
        }
        else if (answer != Answer.NoVideo)
        {
            var (type, done) = Assert.Single(videos.Shown);
            Assert.Equal(video, type);
            // NoVideo never gets here: its answer was the false returned during the click, so
            // there is no callback to call.
            done(answer == Answer.VideoRewarded);
        }

        // Dialog, lock and pause must change together. For fuel with VideoClosed all three stay as
        // they were and "connection_error" is shown; with VideoRewarded all three are cleared and
        // no message appears.
        Assert.Equal(!remedied, m.Panel(dialog)!.ActiveSelf);
        Assert.Equal(!remedied, m.Bus.IsLocked(e));
        Assert.Equal(!remedied, m.Paused);
        Assert.Equal(info, m.Shell.Open?.TextId);
        // The payment is over whichever way it ended, so a player who was refused can try again.
        Assert.False(m.Dashboard.IsPending(e));
        if (!remedied) return;
        switch (outcome)
        {
            case "fuel": Assert.Equal(m.Truck.FuelTankCapacity, m.Truck.FuelTank); break;
            case "time": Assert.Equal(60f, m.Controller.seconds, 1); break;
            case "health": Assert.Equal(m.Truck.MaxHealth, m.Truck.Health); break;
        }
        // Three more frames show that the cause is gone. If the tank, the time or the health had
        // not been refilled, the event would be raised again and reopen the dialog.
        m.Game.Step(3);
        Assert.False(m.Panel(dialog)!.ActiveSelf);
    }

    [Theory]
    [InlineData("fuel", 450u, "450$")]
    [InlineData("time", 1200u, "1,200$")]
    [InlineData("health", 0u, "")]
    public void Each_dialog_shows_the_price_the_catalog_charges(string outcome, uint price, string shown)
    {
        using var m = new MissionScene();
        var (dialog, _, item, _) = Outcomes[outcome];
        // The catalog is static and outlives the scene, so it is put back in the finally block
        // even when an assertion fails; otherwise later tests would see this one-item catalog.
        var catalog = Database.m_catalog;
        // Set before the outcome is forced, so the price is in place when the dialog opens. 1200
        // is shown with a thousands separator as "1,200$", and a price of zero leaves the label
        // empty.
        Database.m_catalog = [new CatalogItem { ItemId = item, VirtualCurrencyPrices = new() { ["VC"] = price } }];
        try
        {
            RunOut(m, outcome);
            Assert.Equal(shown, m.Panel(dialog)!.Find(UIDashboardDisplay.PricePath)!.GetComponent<UiText>()!.Text);
        }
        finally { Database.m_catalog = catalog; }
    }

    [Fact]
    public void The_rewarded_video_comes_from_the_app_ad_handler()
    {
        using var m = new MissionScene();
        var network = new FakeAdNetwork { IsRewardedVideoReady = true };
        // showRewardBasedVideo is not assigned in this test, so the click reaches the fake network
        // only if the dashboard uses the app's handler.
        UtilityScripts.AdHandler.Create(m.Host.Scenes.Active, m.Services, network);
        m.Game.Step();
        // Set again after the handler's first frame, so that a video is ready at the moment of the
        // click.
        network.IsRewardedVideoReady = true;
        RunOut(m, "health");
        Assert.True(m.Click("Repair Dialog/Btn Watch"));
        Assert.True(network.IsVideoShowing);
        network.FinishVideo(earned: true);
        m.Game.Step(2);   // the video's session is closed on the backend before the reward is reported
        Assert.Equal(m.Truck.MaxHealth, m.Truck.Health);
        var opened = Assert.Single(m.Backend.All(nameof(IGameBackend.OpenVideoSession)));
        Assert.Equal("Health", opened.RequestAs<OpenVideoRequest>().Placement);
        // The session closed is the one the backend handed out on opening, which ties the reward
        // to the video that was watched.
        Assert.Equal("video-1", Assert.Single(m.Backend.All(nameof(IGameBackend.CloseVideoSession))).RequestAs<CloseVideoRequest>().VideoSession);
        Assert.False(m.Panel("Repair Dialog")!.ActiveSelf);
        Assert.False(m.Paused);
    }

    [Fact]
    public void A_double_click_on_a_payment_charges_once()
    {
        using var m = new MissionScene();
        var videos = new Videos();
        m.Dashboard.showRewardBasedVideo = videos.Show;
        RunOut(m, "fuel");
        // Calls the methods directly because the button stops being interactable after the first
        // press. This tests the guard behind the button, and the third call shows that money and
        // video share it.
        m.Dashboard.Purchase(GameSceneEvent.FuelOut);
        m.Dashboard.Purchase(GameSceneEvent.FuelOut);
        m.Dashboard.PurchaseWithAds(GameSceneEvent.FuelOut);
        Assert.Single(m.Backend.All(nameof(IGameBackend.PurchaseItem)));
        Assert.Empty(videos.Shown);
        Assert.False(m.Panel("Fuel Dialog/Btn Purchase")!.GetComponent<UiButton>()!.Interactable);
        // The answer releases the guard, and only then does the button accept a press again.
        m.AnswerPurchase();
        Assert.True(m.Panel("Fuel Dialog/Btn Purchase")!.GetComponent<UiButton>()!.Interactable);
    }

    [Fact]
    public void With_two_dialogs_open_paying_one_keeps_the_game_halted_until_the_other_is_paid()
    {
        using var m = new MissionScene();
        // Both outcomes are forced before any frame runs, so the two dialogs are open together and
        // each event holds its own lock.
        m.Controller.TestFuel();
        m.Controller.TestTimer();
        m.Game.Step(2);
        Assert.True(m.Panel("Fuel Dialog")!.ActiveSelf && m.Panel("Time Dialog")!.ActiveSelf);

        Assert.True(m.Click("Fuel Dialog/Btn Purchase"));
        m.AnswerPurchase();
        Assert.False(m.Panel("Fuel Dialog")!.ActiveSelf);
        // Paying for fuel must not resume the game, because the time is still out.
        Assert.True(m.Paused);
        // Further frames show that the second dialog is not swept away with the first.
        m.Game.Step(3);
        Assert.True(m.Panel("Time Dialog")!.ActiveSelf);
        Assert.Equal(m.Truck.FuelTankCapacity, m.Truck.FuelTank);

        Assert.True(m.Click("Time Dialog/Btn Purchase"));
        m.AnswerPurchase();
        Assert.False(m.Paused);
    }

    [Fact]
    public void A_failed_payment_keeps_the_completed_panel_so_the_player_can_collect_again()
    {
        using var m = new MissionScene(route: 1);
        m.Bus.Raise(GameSceneEvent.ParkCompleted, true, null);
        m.Game.Step(2);
        Assert.Equal("earned_money", m.Panel("Delivery Completed/Tx Earned")!.GetComponent<UiText>()!.Text);

        Assert.True(m.Click("Delivery Completed/Btn Collect"));
        // One busy indicator is running; it has to be back at zero after the answer, or the screen
        // would stay covered.
        Assert.Equal(1, m.Shell.BusyRunning);
        m.Dashboard.CollectPayment();   // a second press while it is under way
        Assert.Single(m.Backend.All(nameof(IGameBackend.AddUserVirtualCurrency)));
        m.Game.ExpectLogged("AddVirtualCurrency Request is failed");
        m.AnswerAddMoney(ok: false);
        Assert.Equal(0, m.Shell.BusyRunning);
        Assert.Equal("connection_error", m.Shell.Open?.TextId);
        // The scene is left only after a successful payment. Leaving on a failure would take away
        // the panel, and with it the chance to collect.
        Assert.Empty(m.Shell.Loads);
        Assert.True(m.Panel("Delivery Completed")!.ActiveSelf);

        // Dismisses the error message before the button is pressed again.
        m.Shell.Press1();
        Assert.True(m.Click("Delivery Completed/Btn Collect"));
        var second = m.Backend.All(nameof(IGameBackend.AddUserVirtualCurrency));
        // Two requests in all: the failed one and the retry. The press made while the first was
        // under way added none.
        Assert.Equal(2, second.Count);
        Assert.Equal(200, second[1].RequestAs<ModifyCurrencyRequest>().Amount);
        m.AnswerAddMoney(ok: true);
        Assert.Equal(0, m.Shell.BusyRunning);
        Assert.Equal(("Launcher", 2, false), Assert.Single(m.Shell.Loads));
    }

    [Fact]
    public void The_double_payment_after_a_video_is_one_request_of_twice_the_payment_and_survives_a_failed_add()
    {
        using var m = new MissionScene(route: 2);
        var videos = new Videos();
        m.Dashboard.showRewardBasedVideo = videos.Show;
        m.Bus.Raise(GameSceneEvent.ParkCompleted, true, null);
        Assert.True(m.Click("Delivery Completed/Btn Collect Double"));
        var (type, done) = Assert.Single(videos.Shown);
        Assert.Equal("2xPayment", type);
        done(true);
        var claim = m.Backend.Last(nameof(IGameBackend.AddUserVirtualCurrency)).RequestAs<ModifyCurrencyRequest>();
        // Level 2 pays 260, so the doubled claim is a single request of 520 and not two of 260.
        // The reference names the delivery opened on the backend for this level.
        Assert.Equal((520, "delivery", "delivery-1"), (claim.Amount, claim.Reason, claim.Reference));
        Assert.Equal(2, Assert.Single(m.Backend.All(nameof(IGameBackend.OpenDelivery))).RequestAs<OpenDeliveryRequest>().LevelId);
        m.Game.ExpectLogged("AddVirtualCurrency Request is failed");
        m.AnswerAddMoney(ok: false);

        m.Shell.Press1();
        Assert.True(m.Click("Delivery Completed/Btn Collect"));   // the video was watched: still twice
        Assert.Equal(520, m.Backend.Last(nameof(IGameBackend.AddUserVirtualCurrency)).RequestAs<ModifyCurrencyRequest>().Amount);
        // The retry reuses the reward already earned and does not ask for a second video.
        Assert.Single(videos.Shown);
        m.AnswerAddMoney(ok: true);
        Assert.Equal("Launcher", Assert.Single(m.Shell.Loads).Scene);
    }

    [Theory]
    [InlineData(BackendError.VideoNotVerified, "video_not_confirmed")]
    [InlineData(BackendError.DailyLimitReached, "video_limit_reached")]
    public void A_double_payment_the_server_will_not_count_the_video_for_falls_back_to_the_single_payment(int refusal, string message)
    {
        using var m = new MissionScene(route: 2);
        var videos = new Videos();
        m.Dashboard.showRewardBasedVideo = videos.Show;
        m.Bus.Raise(GameSceneEvent.ParkCompleted, true, null);
        Assert.True(m.Click("Delivery Completed/Btn Collect Double"));
        // The client counts the video as watched; the refusal comes from the backend when the
        // money is claimed.
        videos.Shown[0].Done(true);
        m.Game.ExpectLogged("AddVirtualCurrency Request is failed");
        m.AnswerAddMoney(ok: false, failure: refusal);
        Assert.Equal(message, m.Shell.Open?.TextId);
        m.Shell.Press1();

        Assert.True(m.Click("Delivery Completed/Btn Collect"));
        var claim = m.Backend.Last(nameof(IGameBackend.AddUserVirtualCurrency)).RequestAs<ModifyCurrencyRequest>();
        // The retry drops both the doubling and the video session. After an ordinary failure the
        // doubled amount is kept, but here the same claim would be turned down again.
        Assert.Equal((260, null), (claim.Amount, claim.VideoSession));
        m.AnswerAddMoney(ok: true);
        Assert.Equal("Launcher", Assert.Single(m.Shell.Loads).Scene);
    }

    [Fact]
    public void A_delivery_the_server_has_already_paid_leaves_the_completed_panel()
    {
        using var m = new MissionScene();
        m.Bus.Raise(GameSceneEvent.ParkCompleted, true, null);
        Assert.True(m.Click("Delivery Completed/Btn Collect"));
        m.Game.ExpectLogged("AddVirtualCurrency Request is failed");
        // An already paid delivery counts as settled: no message is shown and the mission is left,
        // since collecting again could not succeed.
        m.AnswerAddMoney(ok: false, failure: BackendError.AlreadyClaimed);
        Assert.Null(m.Shell.Open);
        Assert.Equal("Launcher", Assert.Single(m.Shell.Loads).Scene);
    }

    [Fact]
    public void Without_a_video_to_show_the_completed_panel_says_so_and_offers_the_single_payment()
    {
        using var m = new MissionScene();
        m.Dashboard.showRewardBasedVideo = new Videos(ready: false).Show;
        m.Bus.Raise(GameSceneEvent.ParkCompleted, true, null);
        Assert.True(m.Click("Delivery Completed/Btn Collect Double"));
        Assert.Equal(0, m.Shell.BusyRunning);
        Assert.Equal("no_video", m.Shell.Open?.TextId);
        // Nothing is claimed on the player's behalf here. The single payment waits for a click,
        // unlike after a video that was closed early.
        Assert.Empty(m.Backend.All(nameof(IGameBackend.AddUserVirtualCurrency)));
        m.Shell.Press1();
        Assert.True(m.Click("Delivery Completed/Btn Collect"));
        Assert.Equal(150, m.Backend.Last(nameof(IGameBackend.AddUserVirtualCurrency)).RequestAs<ModifyCurrencyRequest>().Amount);
    }

    [Fact]
    public void A_video_that_loads_after_the_player_was_told_none_was_ready_still_brings_the_remedy()
    {
        using var m = new MissionScene();
        var videos = new Videos(ready: false);
        m.Dashboard.showRewardBasedVideo = videos.Show;
        RunOut(m, "fuel");
        Assert.True(m.Click("Fuel Dialog/Btn Watch"));
        Assert.Equal("no_video", m.Shell.Open?.TextId);
        m.Shell.Press1();
        // The button is usable again although the video's callback is still outstanding, so being
        // told "no_video" does not block paying with money.
        Assert.True(m.Panel("Fuel Dialog/Btn Purchase")!.GetComponent<UiButton>()!.Interactable);

        // The late reward still counts: it closes the dialog and resumes the game just as one from
        // a video shown at once would.
        videos.Later[0](true);
        Assert.False(m.Panel("Fuel Dialog")!.ActiveSelf);
        Assert.False(m.Paused);
        Assert.Null(m.Shell.Open);
    }

    [Fact]
    public void A_video_that_fails_to_load_after_the_player_was_told_adds_no_second_message()
    {
        using var m = new MissionScene();
        var videos = new Videos(ready: false);
        m.Dashboard.showRewardBasedVideo = videos.Show;
        m.Bus.Raise(GameSceneEvent.ParkCompleted, true, null);
        Assert.True(m.Click("Delivery Completed/Btn Collect Double"));
        m.Shell.Press1();
        // The player has already read "no_video", so a late failure must neither open another
        // dialog nor start a payment.
        videos.Later[0](false);
        Assert.Null(m.Shell.Open);
        Assert.Empty(m.Backend.All(nameof(IGameBackend.AddUserVirtualCurrency)));
        Assert.False(m.Dashboard.IsCollecting);
    }

    [Fact]
    public void A_closed_double_video_pays_the_single_payment()
    {
        using var m = new MissionScene();
        var videos = new Videos();
        m.Dashboard.showRewardBasedVideo = videos.Show;
        m.Bus.Raise(GameSceneEvent.ParkCompleted, true, null);
        Assert.True(m.Click("Delivery Completed/Btn Collect Double"));
        // Closing the video early forfeits only the doubling; the single payment of 150 is
        // requested at once, without another click.
        videos.Shown[0].Done(false);
        Assert.Equal(150, m.Backend.Last(nameof(IGameBackend.AddUserVirtualCurrency)).RequestAs<ModifyCurrencyRequest>().Amount);
        m.AnswerAddMoney(ok: true);
        Assert.Equal(0, m.Shell.BusyRunning);
        Assert.Equal("Launcher", Assert.Single(m.Shell.Loads).Scene);
    }

    [Fact]
    public void The_parking_panel_counts_down_the_whole_seconds_between_the_steps_that_write_three()
    {
        using var m = new MissionScene();
        var text = m.Host.Scenes.Active.Find("Driving Controls/Dashboard/Img Parking/Tx Parking")!;
        var label = text.GetComponent<UiText>()!;
        var timer = new UtilityScripts.ParkTimerUpd();
        // The fraction is dropped, so 2.9 and 2.7 both show 2, 1.4 and 1.2 show 1, and 0.3 shows
        // 0.
        foreach (var left in new[] { 2.9f, 2.7f, 1.4f, 1.2f, 0.3f })
        {
            // ParkStarted writes "3" on each physics step, so the time value has to be raised
            // after it; in the opposite order the label would stay at 3.
            m.Bus.Raise(GameSceneEvent.ParkStarted, false, null);   // every physics step
            timer.time = left;
            m.Bus.Raise(GameSceneEvent.ParkTimeValue, false, timer);   // then the frame
            Assert.Equal(((int)left).ToString(), label.Text);
        }
        Assert.True(text.Parent!.ActiveSelf);
        m.Bus.Raise(GameSceneEvent.ParkStopped, false, null);
        Assert.False(text.Parent.ActiveSelf);
        // The last value shown was 0, so the 3 proves that stopping resets the label for the next
        // attempt.
        Assert.Equal("3", label.Text);
    }

    [Fact]
    public void The_back_buttons_ask_before_leaving_for_the_menu()
    {
        using var m = new MissionScene();
        RunOut(m, "health");
        Assert.True(m.Click("Repair Dialog/Btn Menu"));
        Assert.Equal("back_to_menu", m.Shell.Open?.TextId);
        // Declining must leave the mission as it was, which is why the same button can be clicked
        // once more below.
        m.Shell.PressNo();
        Assert.Empty(m.Shell.Loads);
        Assert.True(m.Click("Repair Dialog/Btn Menu"));
        m.Shell.Press1();
        Assert.Equal(("Launcher", 2, true), Assert.Single(m.Shell.Loads));
    }

    [Fact]
    public void The_instruments_show_the_truck_and_the_cab_view_hides_them()
    {
        using var m = new MissionScene();
        m.Truck.Health = 53;
        m.Truck.MaxHealth = 100;
        // 9.6 percent tells rounding from truncation: the label reads %10, not %9. It is also low
        // enough to turn the fuel indicator red.
        m.Truck.FuelTank = m.Truck.FuelTankCapacity * 0.096f;
        m.Game.Step();
        var d = m.Dashboard;
        Assert.Equal("%53", d.DamageLabel!.Text);
        Assert.Equal("%10", d.txFuelPercentage!.Text);
        Assert.Equal(Color.Red, d.fuelIndicator!.Color);
        // The unit is the language's, below the figure.
        Assert.EndsWith("\n" + m.Shell.Text("unit_kmh"), d.KMHLabel!.Text);
        Assert.True(d.gauges!.ActiveSelf);

        // Views are switched until the count is 1, the cab view, so the test does not depend on
        // which view the camera starts in.
        var camera = Roadvane.Engine.Vehicles.VehicleSceneManager.Instance!.ActivePlayerCamera!;
        while (camera.CameraSwitchCount != 1) camera.SwitchView();
        m.Game.Step(2);
        Assert.False(d.gauges.ActiveSelf);
        Assert.False(d.goNavigation!.ActiveSelf);
    }

    // neutral, shifting, direction, gear → the gear label
    [Theory]
    [InlineData(true, false, 1, 3, "N")]
    [InlineData(false, true, 1, 3, "N")]
    [InlineData(false, false, 1, 0, "1")]
    [InlineData(false, false, 1, 4, "5")]
    [InlineData(false, false, -1, 4, "R")]
    [InlineData(false, false, 0, 2, "R")]
    public void The_gear_shows_neutral_first_then_reverse_for_any_other_direction(bool neutral, bool changing, int direction, int gear, string shown) =>
        Assert.Equal(shown, DashboardReadings.Gear(neutral, changing, direction, gear));
}
