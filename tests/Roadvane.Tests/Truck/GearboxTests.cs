using System.Numerics;
using Roadvane.Engine;
using Roadvane.Gameplay;
using Roadvane.TestKit;
using Xunit.Abstractions;

namespace Roadvane.Tests.Truck;

/// <summary>
/// The automatic gearbox over one drive, through the keyboard as a player drives: pull away, cruise at
/// 50 km/h, brake to a stop, then push against a wall. Every phase ends in the gear an automatic would
/// hold, and a gear change ("N" on the dashboard) is over in a blink.
/// </summary>
public class GearboxTests(ITestOutputHelper output)
{
    private const float WallZ = 260f;

    private sealed record Row(string Phase, float Time, float Kmh, int Gear, bool Changing, string Shown);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Over_a_drive_the_box_pulls_away_in_first_holds_a_cruising_gear_and_is_back_in_first_at_a_stop_and_at_a_wall(int chassis)
    {
        using var f = new RigFixture(prefs: h => h.Preferences.SetInt(TruckChassis.m_sKeyChassis, chassis),
            extra: s => s.CreateRoot("Wall").At(new Vector3(0, 2.5f, WallZ)).AddComponent<BoxCollider>().Size = new Vector3(30, 5, 2));
        var truck = f.Truck;
        var input = f.Game.Host.Input;
        var rows = new List<Row>();
        float time = 0, longestShift = 0, shift = 0;
        string phase = "";
        void Step()
        {
            f.Game.Step();
            time += TestGame.FrameDelta;
            shift = truck.ChangingGear ? shift + TestGame.FrameDelta : 0;
            longestShift = MathF.Max(longestShift, shift);
            rows.Add(new Row(phase, time, truck.Speed, truck.CurrentGear, truck.ChangingGear, Shown()));
        }
        // What the dashboard's gear display shows for the truck's state.
        string Shown() => DashboardReadings.Gear(truck.InNeutral, truck.ChangingGear, truck.Direction, truck.CurrentGear);
        Row Now() => rows[^1];

        phase = "pull away";
        input.SetKey(Key.W, true);
        while (truck.Speed < 3f && time < 10f) Step();
        var pullingAway = Now();
        while (truck.Speed < 50f && time < 40f) Step();
        var upShifts = rows.Where(r => r.Phase == phase).Select(r => r.Gear).ToList();

        phase = "cruise";
        input.SetKey(Key.W, false);
        float cruiseEnd = time + 6f;
        while (time < cruiseEnd)
        {
            // A driver holding 50 km/h on the pedal.
            truck.Controls.Throttle = Math.Clamp((50f - truck.Speed) * 0.25f + 0.3f, 0f, 1f);
            Step();
        }
        var cruising = Now();
        var cruiseGears = rows.Where(r => r.Phase == phase && r.Time > cruiseEnd - 3f).Select(r => r.Gear).Distinct().Count();

        phase = "brake to a stop";
        truck.Controls.Throttle = 0;
        input.SetKey(Key.S, true);
        while (truck.Speed > 0.3f && time < cruiseEnd + 20f) Step();
        input.SetKey(Key.S, false);
        for (int i = 0; i < 10; i++) Step();
        var stopped = Now();

        phase = "push against the wall";
        input.SetKey(Key.W, true);
        float pushEnd = time + 30f;
        while (truck.Transform.Position.Z < WallZ - 12f && time < pushEnd) Step();
        Assert.True(time < pushEnd, "drove up to the wall");
        float hitAt = time;
        while (time < hitAt + 5f) Step();
        var pushing = Now();

        foreach (var r in new[] { pullingAway, cruising, stopped, pushing })
            output.WriteLine($"chassis {chassis} {r.Phase,-22} {r.Time,6:F1} s {r.Kmh,5:F1} km/h  gear {r.Gear + 1}  shows {r.Shown}");
        output.WriteLine($"longest shift {longestShift:F2} s, shift delay {truck.GearShiftingDelay:F2} s");

        Assert.Equal((0, false, "1"), (pullingAway.Gear, pullingAway.Changing, pullingAway.Shown));
        Assert.Equal(upShifts.Order(), upShifts);                                    // up, never back while speeding up
        Assert.True(upShifts[^1] >= 2, $"through the gears to 50 km/h, ends in gear {upShifts[^1] + 1}");
        Assert.InRange(cruising.Kmh, 45f, 55f);
        Assert.True(cruiseGears == 1, "cruising holds one gear");
        Assert.Equal(truck.AutomaticGearFor(WheelRpm(truck, cruising.Kmh), cruising.Gear, 0.5f), cruising.Gear);
        Assert.Equal((0, "1"), (stopped.Gear, stopped.Shown));
        Assert.True(truck.Transform.Position.Z < WallZ, "the wall holds the truck");
        Assert.True(pushing.Kmh < 2f, $"pressed against the wall at {pushing.Kmh:F1} km/h");
        Assert.Equal((0, "1"), (pushing.Gear, pushing.Shown));
        // "N" only flickers: a change lasts the shift delay and that is a fraction of a second.
        Assert.True(longestShift <= truck.GearShiftingDelay + 2 * TestGame.FrameDelta, $"a shift took {longestShift:F2} s");
        Assert.True(longestShift <= 0.3f);
    }

    private static float WheelRpm(Engine.Vehicles.VehicleController truck, float kmh) =>
        kmh / 3.6f / truck.Tuning.RearWheels.Radius * 60f / (2f * MathF.PI);
}
