/*
 * Checks when a rig counts as parked inside a trigger box and when an uninterrupted stay of three
 * seconds completes the parking. The constructor builds the scene with the rig far away, then
 * subscribes to the mission controller's event bus and records the parking events in order. A test
 * moves rigidbodies, steps the game, and compares the sensor's fields with the recorded events.
 * The order of that list matters, because one test checks which event comes first within a frame.
 */
using System.Numerics;
using Roadvane.Engine;
using Roadvane.Gameplay;

namespace Roadvane.Tests.Gameplay;

/// <summary>
/// The parking sensor on a 6 × 6 × 24 m box with a rig of one 2.5 × 3 × 8 m box volume, under a
/// mission controller that owns the bus (the real scene's sensor is the same component on a bigger city).
/// </summary>
public sealed class ParkSensorTests : IDisposable
{
    private readonly ClientTestGame _client = new();
    private ParkSensor _sensor = null!;
    private Rigidbody _rig = null!;
    /// <summary>
    /// InStep tells whether the event was raised inside a physics step or in the frame itself.
    /// Value is NaN for an event whose argument carries no time.
    /// </summary>
    private readonly List<(GameSceneEvent Event, long Frame, bool InStep, float Value)> _events = new();

    /// <summary>
    /// The rig's box then spans x -1.25 to 1.25, y 0.5 to 3.5 and z -4 to 4, well within the zone's
    /// x -3 to 3, y 0 to 6 and z -12 to 12.
    /// </summary>
    private static readonly Vector3 Inside = new(0, 0.5f, 0);
    private static readonly Vector3 Touching = new(0, 0.5f, 10f);   // the rig's rear 2 m past the box's end
    private static readonly Vector3 Away = new(0, 0.5f, 60f);

    public ParkSensorTests()
    {
        _client.Backend.IsSignedIn = true;   // offline missions have no destination
        var services = _client.Services();
        _client.Game.LoadScene("Parking", scene =>
        {
            var mission = scene.CreateRoot("Mission");
            var levels = mission.AddComponent(new LevelManager { services = services });
            var end = scene.CreateRoot("End");
            levels.AddRoute(scene.CreateRoot("Start"), end);
            var zone = end.AddChild("Parking Zone");
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(6, 6, 24);
            box.Center = new Vector3(0, 3, 0);
            box.IsTrigger = true;
            _sensor = zone.AddComponent<ParkSensor>();
            mission.AddComponent(new GamePlayController { services = services, levelManager = levels });

            var rig = scene.CreateRoot("Rig").At(Away);
            rig.Tag = "Player";
            _rig = rig.AddComponent<Rigidbody>();
            // The scene has no floor, so with gravity the rig would fall and leave the height the
            // checks rely on.
            _rig.UseGravity = false;
            var body = rig.AddComponent<BoxCollider>();
            body.Size = new Vector3(2.5f, 3f, 8f);
            body.Center = new Vector3(0, 1.5f, 0);
        });
        // The controller's instance and its bus exist only once the scene is loaded, so the
        // subscription comes after LoadScene and before the first steps a test asks for.
        var bus = GamePlayController.Instance!.gameEvents!;
        foreach (var e in new[] { GameSceneEvent.ParkStarted, GameSceneEvent.ParkStopped, GameSceneEvent.ParkTimeValue, GameSceneEvent.ParkCompleted })
            bus.Register(e, a => _events.Add((e, _client.Host.Time.FrameCount, _client.Host.Time.InFixedStep, (a as UtilityScripts.ParkTimerUpd)?.time ?? float.NaN)));
        _client.Game.Step(2);
    }

    public void Dispose() => _client.Dispose();

    private Roadvane.TestKit.TestGame Game => _client.Game;

    private void MoveRig(Vector3 to) => _rig.MovePosition(to);

    private int Count(GameSceneEvent e) => _events.Count(x => x.Event == e);

    // where the rig stands → completely inside
    [Theory]
    [InlineData(0f, 0.5f, 0f, true)]
    [InlineData(0f, 0.5f, 8f, true)]       // its rear exactly on the box's end
    [InlineData(0f, 0.5f, 10f, false)]     // 2 m past the end
    [InlineData(2f, 0.5f, 0f, false)]      // 0.25 m past the side
    [InlineData(0f, 3.5f, 0f, false)]      // the roof above the box
    public void The_rig_counts_as_parked_only_with_its_whole_box_inside(float x, float y, float z, bool parked)
    {
        // The zone ends at x 3, y 6 and z 12, and the rig reaches 1.25 m sideways, 3 m up and 4 m
        // lengthwise from its position. So z 8 ends at exactly 12 and still counts, while x 2
        // reaches 3.25 and y 3.5 reaches 6.5, both outside.
        MoveRig(new Vector3(x, y, z));
        Game.Step(3);
        Assert.Equal(parked, _sensor.bContains);
        Assert.Equal(parked, _sensor.timestamp != null);
        // The matching event may be raised more than once over these steps, so only its presence
        // is checked. The opposite event must not appear at all.
        Assert.True(Count(parked ? GameSceneEvent.ParkStarted : GameSceneEvent.ParkStopped) > 0);
        Assert.Equal(0, Count(parked ? GameSceneEvent.ParkStopped : GameSceneEvent.ParkStarted));
    }

