using System.Numerics;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.TestKit;
using Xunit.Abstractions;

namespace Roadvane.Tests.Truck;

/// <summary>
/// What knocks cost and how they are felt, with the shipped trucks: the loss curve of chassis.json at a few
/// impulses, brushing a guard rail at walking pace, and a head-on hit of a wall at 50 km/h.
/// </summary>
public class ImpactTests(ITestOutputHelper output)
{
    private static RigFixture Rig(int chassis, int trailer, Action<Scene>? extra = null) => new(prefs: h =>
    {
        h.Preferences.SetInt(TruckChassis.m_sKeyChassis, chassis);
        h.Preferences.SetInt(TrailerCustomization.m_sKeyTrailer, trailer);
    }, extra: extra);

    // impulse N·s, lowest and highest health lost (percent), what such a knock is
    [Theory]
    [InlineData(1000f, 0f, 0f)]        // a tap: not felt
    [InlineData(2500f, 0f, 0f)]        // brushing a rail at 5 km/h: felt, costs nothing
    [InlineData(9000f, 0f, 0f)]        // a firm bump, creeping into a wall
    [InlineData(15000f, 0.5f, 2f)]     // scraping a rail at 10 km/h
    [InlineData(40000f, 5f, 10f)]      // a car at city pace
    [InlineData(110000f, 38f, 48f)]    // the light truck head-on into a wall at 50 km/h
    [InlineData(190000f, 50f, 65f)]    // the heavy hauler head-on at 50 km/h
    [InlineData(400000f, 100f, 100f)]  // a wreck
    public void Each_truck_loses_health_by_its_loss_curve(float impulse, float lowest, float highest)
    {
        for (int chassis = 0; chassis < 4; chassis++)
        {
            using var f = Rig(chassis, 0);
            var hits = new List<VehicleHit>();
            f.Truck.Damage.Damaged += (_, h) => hits.Add(h);
            f.Truck.Damage.ApplyCollisionImpulse(impulse);
            float lost = (f.Truck.MaxHealth - f.Truck.Health) / f.Truck.MaxHealth * 100f;
            if (chassis == 0) output.WriteLine($"{impulse,8:F0} N·s -> {lost,5:F1} % of health");

            Assert.InRange(lost, lowest, highest);
            Assert.Equal(impulse > f.Truck.Tuning.Damage.ImpulseThreshold ? 1 : 0, hits.Count);
        }
    }

    private static float Drive(RigFixture f, float kmh, float seconds, Func<float>? steer = null, Func<bool>? lift = null)
    {
        var t = f.Truck;
        float lost = 0;
        t.Damage.Damaged += (_, h) => lost += h.HealthLost;
        for (int i = 0; i < (int)(seconds * 50); i++)
        {
            // A driver holding the speed on the pedal.
            t.Controls.Throttle = lift?.Invoke() == true ? 0f : Math.Clamp((kmh - t.Speed) * 0.3f + 0.2f, 0f, 1f);
            t.Controls.Steer = steer?.Invoke() ?? 0f;
            f.Game.Step();
        }
        return lost / t.MaxHealth * 100f;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 4)]
    public void Brushing_a_guard_rail_at_walking_pace_costs_at_most_a_few_percent_and_is_felt(int chassis, int trailer)
    {
        // The city's rail wall: 2 m thick and 5 m high, its face 3.5 m right of the truck's centre line.
        using var f = Rig(chassis, trailer, s => s.CreateRoot("Rail").At(new Vector3(4.5f, 2.5f, 0)).AddComponent<BoxCollider>().Size = new Vector3(2, 5, 3000));
        var camera = f.Rig.Camera;
        var hits = new List<VehicleHit>();
        float shake = 0;
        f.Truck.Damage.Damaged += (_, h) => hits.Add(h);
        var truck = f.Truck.Transform;
        float lost = Drive(f, 5f, 30f, () =>
        {
            shake = MathF.Max(shake, camera.ShakeStrength);
            return truck.Position.Z > 10f ? 0.25f : 0f;
        });
        output.WriteLine($"chassis {chassis} trailer {trailer}: {hits.Count} knocks, largest {hits.Max(h => h.Impulse):F0} N·s, {lost:F2} % of health, shake {shake:F3} m, x {truck.Position.X:F1}");

        Assert.NotEmpty(hits);
        Assert.True(truck.Position.X > 1.5f, "it leans on the rail");
        Assert.InRange(lost, 0f, 3f);
        Assert.InRange(shake, 1e-3f, 0.1f);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(3, 3)]
    public void A_head_on_hit_of_a_wall_at_fifty_costs_a_great_deal_and_jolts_the_camera(int chassis, int trailer)
    {
        using var f = Rig(chassis, trailer, s => s.CreateRoot("Wall").At(new Vector3(0, 2.5f, 200)).AddComponent<BoxCollider>().Size = new Vector3(30, 5, 2));
        var camera = f.Rig.Camera;
        float atWall = 0, shake = 0;
        var hits = new List<VehicleHit>();
        f.Truck.Damage.Damaged += (_, h) => { if (hits.Count == 0) atWall = f.Truck.Speed; hits.Add(h); };
        // The driver lifts off once it has hit: what the crash costs, not pushing on into the wall.
        float lost = Drive(f, 50f, 25f, () => { shake = MathF.Max(shake, camera.ShakeStrength); return 0f; }, lift: () => hits.Count > 0);
        output.WriteLine($"chassis {chassis} trailer {trailer}: hit at {atWall:F0} km/h, knocks {string.Join(", ", hits.Select(h => $"{h.Impulse:F0} N·s -{h.HealthLost:F1}"))}; {lost:F1} % of health, shake {shake:F2} m");

        Assert.InRange(atWall, 45f, 55f);
        Assert.InRange(lost, 40f, 70f);
        Assert.InRange(shake, 0.3f, camera.MaxShake);
        Assert.True(camera.ShakeStrength < 0.01f, "the jolt has died away");
    }
}
