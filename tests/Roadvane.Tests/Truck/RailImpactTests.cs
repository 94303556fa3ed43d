/*
 * Accelerates a rig beside a long box, holds D for a set time and records how far truck and
 * trailer lean over the next eight seconds. The box's height makes it a rail (5 m) or a kerb (0.15
 * or 0.3 m). W stays down throughout, so the rig meets the box under power.
 */
using System.Numerics;
using Roadvane.Engine;
using Roadvane.TestKit;
using Xunit.Abstractions;

namespace Roadvane.Tests.Truck;

/// <summary>Steering the rig at speed into a guard rail (the city's 5 m barrier) or over a kerb: it stays on its wheels.</summary>
public class RailImpactTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0, 0, 65f, 1.5f, 5f)]
    [InlineData(1, 2, 65f, 1.2f, 5f)]
    [InlineData(3, 4, 60f, 0.8f, 5f)]
    [InlineData(1, 2, 65f, 1.2f, 0.15f)]
    [InlineData(3, 3, 60f, 1.2f, 0.3f)]
    public void Steering_into_a_rail_or_kerb_at_speed_leaves_the_trailer_on_its_wheels(int chassis, int trailer, float kmh, float steerSeconds, float height)
    {
        using var f = new RigFixture(prefs: h =>
        {
            h.Preferences.SetInt(TruckChassis.m_sKeyChassis, chassis);
            h.Preferences.SetInt(TrailerCustomization.m_sKeyTrailer, trailer);
        }, extra: s =>
        {
            // Placing the centre at half the height stands the box on the ground at y 0. Its near
            // face is at x 6, one metre short of the centre.
            var rail = s.CreateRoot("Rail").At(new Vector3(7f, height / 2, 0));
            rail.AddComponent<BoxCollider>().Size = new Vector3(2, height, 3000);
        });
        var input = f.Game.Host.Input;
        input.SetKey(Key.W, true);
        f.Game.StepUntil(() => f.Truck.Speed >= kmh, maxFrames: 50 * 90);
        // The ground ends at z 1500, so a long run-up must still leave 200 m for the steering
        // phase.
        Assert.True(f.Truck.Transform.Position.Z < 1300f, "still on the ground box");
        input.SetKey(Key.D, true);
        float lowestTrailerUp = 1, lowestTruckUp = 1;
        for (int i = 0; i < 50 * 8; i++)
        {
            // Releases before stepping: 1.5 s gives i = 75, so exactly 75 steps are steered.
            if (i == (int)(steerSeconds * 50)) input.SetKey(Key.D, false);
            f.Game.Step();
            lowestTrailerUp = MathF.Min(lowestTrailerUp, f.Rig.Trailer.Transform.Up.Y);
            lowestTruckUp = MathF.Min(lowestTruckUp, f.Truck.Transform.Up.Y);
        }
        output.WriteLine($"chassis {chassis} trailer {trailer}, {height} m high at {kmh} km/h: lowest up truck {lowestTruckUp:F2}, trailer {lowestTrailerUp:F2}; ends at x {f.Truck.Transform.Position.X:F1}");

        // 0.9 is the cosine of about 26 degrees, taken over the whole run; the next check is on
        // the final pose only.
        Assert.True(lowestTruckUp > 0.9f && lowestTrailerUp > 0.9f, "neither rolls over");
        Assert.True(f.Rig.Trailer.Transform.Up.Y > 0.98f, "the trailer comes back level");
        Assert.True(f.Rig.Trailer.IsAttached);
    }
}
