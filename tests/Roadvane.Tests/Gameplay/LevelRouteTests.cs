using Roadvane.Content;
using Roadvane.World;
using Roadvane.World.PathFinding;
using Xunit.Abstractions;

namespace Roadvane.Tests.Gameplay;

/// <summary>Every authored level can be delivered: a start and a destination in the city, a road between them and time enough to drive it.</summary>
public class LevelRouteTests(ITestOutputHelper output)
{
    /// <summary>A loaded truck's average speed through town, stops and turns included: 25 km/h.</summary>
    private const float TownSpeed = 25f / 3.6f;
    /// <summary>Seconds to line the rig up and stand three seconds in the box.</summary>
    private const float ParkingAllowance = 30f;

    [Fact]
    public void Every_level_has_a_route_through_the_city_and_time_to_drive_it()
    {
        var city = CityLoader.Load(RepoRoot.Path);
        var levels = GameContent.Shipped().Levels;
        Assert.Equal(15, levels.Count);
        Assert.True(city.ParkingPlaces.Count >= levels.Count, $"{city.ParkingPlaces.Count} parking places for {levels.Count} levels");
        var finder = new RoadPathFinder(CityRoadGraph.Build(city), _ => { });
        foreach (var level in levels)
        {
            var place = city.ParkingPlaces[level.id];
            var start = city.FindStartPoint(place.StartPoint);
            Assert.NotNull(start);
            Assert.True(level.payment > 0 && level.deliveryType.Length > 0);
            var path = finder.FindPathNow(start!.Position, place.Position);
            Assert.True(path.IsComplete, $"level {level.id}: {path}");
            float needed = path.Length / TownSpeed + ParkingAllowance;
            output.WriteLine($"level {level.id} {level.cityName}: {path.Length:0} m, {needed:0} s needed, {level.deliveryTime} s given");
            Assert.True(level.deliveryTime >= needed, $"level {level.id}: {level.deliveryTime} s for {path.Length:0} m (needs {needed:0} s)");
        }
    }
}
