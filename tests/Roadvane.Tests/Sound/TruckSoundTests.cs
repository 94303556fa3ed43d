/*
 * Drives the player truck through key presses or direct collision impulses and checks which sounds
 * reach the mix, and at what pitch and volume. RigFixture supplies the running game and the truck,
 * and Mix reads the voices after the game has stepped. A voice's Id shows whether a sound carried
 * on or was started afresh. Short sounds such as the air brake and the knocks are also checked for
 * when they must stay away.
 */
using System.Numerics;
using Roadvane.Engine;
using Roadvane.Services.Sound;
using Roadvane.Tests.Truck;
using Roadvane.Truck;

namespace Roadvane.Tests.Sound;

/// <summary>The player truck's sounds reaching the mix when the truck does what they belong to.</summary>
public class TruckSoundTests
{
    /// <summary>
    /// The pitch is rpm / 1000 held between the two limits: 2400 gives 2.4, while 50 would give
    /// 0.05 and is raised to MinPitch, and 9000 would give 9 and is lowered to MaxPitch.
    /// </summary>
    [Theory]
    [InlineData(600f, 0.6f)]     // idle of the standard truck
    [InlineData(1000f, 1f)]      // the speed the loop was made at
    [InlineData(2400f, 2.4f)]    // the top of its revs
    [InlineData(2600f, 2.6f)]
    [InlineData(50f, AudioSystem.MinPitch)]
    [InlineData(9000f, AudioSystem.MaxPitch)]
    public void The_engine_loop_plays_at_the_engine_speed_over_the_speed_it_was_made_at(float rpm, float pitch) =>
        Assert.Equal(pitch, TruckEngineSound.PitchFor(rpm), 4);

    [Fact]
    public void The_engine_note_rises_and_swells_under_throttle_as_one_loop_and_stops_with_the_engine()
    {
        using var f = new RigFixture();
        var host = f.Game.Host;
        var idle = Mix.Single(host, GameSounds.Engine);
        Assert.True(idle.Loop);
        Assert.Equal(TruckEngineSound.PitchFor(f.Truck.EngineRpm), idle.Pitch, 3);
        // The standard idle of 600 rpm gives 0.6, and the range leaves room for small swings.
        Assert.InRange(idle.Pitch, 0.5f, 0.7f);

        host.Input.SetKey(Key.W, true);
        f.Game.StepSeconds(3f);
        var pulling = Mix.Single(host, GameSounds.Engine);
        // The loop must be retuned while it runs. Starting it again at each change of speed would
        // give a new Id.
        Assert.Equal(idle.Id, pulling.Id);
        Assert.Equal(TruckEngineSound.PitchFor(f.Truck.EngineRpm), pulling.Pitch, 3);
        Assert.True(pulling.Pitch > idle.Pitch + 0.4f, $"pitch {idle.Pitch:F2} -> {pulling.Pitch:F2}");
        Assert.True(pulling.Volume > idle.Volume + 0.3f, $"volume {idle.Volume:F2} -> {pulling.Volume:F2}");

        host.Input.SetKey(Key.W, false);
        // The key is held for one frame and let go. The loop may then take a while to end, so its
        // absence is waited for and not expected at once.
        host.Input.SetKey(Key.I, true);   // the engine's start/stop key
        f.Game.Step();
        host.Input.SetKey(Key.I, false);
        f.Game.StepUntil(() => !Mix.Has(host, GameSounds.Engine), maxFrames: 300);
        Assert.False(f.Truck.EngineRunning);
    }

    [Fact]
    public void The_garage_truck_in_the_menu_makes_no_sound()
    {
        // The same rig is built in a scene named Menu, and that alone must keep it quiet. Five
        // frames give a sound the chance to start if it were going to.
        using var menu = new RigFixture(sceneName: "Menu");
        menu.Game.Step(5);
        Assert.Empty(menu.Game.Host.Audio.CollectMix().Voices);
    }

    [Fact]
    public void The_horn_sounds_for_as_long_as_it_is_held()
    {
        using var f = new RigFixture();
        var host = f.Game.Host;
        Assert.False(Mix.Has(host, GameSounds.Horn));
        host.Input.SetKey(Key.H, true);
        f.Game.Step(2);
        var horn = Mix.Single(host, GameSounds.Horn);
        Assert.True(horn.Loop);
        f.Game.StepSeconds(2f);
        // The Id is unchanged after two seconds, so the horn is one continuous loop and not a row
        // of repeated sounds.
        Assert.Equal(horn.Id, Mix.Single(host, GameSounds.Horn).Id);
        host.Input.SetKey(Key.H, false);
        f.Game.Step(2);
        Assert.False(Mix.Has(host, GameSounds.Horn));
    }

