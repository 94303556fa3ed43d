/*
 * Runs the mission controller in a real scene and checks its countdown, path requests, play-area
 * limit and handling of a finished delivery. Apart from the plain time-formatting check, a test
 * builds a MissionScene, raises events on the mission's bus or writes controller fields, and steps
 * the game. It then reads the result from the controller, the scene's objects, the stored settings
 * and the scripted backend. The controller and the truck are reached through static instances, so
 * a test holds one scene at a time and disposes of it with using. A lock on the bus serves as the
 * record that an event has been raised and not yet remedied.
 */
using System.Numerics;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.Platform;
using Roadvane.World;
using Roadvane.World.PathFinding;
using UtilityScript;

namespace Roadvane.Tests.Gameplay;

/// <summary>The mission controller on the real "ShipmentState" scene.</summary>
public class GamePlayControllerTests
{
    /// <summary>
    /// Picks the recorded backend calls by the interface method's name, so events are checked where
    /// they leave the game and not inside GameAnalytics.
    /// </summary>
    private static List<AnalyticsEvent> Analytics(MissionScene m) =>
        m.Backend.All(nameof(IGameBackend.SendAnalyticsEvent)).Select(c => c.RequestAs<AnalyticsEvent>()).ToList();

    [Fact]
    public void Set_up_places_the_rig_at_the_route_start_shows_the_level_time_and_guides_to_the_destination()
    {
        using var m = new MissionScene(route: 3);
        var start = m.Host.Scenes.Active.Find("Routes/Start 3")!.Transform;
        var end = m.Host.Scenes.Active.Find("Routes/End 3")!;
        // The scene has already run at least one frame by now, so the position is compared within
        // one unit and not for equality.
        Assert.True(Vector3.Distance(start.Position, m.Truck.Transform.Position) < 1f, $"truck at {m.Truck.Transform.Position}");
        Assert.Equal(3, m.Controller.currentLevel!.id);
        Assert.Equal("02:39", m.Controller.txTime!.Text);   // 160 s less the first frames
        Assert.True(end.ActiveSelf);
        Assert.False(m.Host.Scenes.Active.Find("Routes/End 0")!.ActiveSelf);
        Assert.NotEmpty(m.Controller.listNavPoints);
        Assert.All(m.Controller.listNavPoints, p => Assert.True(p.GameObject.ActiveSelf));
        Assert.NotEqual(Vector3.Zero, GamePlayController.closestPoint);
        var cull = VehicleSceneManager.Instance!.ActivePlayerCamera!.LayerCullDistances;
        Assert.Equal(250f, cull[CityLayers.Buildings]);
        Assert.Equal(110f, cull[CityLayers.SmallScenery]);
        // Counting the non-zero entries shows that no layer besides the two above was given a
        // distance of its own.
        Assert.Equal(2, cull.Count(d => d != 0));
        // Assert.Single also proves that set-up sent nothing but the start event.
        var start3 = Assert.Single(Analytics(m));
        Assert.Equal((AnalyticsEvent.Progression, "level3", GameAnalytics.Start), (start3.Kind, start3.EventId, start3.Status));
    }

    // seconds left → display
    [Theory]
    [InlineData(3735f, "02:15")]
    [InlineData(59.9f, "00:59")]
    [InlineData(0.5f, "00:00")]
    [InlineData(-0.4f, "00:00")]
    [InlineData(600f, "10:00")]
    public void The_countdown_shows_minutes_and_seconds_of_the_hour(float seconds, string shown) =>
        Assert.Equal(shown, GamePlayController.FormatTime(seconds));

    [Fact]
    public void The_time_running_out_is_raised_once_and_stands_still_until_more_time_is_bought()
    {
        using var m = new MissionScene();
        int timeOuts = 0;
        m.Bus.Register(GameSceneEvent.TimeOut, _ => timeOuts++);
        // Writing the field skips the long wait. The ten frames use up 0.05 s with some to spare,
        // and the spare ones would show a second TimeOut if the controller raised it again.
        m.Controller.seconds = 0.05f;
        m.Game.Step(10);
        Assert.Equal(1, timeOuts);
        Assert.True(m.Paused);
        Assert.True(m.Panel("Time Dialog")!.ActiveSelf);
        Assert.Equal("00:00", m.Controller.txTime!.Text);
        // The stopped value is remembered instead of being compared with zero, because the last
        // frame may carry it slightly below; the display still reads 00:00 then, as it does for
        // -0.4.
        var stopped = m.Controller.seconds;
        m.Game.Step(20);
        Assert.Equal(stopped, m.Controller.seconds);
        Assert.Equal(1, timeOuts);

        Assert.True(m.Click("Time Dialog/Btn Purchase"));
        m.AnswerPurchase();
        Assert.False(m.Paused);
        Assert.Equal(60f, m.Controller.seconds);
        m.Game.StepSeconds(0.5f);
        // Fractions are cut off, not rounded: about 59.5 s are left, which shows as 00:59.
        Assert.Equal("00:59", m.Controller.txTime!.Text);
        // A second TimeOut can be counted only if the purchase released the event, so this checks
        // that time can run out again after a remedy.
        m.Controller.TestTimer();
        m.Game.Step(2);
        Assert.Equal(2, timeOuts);
    }

