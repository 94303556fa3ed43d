/*
 * Checks how traffic cars sense obstacles, wait and drive on, and how TrafficManager switches
 * whole loops by the player's distance. The nested Road fixture builds a game with one loop, a car
 * template and a player, and offers Obstacle to put tagged boxes in the lane. Tests change that
 * world, step the game and read car states and positions. Each test disposes its own Road, which
 * disposes the game with it.
 */
using System.Numerics;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.TestKit;
using Roadvane.World;

namespace Roadvane.Tests.World;

public class TrafficTests
{
    /// <summary>A straight loop south along x = 0 (out to z = 100 and straight back), one car template, a player stand-in.</summary>
    private sealed class Road : IDisposable
    {
        public Road(int cars = 1, int waypoints = 11, Action<GameObject>? dressTemplate = null, Action<Scene>? extra = null)
        {
            Game.LoadScene("Traffic", scene =>
            {
                var go = scene.CreateRoot("Traffic");
                Manager = go.AddComponent<TrafficManager>();
                var template = TrafficCarModel.Build(go.AddChild("Templates"), "Car", TrafficCarModel.Kind.Sedan, Color.White);
                // Runs before the template is handed to the manager, so that what a test adds to
                // it also shows up on the cars that drive.
                dressTemplate?.Invoke(template.GameObject);
                Manager.tCarTemplates = [template];
                var loop = go.AddChild("Loop").AddComponent<WaypointContainer>();
                for (var i = 0; i < waypoints; i++) loop.GameObject.AddChild("Waypoint " + i).At(new Vector3(0, 0, i * 10f));
                Manager.traffics = [new TrafficManager.Traffic { contaier = loop, carNum = cars }];
                Player = scene.CreateRoot("Player");
                Manager.target = Player.Transform;
                extra?.Invoke(scene);
            });
        }

        /// <summary>
        /// Property initialisers run before the constructor body, so Game already exists when the
        /// constructor loads the scene.
        /// </summary>
        public TestGame Game { get; } = new();
        public TrafficManager Manager { get; private set; } = null!;
        public GameObject Player { get; private set; } = null!;
        public List<TrafficCar> Cars => Manager.traffics[0].cars;
        public TrafficCar Car => Cars[0];

