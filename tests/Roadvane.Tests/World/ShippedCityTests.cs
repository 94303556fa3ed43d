using Roadvane.World;

namespace Roadvane.Tests.World;

public class ShippedCityTests
{
    private static readonly CityData City = CityLoader.Load(RepoRoot.Path);

    [Fact]
    public void Loads()
    {
        Assert.Equal("ShipmentState", City.Name);
    }
}