    [Fact]
    public void Touching_the_edge_once_restarts_the_whole_parking_time()
    {
        MoveRig(Inside);
        Game.StepSeconds(2.9f);
        MoveRig(Touching);
        Game.Step(2);
        // A null timestamp means that no parking time is running.
        Assert.Null(_sensor.timestamp);
        MoveRig(Inside);
        Game.StepSeconds(2.9f);
        // The two stays add up to 5.8 s, so a clock that merely went on after the touch would have
        // completed by now. The next 0.2 s bring the second stay alone to 3.1 s.
        Assert.Equal(0, Count(GameSceneEvent.ParkCompleted));
        Game.StepSeconds(0.2f);
        Assert.Equal(1, Count(GameSceneEvent.ParkCompleted));
    }

    [Fact]
    public void Parking_completes_once_in_a_frame_after_the_steps_that_judged_it()
    {
        MoveRig(Inside);
        Game.StepSeconds(3.2f);
        var completed = Assert.Single(_events, e => e.Event == GameSceneEvent.ParkCompleted);
        Assert.False(completed.InStep);
        Assert.True(_client.Host.Time.TimeScale == 0f, "the controller pauses the game");
        var lastValue = _events.Last(e => e.Event == GameSceneEvent.ParkTimeValue && e.Frame == completed.Frame);
        // The countdown may run slightly below zero, because completion is noticed in the first
        // frame at or after the end of the time.
        Assert.InRange(lastValue.Value, -0.05f, 0f);
        // Each frame's physics steps raise ParkStarted before the frame raises the countdown.
        foreach (var frame in _events.Where(e => e.Event == GameSceneEvent.ParkTimeValue).Select(e => e.Frame).Distinct())
        {
            var inFrame = _events.Where(e => e.Frame == frame).ToList();
            // In a frame without a physics step this is -1, which still lies before the first
            // value, so such a frame passes.
            int lastStart = inFrame.FindLastIndex(e => e.Event == GameSceneEvent.ParkStarted);
            int firstValue = inFrame.FindIndex(e => e.Event == GameSceneEvent.ParkTimeValue);
            Assert.True(lastStart < firstValue, $"frame {frame}");
            Assert.All(inFrame.Where(e => e.Event is GameSceneEvent.ParkStarted), e => Assert.True(e.InStep));
        }
        // The values count down from the duration.
        var values = _events.Where(e => e.Event == GameSceneEvent.ParkTimeValue).Select(e => e.Value).ToList();
        // The first value is raised shortly after the start, so less than 0.1 s of the three
        // seconds may be gone.
        Assert.True(values[0] <= 3f && values[0] > 2.9f);
        // Sorting changes nothing only if no value is higher than the one before it; equal
        // neighbours are allowed.
        Assert.Equal(values.OrderByDescending(v => v), values);

        int before = _events.Count;
        Game.Step(10);
        Assert.Equal(1, Count(GameSceneEvent.ParkCompleted));
        // The countdown value may still be raised after completion, but no start, stop or second
        // completion may follow.
        Assert.All(_events.Skip(before), e => Assert.Equal(GameSceneEvent.ParkTimeValue, e.Event));
    }

    [Fact]
    public void A_rig_put_elsewhere_while_parked_stops_the_parking()
    {
        MoveRig(Inside);
        Game.StepSeconds(1f);
        Assert.True(_sensor.bContains);
        // Stops raised before the move must not satisfy the check below, so it compares against
        // this count.
        int stopsBefore = Count(GameSceneEvent.ParkStopped);
        MoveRig(Away);   // no step in between touches the box
        Game.Step(3);
        Assert.False(_sensor.bContains);
        Assert.Null(_sensor.timestamp);
        Assert.True(Count(GameSceneEvent.ParkStopped) > stopsBefore);
        // Four seconds exceed the whole parking time, so a countdown left running would show up as
        // a completion.
        Game.StepSeconds(4f);
        Assert.Equal(0, Count(GameSceneEvent.ParkCompleted));
    }

    [Fact]
    public void The_trailer_has_to_be_inside_as_well_as_the_tractor()
    {
        // The trailer's box is 12 m long and spans z -20 to -8 here, while the zone begins at -12.
        var trailer = _client.Game.Scene.CreateRoot("Trailer").At(new Vector3(0, 0.5f, -14f));
        trailer.Tag = "Player";
        // The trailer has a rigidbody of its own, so the sensor has to judge two separate bodies
        // that carry the same tag.
        var body = trailer.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var box = trailer.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.5f, 3f, 12f);
        box.Center = new Vector3(0, 1.5f, 0);
        MoveRig(new Vector3(0, 0.5f, 8f));   // the tractor inside up to the box's end, the trailer's rear 8 m out
        Game.Step(3);
        Assert.False(_sensor.bContains);
        // The trailer now spans z -8.5 to 3.5 and the tractor 4 to 12, which leaves half a metre
        // between them and both inside the zone.
        body.MovePosition(new Vector3(0, 0.5f, -2.5f));   // the whole rig inside, the trailer just behind the tractor
        Game.Step(3);
        Assert.True(_sensor.bContains);
    }

    [Fact]
    public void A_tagged_object_without_a_box_volume_is_not_judged_and_leaves_the_boxes_to_the_rig()
    {
        var ball = _client.Game.Scene.CreateRoot("Ball").At(new Vector3(0, 1, 0));
        // It carries the rig's tag and lies wholly inside the zone, so only the missing box volume
        // keeps it from counting as parked.
        ball.Tag = "Player";
        ball.AddComponent<Rigidbody>().UseGravity = false;
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        Game.Step(3);
        // The sensor must not settle on the ball's empty set of boxes, or the rig that arrives
        // later would not be judged by its own.
        Assert.Null(_sensor.boxColliders);
        Assert.False(_sensor.bContains);

        MoveRig(Inside);
        Game.Step(3);
        Assert.NotNull(_sensor.boxColliders);
        Assert.True(_sensor.bContains);
    }
}
