/*
 * Measures how far a rig strays from its starting line over 300 m of full throttle, with and
 * without a trailer. The pose after settling fixes the axes: progress is measured along the
 * starting forward, drift along the starting right. Heading turns the current forward vector into
 * an angle against those same axes, both for the progress lines and for the final check.
 */
using System.Numerics;
using Roadvane.Engine;
using Roadvane.TestKit;
using Xunit.Abstractions;

namespace Roadvane.Tests.Truck;

/// <summary>Full throttle with the wheel held straight on flat ground: the rig runs straight.</summary>
public class StraightLineTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(0, -1)]
    [InlineData(3, -1)]
    public void Full_throttle_with_no_steering_runs_straight_for_three_hundred_metres(int chassis, int trailer)
    {
        using var f = new RigFixture(prefs: h =>
        {
            h.Preferences.SetInt(TruckChassis.m_sKeyChassis, chassis);
            // A trailer of -1 means driving without one: index 0 is stored to keep the preference
            // valid, and the built trailer is then switched off in the scene.
            h.Preferences.SetInt(TrailerCustomization.m_sKeyTrailer, Math.Max(0, trailer));
        }, extra: trailer < 0 ? s => s.Find("Trailer")?.SetActive(false) : null);
        var truck = f.Truck.Transform;
        var start = truck.Position;
        var startForward = truck.Forward;
        var startRight = truck.Right;

        f.Game.Host.Input.SetKey(Key.W, true);
        float travelled = 0;
        int frames = 0;
        float nextReport = 50f;
        // The frame limit, 120 seconds of driving, ends the loop for a rig that stalls; the
        // distance check after it then fails.
        while (travelled < 300f && frames < 50 * 120)
        {
            f.Game.Step();
            frames++;
            // Projecting onto the starting forward leaves sideways movement out, so a curving rig
            // gains less distance than it drives.
            travelled = Vector3.Dot(truck.Position - start, startForward);
            if (travelled >= nextReport)
            {
                output.WriteLine($"{travelled,6:F0} m  lateral {Vector3.Dot(truck.Position - start, startRight),7:F3} m  heading {Heading(truck.Forward, startForward, startRight),7:F3} deg  {f.Truck.Speed:F0} km/h");
                nextReport += 50f;
            }
        }
        float lateral = Vector3.Dot(truck.Position - start, startRight);
        float heading = Heading(truck.Forward, startForward, startRight);
        output.WriteLine($"chassis {chassis} trailer {trailer}: {travelled:F0} m in {frames * TestGame.FrameDelta:F1} s, lateral {lateral:F3} m, heading {heading:F3} deg, steer angle {f.Truck.SteerAngle}");

        Assert.True(travelled >= 300f, "the rig covers the distance");
        // An exact zero, not a tolerance: any drift must come from the physics and not from a
        // steered wheel.
        Assert.Equal(0f, f.Truck.SteerAngle);
        // Under 0.2 m per 100 m: a player holding the wheel straight stays in the lane.
        Assert.True(MathF.Abs(lateral) < 0.6f, $"drifted {lateral:F3} m sideways over 300 m");
        Assert.True(MathF.Abs(heading) < 0.2f, $"heading turned {heading:F3} degrees");
        if (trailer >= 0)
        {
            Assert.True(f.Rig.Trailer.IsAttached);
            Assert.True(MathF.Abs(f.Rig.Trailer.Hitch!.Articulation) < 0.5f, "the trailer runs in line");
        }
    }

    /// <summary>
    /// Signed angle in degrees, positive to the right. A forward with 0.01 along startRight and
    /// about 1 along startForward gives roughly 0.57, well over the 0.2 allowed.
    /// </summary>
    private static float Heading(Vector3 forward, Vector3 startForward, Vector3 startRight) =>
        MathF.Atan2(Vector3.Dot(forward, startRight), Vector3.Dot(forward, startForward)) * MathUtil.Rad2Deg;
}
