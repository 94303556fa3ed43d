/*
 * Builds a fresh rig for each run, drives it with key presses and checks the motion that results:
 * time to a speed, braking distance, trailer articulation, tilt, rest and crash damage. Rig stores
 * the chassis and trailer choice before the scene is built, and SecondsTo brings the truck up to
 * speed for the tests that need one. SecondsTo leaves W pressed, so whatever follows it runs under
 * throttle until the test releases the key. Peaks are gathered step by step, because a swing or a
 * lean can be over by the end.
 */
using System.Numerics;
using Roadvane.Engine;
using Roadvane.TestKit;
using Xunit.Abstractions;

namespace Roadvane.Tests.Truck;

/// <summary>How the rigs drive on flat ground with their trailer, through the keyboard as a player drives.</summary>
public class HandlingTests(ITestOutputHelper output)
{
    private static RigFixture Rig(int chassis, int trailer = 0, Action<Scene>? extra = null) => new(prefs: h =>
    {
        h.Preferences.SetInt(TruckChassis.m_sKeyChassis, chassis);
        h.Preferences.SetInt(TrailerCustomization.m_sKeyTrailer, trailer);
    }, extra: extra);

    /// <summary>
    /// Counts simulated time and stops at about 90 seconds without failing. A rig that never gets
    /// there returns roughly 90, which the 40 second ceiling on the 0-50 times rules out.
    /// </summary>
    private static float SecondsTo(RigFixture f, float kmh)
    {
        f.Game.Host.Input.SetKey(Key.W, true);
        float t = 0;
        while (f.Truck.Speed < kmh && t < 90f) { f.Game.Step(); t += TestGame.FrameDelta; }
        return t;
    }

    [Fact]
    public void Each_truck_pulls_away_slowly_and_the_heavier_ones_slower()
    {
        var times = new float[4];
        for (int c = 0; c < 4; c++)
        {
            using var f = Rig(c);
            times[c] = SecondsTo(f, 50f);
            output.WriteLine($"chassis {c}: 0-50 km/h in {times[c]:F1} s");
            Assert.True(f.Rig.Trailer.IsAttached);
        }
        Assert.All(times, t => Assert.InRange(t, 7f, 40f));
        Assert.True(times[3] > times[0], "the heavy hauler is slower off the line than the city truck");
    }