    [Fact]
    public void The_air_brake_hisses_on_letting_the_parking_brake_go_and_on_a_firm_stop_but_not_while_driving()
    {
        using var f = new RigFixture();
        var host = f.Game.Host;
        var hisses = new List<double>();
        // Requests are counted as they are made, so a hiss that has already died away still
        // counts, which a look at the mix would miss.
        host.Audio.ClipRequested += c => { if (c == GameSounds.AirBrake) hisses.Add(host.Time.UnscaledTime); };

        host.Input.SetKey(Key.Space, true);
        f.Game.StepSeconds(0.5f);
        // Nothing is heard while the key is down. The hiss belongs to letting it go.
        Assert.Empty(hisses);
        host.Input.SetKey(Key.Space, false);
        f.Game.Step(2);
        Assert.Single(hisses);
        Assert.False(Mix.Single(host, GameSounds.AirBrake).Loop);

        host.Input.SetKey(Key.W, true);
        f.Game.StepUntil(() => f.Truck.Speed > 30f, maxFrames: 1500);
        host.Input.SetKey(Key.W, false);
        // Still one: neither picking up speed past 30 km/h nor releasing the throttle may set off
        // another.
        Assert.Single(hisses);

        host.Input.SetKey(Key.S, true);
        f.Game.StepUntil(() => f.Truck.Speed < TruckAirBrake.StandstillKmh, maxFrames: 1500);
        // Two more frames let the truck's standstill be noticed and the second hiss reach the mix.
        f.Game.Step(2);
        Assert.Equal(2, hisses.Count);
        Assert.True(Mix.Has(host, GameSounds.AirBrake));
    }

    [Fact]
    public void A_knock_sounds_louder_and_deeper_the_harder_the_hit_and_an_unfelt_one_is_silent()
    {
        using var f = new RigFixture();
        var host = f.Game.Host;
        var heard = new List<(float Impulse, float Volume, float Pitch)>();
        // The impulses rise from one that is not felt to one that reaches full volume. Exactly one
        // of the six must be at or below the damage threshold, as five knocks are expected at the
        // end.
        foreach (var impulse in new[] { 1000f, 2500f, 15000f, 40000f, 110000f, 400000f })
        {
            int before = host.Audio.CollectMix().Voices.Count(v => v.Clip == GameSounds.Impact);
            f.Truck.Damage.ApplyCollisionImpulse(impulse);
            f.Game.Step();
            var knocks = Mix.Of(host, GameSounds.Impact);
            if (impulse <= f.Truck.Tuning.Damage.ImpulseThreshold)
            {
                Assert.Equal(before, knocks.Count);
                continue;
            }
            var knock = Assert.Single(knocks);
            heard.Add((impulse, knock.Volume, knock.Pitch));
            // The knock has to ring out before the next impulse, or two could overlap and
            // Assert.Single would no longer tell which hit was heard.
            f.Game.StepSeconds(TruckImpactSound.RingSeconds + 0.05f);
        }

        Assert.Equal(5, heard.Count);
        Assert.InRange(heard[0].Volume, TruckImpactSound.QuietVolume, 0.3f);
        for (int i = 1; i < heard.Count; i++)
        {
            // Volume must rise with each hit until it reaches 1, where two hits may sound equally
            // loud. Pitch may stay level but must not rise.
            Assert.True(heard[i].Volume > heard[i - 1].Volume || heard[i].Volume == 1f, $"{heard[i].Impulse} N·s sounds no louder than {heard[i - 1].Impulse}");
            Assert.True(heard[i].Pitch <= heard[i - 1].Pitch);
        }
        Assert.Equal(1f, heard[^1].Volume);
    }

    [Fact]
    public void A_light_contact_right_after_a_heavy_knock_lets_the_knock_ring_out()
    {
        using var f = new RigFixture();
        var host = f.Game.Host;
        f.Truck.Damage.ApplyCollisionImpulse(110000f);
        f.Game.Step();
        var heavy = Mix.Single(host, GameSounds.Impact);
        // This hit is strong enough to be heard by itself, so the unchanged Id, volume and pitch
        // show that it gave way to the louder knock still ringing.
        f.Truck.Damage.ApplyCollisionImpulse(2500f);
        f.Game.Step();
        var after = Mix.Single(host, GameSounds.Impact);
        Assert.Equal((heavy.Id, heavy.Volume, heavy.Pitch), (after.Id, after.Volume, after.Pitch));

        // Once the ring time is over the same light impulse gets a voice of its own, quieter than
        // the heavy one.
        f.Game.StepSeconds(TruckImpactSound.RingSeconds);
        f.Truck.Damage.ApplyCollisionImpulse(2500f);
        f.Game.Step();
        var light = Mix.Single(host, GameSounds.Impact);
        Assert.NotEqual(heavy.Id, light.Id);
        Assert.True(light.Volume < heavy.Volume);
    }

    [Fact]
    public void Driving_into_a_wall_is_heard()
    {
        // The box is 2 deep and centred at z = 30, so its near face is at z = 29, and it stands on
        // y = 0 with a height of 5.
        using var f = new RigFixture(extra: s => s.CreateRoot("Wall").At(new Vector3(0, 2.5f, 30f)).AddComponent<BoxCollider>().Size = new Vector3(20, 5, 2));
        var host = f.Game.Host;
        host.Input.SetKey(Key.W, true);
        f.Game.StepUntil(() => Mix.Has(host, GameSounds.Impact), maxFrames: 600);
        // Here the impulse comes from the physics and not from a direct call, so only a volume
        // above the quietest knock is asked for.
        Assert.True(Mix.Single(host, GameSounds.Impact).Volume > TruckImpactSound.QuietVolume);
    }
}