    [Fact]
    public void Parked_in_the_zone_the_countdown_stands_still_and_never_times_out()
    {
        using var m = new MissionScene();
        m.Bus.Raise(GameSceneEvent.ParkStarted, false, null);
        // Zero would raise TimeOut on the next counted frame, so five quiet frames prove that
        // parking suspends the check as well as the subtraction.
        m.Controller.seconds = 0f;
        m.Game.Step(5);
        Assert.Equal(0f, m.Controller.seconds);
        Assert.False(m.Bus.IsLocked(GameSceneEvent.TimeOut));
        m.Bus.Raise(GameSceneEvent.ParkStopped, false, null);
        // One frame after leaving the zone is enough, since the remaining time is already zero.
        m.Game.Step();
        Assert.True(m.Bus.IsLocked(GameSceneEvent.TimeOut));
    }

    [Fact]
    public void Pausing_freezes_the_countdown_the_path_requests_and_the_parking_clock()
    {
        using var m = new MissionScene();
        // The controller's own finder is wrapped, not replaced, so paths still work while the
        // requests are counted.
        var counting = new CountingPathFinder(m.Controller.seeker!);
        m.Controller.seeker = counting;
        // The pause button sits on the dashboard, outside the "Mission Panels" root that m.Click
        // puts in front of its path, so the full path is used here.
        Assert.True(m.Game.Ui.Click("Driving Controls/Dashboard/Img Timer/Btn Pause"));
        Assert.True(m.Panel("Pause")!.ActiveSelf);
        float before = m.Controller.seconds;
        // Parked two seconds before completion when the game stopped.
        var sensor = m.Host.Scenes.Active.Find("Routes/End 0/Parking Zone")!.GetComponent<ParkSensor>()!;
        sensor.bContains = true;
        sensor.timestamp = (float)m.Host.Time.Time + 2f;
        // Twelve seconds would cover two path requests at five-second intervals and the two
        // seconds of parking left, so all three checks below would fail if any of these clocks
        // kept running.
        m.Game.StepSeconds(12f);
        Assert.Equal(before, m.Controller.seconds);
        Assert.Equal(0, counting.Requests);
        // The time left is measured against game time. That stands still during a pause, so the
        // full two seconds remain.
        Assert.Equal(2f, sensor.parkTimer.time, 4);
        Assert.False(m.Bus.IsLocked(GameSceneEvent.ParkCompleted));

        Assert.True(m.Click("Pause/Btn Continue"));
        Assert.False(m.Paused);
        m.Game.StepSeconds(0.5f);
        Assert.True(m.Controller.seconds < before);
    }

    [Fact]
    public void A_path_is_asked_for_every_five_seconds_of_game_time()
    {
        using var m = new MissionScene();
        var counting = new CountingPathFinder(m.Controller.seeker!);
        m.Controller.seeker = counting;
        // Starts a whole interval from now, so the result does not depend on how much of the first
        // one set-up has used.
        m.Controller.repathTimer = (float)m.Host.Time.Time + m.Controller.repathTime;
        // The steps add up to 4.9, 5.1, 9.8 and 10.2 seconds, so each expected request is
        // bracketed closely from both sides.
        m.Game.StepSeconds(4.9f);
        Assert.Equal(0, counting.Requests);
        m.Game.StepSeconds(0.2f);
        Assert.Equal(1, counting.Requests);
        m.Game.StepSeconds(4.7f);
        Assert.Equal(1, counting.Requests);
        m.Game.StepSeconds(0.4f);
        Assert.Equal(2, counting.Requests);
    }

    [Fact]
    public void Leaving_the_play_area_puts_the_truck_back_at_the_route_start_facing_along_it()
    {
        using var m = new MissionScene(route: 2);
        var start = m.Host.Scenes.Active.Find("Routes/Start 2")!.Transform;
        var area = m.Controller.gameBounds!.Bounds;
        // The with expression binds tighter than the plus, so the offset is (20, 1, 20): the truck
        // lands 20 units outside the bounds on X and Z and one unit above their top.
        m.Truck.Place(area.Max + new Vector3(20, 0, 20) with { Y = 1 }, Quaternion.Identity);
        m.Game.Step(2);
        Assert.True(Vector3.Distance(start.Position, m.Truck.Transform.Position) < 0.5f, $"truck at {m.Truck.Transform.Position}");
        // For unit vectors a dot product above 0.99 means the headings differ by less than about
        // eight degrees.
        Assert.True(Vector3.Dot(start.Forward, m.Truck.Transform.Forward) > 0.99f);
        Assert.False(m.Bus.IsLocked(GameSceneEvent.TimeOut));
    }