    [Fact]
    public void A_heavy_load_pulls_away_slower_than_a_light_one()
    {
        using var reefer = Rig(1, trailer: 0);
        using var dozer = Rig(1, trailer: 3);
        float light = SecondsTo(reefer, 40f), heavy = SecondsTo(dozer, 40f);
        output.WriteLine($"0-40 km/h: reefer {light:F1} s, low-loader {heavy:F1} s");
        Assert.True(heavy > light * 1.2f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Braking_from_fifty_takes_a_believable_distance_in_a_straight_line(int chassis)
    {
        using var f = Rig(chassis);
        SecondsTo(f, 50f);
        // SecondsTo left W down; without this release the truck would brake with the throttle key
        // still held.
        f.Game.Host.Input.SetKey(Key.W, false);
        f.Game.Host.Input.SetKey(Key.S, true);
        var from = f.Truck.Transform.Position;
        f.Game.StepUntil(() => f.Truck.Speed < 0.5f, maxFrames: 1000);
        var distance = Vector3.Distance(from, f.Truck.Transform.Position);
        output.WriteLine($"chassis {chassis}: 50-0 km/h in {distance:F1} m");

        // From 50 km/h, about 13.9 m/s, these limits equal a mean deceleration between roughly 6.4
        // and 1.6 m/s².
        Assert.InRange(distance, 15f, 60f);
        Assert.True(MathF.Abs(f.Truck.Transform.Position.X - from.X) < 0.5f, "it stops in its lane");
        Assert.True(f.Rig.Trailer.IsAttached);
        Assert.True(MathF.Abs(f.Rig.Trailer.Hitch!.Articulation) < 3f, "no jack-knife under straight braking");
    }

    [Fact]
    public void A_lane_change_swings_the_trailer_and_it_follows_back_in_line()
    {
        using var f = Rig(1);
        SecondsTo(f, 30f);
        float widest = 0;
        // Steps with one key down and releases it afterwards, so successive calls steer one way at
        // a time. The peak is gathered here only, not while the rig straightens out.
        void Hold(Key key, float seconds)
        {
            f.Game.Host.Input.SetKey(key, true);
            for (float t = 0; t < seconds; t += TestGame.FrameDelta) { f.Game.Step(); widest = MathF.Max(widest, MathF.Abs(f.Rig.Trailer.Hitch!.Articulation)); }
            f.Game.Host.Input.SetKey(key, false);
        }
        Hold(Key.A, 0.6f);
        Hold(Key.D, 0.6f);
        Hold(Key.A, 0.3f);
        f.Game.StepSeconds(4f);
        output.WriteLine($"widest articulation {widest:F1} degrees, after {f.Rig.Trailer.Hitch!.Articulation:F1}");

        // Proves the manoeuvre disturbed the trailer; otherwise the in-line check below could pass
        // on a rig that never swung.
        Assert.True(widest > 4f, "the trailer swings");
        Assert.True(MathF.Abs(f.Rig.Trailer.Hitch.Articulation) < 2.5f);
        Assert.True(f.Rig.Trailer.IsAttached);
        // The Y of a unit up vector is the cosine of the tilt, so 0.98 allows about 11 degrees.
        Assert.True(f.Rig.Trailer.Transform.Up.Y > 0.98f && f.Truck.Transform.Up.Y > 0.98f);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(3, 4)]
    public void A_sharp_turn_at_thirty_swings_the_trailer_wide_without_rolling_it_over(int chassis, int trailer)
    {
        using var f = Rig(chassis, trailer);
        SecondsTo(f, 30f);
        float lowestUp = 1f, widest = 0f;
        f.Game.Host.Input.SetKey(Key.D, true);
        // At 50 steps a second this is five seconds: D is down for steps 0 to 99, then 150 steps
        // show how the swing plays out, with W held throughout.
        for (int i = 0; i < 50 * 5; i++)
        {
            if (i == 100) f.Game.Host.Input.SetKey(Key.D, false);
            f.Game.Step();
            lowestUp = MathF.Min(lowestUp, f.Rig.Trailer.Transform.Up.Y);
            widest = MathF.Max(widest, MathF.Abs(f.Rig.Trailer.Hitch!.Articulation));
        }
        output.WriteLine($"chassis {chassis} trailer {trailer}: widest articulation {widest:F1}, lowest trailer up {lowestUp:F2}");

        Assert.True(widest > 6f, "the trailer swings out in the turn");
        Assert.True(lowestUp > 0.85f, "the trailer stays on its wheels");
        Assert.True(f.Rig.Trailer.IsAttached);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void A_parked_rig_settles_on_its_springs_and_falls_asleep(int chassis, int trailer)
    {
        using var f = Rig(chassis, trailer);
        float rocking = 0;
        for (int i = 0; i < 50 * 6; i++)
        {
            f.Game.Step();
            var spin = f.Truck.Body.AngularVelocity;
            // Sampling starts at i = 151, which keeps the first settling on the springs out of the
            // peak.
            if (i > 50 * 3) rocking = MathF.Max(rocking, MathF.Max(MathF.Abs(spin.Y), MathF.Abs(spin.Z))); // yaw and roll: the tyres' sideways grip
        }
        output.WriteLine($"chassis {chassis}: yaw or roll {rocking:E1} rad/s after three seconds, asleep {f.Truck.Body.IsSleeping}");

        Assert.True(rocking < 1e-3f, "the tyres do not rock the body");
        Assert.True(f.Truck.Body.IsSleeping && f.Rig.Trailer.Body.IsSleeping);
    }

    [Fact]
    public void Driving_into_a_wall_costs_health()
    {
        using var f = Rig(0, extra: s => s.CreateRoot("Wall").At(new Vector3(0, 2.5f, 45)).AddComponent<BoxCollider>().Size = new Vector3(30, 5, 2));
        float lost = 0;
        // Subscribed before the drive so that early hits count too. The sum is checked apart from
        // the health, so both the event and the loss must occur.
        f.Truck.Damage.Damaged += (_, hit) => lost += hit.HealthLost;

        f.Game.Host.Input.SetKey(Key.W, true);
        f.Game.StepSeconds(12f);
        output.WriteLine($"health {f.Truck.Health:F1} of {f.Truck.MaxHealth}, stopped at z {f.Truck.Transform.Position.Z:F1}");

        Assert.True(f.Truck.Health < f.Truck.MaxHealth);
        Assert.True(lost > 0);
        // 45 is the middle of a wall 2 m thick, whose near face is at z 44.
        Assert.True(f.Truck.Transform.Position.Z < 45f, "the wall stops the truck");
    }
}