        /// <summary>
        /// Builds a box 3 m wide, 4 m high and 1 m deep, raised by half its height to stand on the
        /// ground. Placed at z = 12, its near face is at z = 11.5.
        /// </summary>
        public GameObject Obstacle(Vector3 at, string tag, int layer = TrafficCar.SensingLayer, bool trigger = false)
        {
            var go = Game.Scene.CreateRoot("Obstacle").At(at);
            go.Tag = tag;
            go.Layer = layer;
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(3, 4, 1);
            box.Center = new Vector3(0, 2, 0);
            box.IsTrigger = trigger;
            return go;
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// The parking case uses a trigger collider, so it also shows that the look-ahead sees triggers
    /// and not just solid boxes.
    /// </summary>
    [Theory]
    [InlineData(TrafficCar.PlayerTag, false)]
    [InlineData(TrafficCar.ParkingTag, true)]
    [InlineData(TrafficCar.TrafficCarTag, false)]
    public void A_car_waits_while_something_is_ahead_and_restarts_from_base_speed_once_it_has_gone(string tag, bool trigger)
    {
        using var road = new Road();
        var obstacle = road.Obstacle(new Vector3(0, 0, 12), tag, trigger: trigger);
        road.Game.Step(10);
        var car = road.Car;
        var standing = car.Transform.Position;

        Assert.Equal(TrafficCar.CarState.Waiting, car.carState);
        Assert.Equal(0, car.t);
        road.Game.Step(20);
        // Compared exactly: a waiting car must not creep at all.
        Assert.Equal(standing, car.Transform.Position);

        obstacle.SetActive(false);
        road.Game.Step();
        Assert.Equal(TrafficCar.CarState.Driving, car.carState);
        var firstStep = Vector3.Distance(standing, car.Transform.Position);
        // The first step after the wait covers base speed times one fixed step, so the speed from
        // before the stop was not kept.
        Assert.Equal(TrafficCar.baseSpeed * Time(road), firstStep, 2);
        // After speedBoost seconds of driving, the car has to be back at its full speed.
        road.Game.StepSeconds(TrafficCar.speedBoost);
        Assert.Equal(car.maxSpeed, TrafficCar.speed, 3);
    }

    [Fact]
    public void An_obstacle_off_the_sensing_layer_is_ignored()
    {
        using var road = new Road();
        // Same place and tag as the obstacle that stops the car in the test above, so the layer
        // alone makes the difference.
        road.Obstacle(new Vector3(0, 0, 12), TrafficCar.PlayerTag, layer: 0);
        var start = road.Car.Transform.Position;
        road.Game.Step(10);

        Assert.Equal(TrafficCar.CarState.Driving, road.Car.carState);
        Assert.True(road.Car.Transform.Position.Z > start.Z + 0.5f);
    }

    [Fact]
    public void A_car_never_waits_for_a_collider_of_its_own_that_the_rays_meet()
    {
        // A tagged sensor box on the bonnet, right where the look-ahead rays start.
        using var road = new Road(dressTemplate: car =>
        {
            var bonnet = car.AddChild("Bonnet").At(new Vector3(0, 2, 3));
            bonnet.Tag = TrafficCar.TrafficCarTag;
            bonnet.Layer = TrafficCar.SensingLayer;
            bonnet.AddComponent<BoxCollider>().Size = new Vector3(1, 0.5f, 1);
        });
        var start = road.Car.Transform.Position;
        road.Game.Step(20);

        // The box carries both the tag and the layer that stop other cars, so driving on shows
        // that the car recognises it as its own.
        Assert.Equal(TrafficCar.CarState.Driving, road.Car.carState);
        Assert.True(road.Car.Transform.Position.Z > start.Z + 1);
    }

    [Fact]
    public void What_a_ray_hit_is_judged_by_tag_and_by_the_car_it_belongs_to()
    {
        using var road = new Road(cars: 2);
        var (mine, other) = (road.Cars[0], road.Cars[1]);
        var stranger = road.Game.Scene.CreateRoot("Untagged thing").AddComponent<BoxCollider>();
        // Placed well off the lane, since Blocks is asked directly below and no ray has to reach
        // these boxes.
        var player = road.Obstacle(new Vector3(50, 0, 0), TrafficCar.PlayerTag).GetComponent<BoxCollider>();
        var zone = road.Obstacle(new Vector3(60, 0, 0), TrafficCar.ParkingTag, trigger: true).GetComponent<BoxCollider>();
        // A child of the other car named like this car, and a tagged child of this car named like nothing.
        var namedLikeMe = other.GameObject.AddChild(mine.GameObject.Name);
        namedLikeMe.Tag = TrafficCar.TrafficCarTag;
        var myChild = mine.GameObject.AddChild("Spoiler");
        myChild.Tag = TrafficCar.TrafficCarTag;

        // Own colliders, untagged ones and no hit at all let the car drive; the player, a parking
        // zone and another car block it. The child sharing this car's name must still block, so
        // ownership cannot be decided by name.
        var cases = new (Collider? Hit, bool Blocks)[]
        {
            (mine.GetComponent<BoxCollider>(), false),
            (myChild.AddComponent<BoxCollider>(), false),
            (other.GetComponent<BoxCollider>(), true),
            (namedLikeMe.AddComponent<BoxCollider>(), true),
            (player, true),
            (zone, true),
            (stranger, false),
            (null, false),
        };
        foreach (var (hit, blocks) in cases)
            Assert.True(mine.Blocks(hit) == blocks, $"{hit?.GameObject.GetPath() ?? "no hit"} should {(blocks ? "" : "not ")}block");
    }

    [Fact]
    public void A_car_behind_another_waits_until_it_has_driven_on()
    {
        using var road = new Road(cars: 2, waypoints: 4);
        // Two cars 20 m apart on a 4-point loop; hold the front one so the one behind closes up.
        var front = road.Cars[1];
        var behind = road.Cars[0];
        // Disabling the component stops the front car from driving while its collider stays in
        // place for the rays to meet.
        front.Enabled = false;
        road.Game.StepUntil(() => behind.carState == TrafficCar.CarState.Waiting, maxFrames: 500);
        // Kept for two checks: the car must stop within its sensing range, and must restart only
        // after the gap has grown.
        var gap = Vector3.Distance(behind.Transform.Position, front.Transform.Position);
        // The rays meet the front car's tail, half a car length behind its centre.
        Assert.InRange(gap, 2, behind.radius + TrafficCarModel.ColliderSize.Z / 2 + 0.1f);

        front.Enabled = true;
        road.Game.StepUntil(() => behind.carState == TrafficCar.CarState.Driving, maxFrames: 500);
        Assert.True(Vector3.Distance(behind.Transform.Position, front.Transform.Position) > gap);
    }

    [Fact]
    public void More_cars_than_waypoints_start_together_at_the_first_waypoint()
    {
        using var road = new Road(cars: 3, waypoints: 2);
        Assert.All(road.Manager.traffics[0].cars, c => Assert.Equal(0, c.currentWaypoint));
    }

    [Fact]
    public void Loops_switch_off_far_from_the_player_and_back_on_near_it_and_keep_their_state_without_one()
    {
        using var road = new Road();
        var traffic = road.Manager.traffics[0];
        // The loop's box reaches from z = -0.5 to 100.5; half its diagonal × 2 is about 100 m.
        road.Player.Transform.Position = new Vector3(500, 0, 50);
        road.Game.Step();
        Assert.False(traffic.active);
        Assert.False(road.Car.GameObject.ActiveSelf);

        // The player is deactivated before it is moved close, so the step below sees an inactive
        // player within reach and has to leave the loop off.
        road.Player.SetActive(false);
        road.Player.Transform.Position = new Vector3(0, 0, 50);
        road.Game.Step();
        Assert.False(traffic.active);

        road.Player.SetActive(true);
        road.Game.Step();
        Assert.True(traffic.active);
        Assert.True(road.Car.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The first-step check multiplies by this value, so it relies on one Step advancing the car by
    /// exactly one fixed step.
    /// </summary>
    private static float Time(Road road) => road.Game.Time.FixedDeltaTime;
}
