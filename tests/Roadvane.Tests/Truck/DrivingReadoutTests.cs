namespace Roadvane.Tests.Truck;

public class DrivingReadoutTests
{
    [Fact]
    public void Readout_shows_speed_gear_fuel_and_health_of_the_rig()
    {
        using var f = new RigFixture();
        f.Truck.FuelTank = f.Truck.FuelTankCapacity * 0.5f;
        f.Truck.Health = f.Truck.MaxHealth * 0.25f;
        f.Game.Step();
        // Standing in first gear, ready to pull away; "N" is kept for neutral and a gear change.
        Assert.Equal("0 km/h   1   Fuel 50%   Health 25%", f.Game.Ui.TextOf("Driving Controls/Img Readout/Tx Readout"));

        // Rounded as the cab labels round them: fuel to the nearest percent, health down.
        f.Truck.FuelTank = f.Truck.FuelTankCapacity * 0.108f; // the idling engine burns a little during the frame
        f.Truck.Health = f.Truck.MaxHealth * 0.579f;
        f.Game.Step();
        Assert.EndsWith("Fuel 11%   Health 57%", f.Game.Ui.TextOf("Driving Controls/Img Readout/Tx Readout"));

        f.Truck.FuelTank = -5;
        f.Game.Step();
        Assert.Contains("Fuel 0%", f.Game.Ui.TextOf("Driving Controls/Img Readout/Tx Readout"));
    }
}