    [Fact]
    public void Completing_a_delivery_pauses_unlocks_the_next_level_and_leaves_the_menu_its_message()
    {
        using var m = new MissionScene(route: 0);
        m.Bus.Raise(GameSceneEvent.ParkCompleted, true, null);
        Assert.True(m.Paused);
        Assert.Equal(1, m.Controller.nextLevel!.id);
        var slot = LevelManager.ReadSaveSlot();
        // The slot is read back from storage, so this checks that the unlocked level was saved and
        // not just held by the controller.
        Assert.Equal([0, 1], slot.levelIds);
        Assert.Equal("notify_newlevel", m.Services.Settings.NewLevelMessage.Value); // no text yet: the id itself, with nothing to fill in
        m.Shell.Texts["notify_newlevel"] = "{0} pays {1}";
        Assert.Contains(Analytics(m), e => e.EventId == "level0" && e.Status == GameAnalytics.Complete);
        Assert.True(m.Panel("Delivery Completed")!.ActiveSelf);
        m.Game.Step(2);
        Assert.Equal("next_level", m.Panel("Delivery Completed/Tx Next Level")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void Completing_the_last_route_wraps_to_level_zero_and_changes_nothing()
    {
        // With fifteen levels counted from zero, 14 is the last id. No next level is offered, and
        // the slot is stored with level 0 as its only entry.
        using var m = new MissionScene(route: 14);
        m.Bus.Raise(GameSceneEvent.ParkCompleted, true, null);
        Assert.Null(m.Controller.nextLevel);
        Assert.Equal([0], LevelManager.ReadSaveSlot().levelIds);
        Assert.True(m.Host.Preferences.HasKey(Storage.Keys.SaveSlot));
        Assert.Null(m.Services.Settings.NewLevelMessage.Value);
        m.Game.Step(2);
        Assert.Equal("", m.Panel("Delivery Completed/Tx Next Level")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void A_route_that_does_not_exist_is_logged_and_leads_back_to_the_menu()
    {
        // Set-up is not expected to finish for this route, so waiting for it would only run into
        // the frame limit of MissionScene.
        using var m = new MissionScene(route: 15, waitForSetUp: false);
        m.Game.ExpectLogged(LevelManager.RouteIdError);
        m.Game.ExpectLogged(GamePlayController.NoRouteError);
        // With the transition: a load without it would leave the loading screen up over the menu.
        Assert.Equal(("Menu", 2, true), Assert.Single(m.Shell.Loads));
        m.Game.Step(5);
        Assert.Null(GamePlayController.Instance);
    }

    [Fact]
    public void Offline_the_mission_is_a_free_drive_without_timer_destination_guidance_or_progress()
    {
        using var m = new MissionScene(signedIn: false);
        // The text is compared with itself two seconds later, so the test does not depend on what
        // an idle timer displays.
        var shown = m.Controller.txTime!.Text;
        m.Game.StepSeconds(2f);
        Assert.False(m.Controller.Enabled);
        Assert.Equal(shown, m.Controller.txTime.Text);
        Assert.False(m.Host.Scenes.Active.Find("Routes/End 0")!.ActiveSelf);
        Assert.False(TruckSimAddon.Instance!.arrow!.GameObject.ActiveSelf);
        Assert.Empty(m.Controller.listNavPoints);
        Assert.False(m.Truck.UseFuel);
        Assert.False(m.Truck.UseDamage);
        Assert.Empty(Analytics(m));
    }

    /// <summary>Counts the path requests the controller makes and hands them to the real finder.</summary>
    private sealed class CountingPathFinder(IPathFinder inner) : IPathFinder
    {
        /// <summary>
        /// Counts RequestPath only; the immediate search in FindPathNow passes through uncounted.
        /// </summary>
        public int Requests { get; private set; }
        public int PendingRequests => inner.PendingRequests;

        public void RequestPath(Vector3 start, Vector3 end, Action<PathResult> onComplete)
        {
            // Counted before it is handed on, so a request shows up even while its result is still
            // outstanding.
            Requests++;
            inner.RequestPath(start, end, onComplete);
        }

        public PathResult FindPathNow(Vector3 start, Vector3 end) => inner.FindPathNow(start, end);
    }
}
