/*
 * Runs the shipped city's traffic for 9000 frames, three minutes at 50 frames a second, and fails
 * if any car spends 20 seconds or more in one unbroken wait. The name and place of the longest
 * wait are kept for the failure message.
 */
using Roadvane.TestKit;
using Roadvane.World;

namespace Roadvane.Tests.World;

public class ShippedTrafficTests
{
    [Fact]
    public void The_citys_traffic_keeps_moving_without_jams()
    {
        using var game = new TestGame();
        var city = CityLoader.Load(RepoRoot.Path);
        TrafficManager manager = null!;
        game.LoadScene("City", scene =>
        {
            var builder = new CityBuilder(city);
            // The empty loop runs the build to its end, which has to happen before Traffic is
            // read.
            foreach (var _ in builder.BuildInto(scene)) { }
            manager = builder.Traffic!;
        });
        // No player: every loop stays on, so every car of the city drives at once.
        var cars = manager.traffics.SelectMany(t => t.cars).ToList();
        var waitingSince = new float[cars.Count];
        var longest = 0f;
        var worst = "";
        for (var frame = 0; frame < 3 * 60 * 50; frame++)
        {
            game.Step();
            for (var i = 0; i < cars.Count; i++)
            {
                // Driving resets the car's timer, so many short waits never add up to a jam.
                if (cars[i].carState == TrafficCar.CarState.Driving) { waitingSince[i] = 0; continue; }
                waitingSince[i] += TestGame.FrameDelta;
                if (waitingSince[i] > longest) (longest, worst) = (waitingSince[i], $"{cars[i].GameObject.Name} at {cars[i].Transform.Position}");
            }
        }
        Assert.True(longest < 20, $"{worst} waited {longest:0.0} s");
    }
}
