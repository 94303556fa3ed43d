/*
 * Renders the clips of GameSounds and checks them as raw samples: length, level, repeatability
 * and, for loops, a smooth join from the end back to the start. Small clips built directly with
 * SoundSynth show that the seam check can fail and how a note running past the end is treated. The
 * last tests follow samples through WavFile into header fields and 16-bit values.
 */
using System.Buffers.Binary;
using Roadvane.Services.Sound;

namespace Roadvane.Tests.Sound;

/// <summary>The sounds the game makes: their lengths and levels, seamless loops, and the WAV form the desktop reads.</summary>
public class GameSoundsTests
{
    // id, loops, shortest and longest length in seconds
    public static TheoryData<string, bool, float, float> Clips => new()
    {
        { GameSounds.Click, false, 0.02f, 0.15f },
        { GameSounds.Confetti, false, 0.8f, 2.5f },
        { GameSounds.MenuMusic, true, 6f, 20f },
        { GameSounds.Engine, true, 0.5f, 3f },
        { GameSounds.TrafficHum, true, 0.5f, 3f },
        { GameSounds.ReverseBeep, true, 0.8f, 1.5f },
        { GameSounds.AirBrake, false, 0.4f, 1.5f },
        { GameSounds.Horn, true, 0.5f, 2f },
        { GameSounds.Impact, false, 0.3f, 1.2f },
    };

    [Fact]
    public void Every_listed_clip_is_made_and_unknown_names_are_not()
    {
        // Both sides are sorted, so only the set of names counts. A clip added to GameSounds needs
        // a row in Clips as well, or this fails.
        Assert.Equal(Clips.Select(c => (string)c[0]).Order(), GameSounds.Ids.Order());
        Assert.Null(GameSounds.Render("no_such_sound"));
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_clip_has_its_length_comes_out_the_same_every_time_and_stays_below_full_scale(string id, bool loops, float shortest, float longest)
    {
        var clip = GameSounds.Render(id)!;
        Assert.Equal(id, clip.Id);
        Assert.Equal(loops, clip.Loops);
        Assert.InRange(clip.Seconds, shortest, longest);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        float peak = clip.Samples.Max(MathF.Abs);
        // The lower bound catches a clip that is almost silent, the upper one keeps some room
        // below full scale at 1.
        Assert.InRange(peak, 0.3f, 0.99f);
        // A second render must match sample for sample, so any noise in a clip has to be
        // repeatable.
        Assert.Equal(clip.Samples, GameSounds.Render(id)!.Samples);
        if (!loops)
        {
            // A sound played once dies away to silence rather than being cut off.
            Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, $"{id} ends on {clip.Samples[^1]}");
        }
    }

    /// <summary>How much larger the step from the last sample to the first is than the steps around it.</summary>
    private static float SeamRatio(float[] s)
    {
        float seam = MathF.Abs(s[0] - s[^1]);
        // Two steps on each side of the join are measured, and the largest is the yardstick: a
        // seam of 0.02 beside a largest step of 0.01 gives 2, which passes the limit of 2.5.
        float around = new[] { s[^1] - s[^2], s[^2] - s[^3], s[1] - s[0], s[2] - s[1] }.Max(MathF.Abs);
        // The floor of 1e-4 avoids dividing by zero where the samples around the join are flat.
        return seam / MathF.Max(around, 1e-4f);
    }

    [Theory]
    [InlineData(GameSounds.MenuMusic)]
    [InlineData(GameSounds.Engine)]
    [InlineData(GameSounds.TrafficHum)]
    [InlineData(GameSounds.ReverseBeep)]
    [InlineData(GameSounds.Horn)]
    public void A_loop_runs_on_from_its_last_sample_into_its_first(string id)
    {
        var s = GameSounds.Render(id)!.Samples;
        Assert.True(SeamRatio(s) < 2.5f, $"{id}: the seam step is {SeamRatio(s):F1} times the steps around it");
    }

    [Fact]
    public void Held_tones_have_whole_cycles_so_horn_and_beeper_start_on_a_zero_crossing_and_a_part_cycle_shows_a_seam()
    {
        foreach (var id in new[] { GameSounds.Horn, GameSounds.ReverseBeep })
        {
            var s = GameSounds.Render(id)!.Samples;
            Assert.True(MathF.Abs(s[0]) < 1e-3f, $"{id} starts at {s[0]}");
            // The last sample lies at or below zero and the second at or above it, within 1e-3, so
            // the wave passes upwards through zero as the loop restarts.
            Assert.True(s[^1] <= 1e-3f && s[1] >= -1e-3f, $"{id} does not cross zero at the loop point");
        }

        // The same check on a tone left a quarter cycle short: a seam it must see.
        var off = new SoundSynth(1f, loops: true);
        // In a one-second loop 440.25 Hz leaves a quarter cycle over, so the wave jumps where its
        // end meets its start.
        off.Tone(440.25f, 0.5f, 1f);
        Assert.True(SeamRatio(off.Finish("off", 0.8f).Samples) > 5f);
    }

    [Fact]
    public void What_runs_past_the_end_of_a_loop_carries_on_at_its_start_and_is_cut_from_a_sound_played_once()
    {
        SoundClip Burst(bool loops)
        {
            var s = new SoundSynth(0.1f, loops);
            // The note starts at 0.09 s in a clip of 0.1 s and lasts 0.05 s, so about 0.04 s of it
            // lies beyond the end.
            s.Note(0.09f, 0.05f, 200f, 1f, 0.001f, float.PositiveInfinity, 0.001f, 1f);
            return s.Finish("burst", 0.5f);
        }
        float Level(SoundClip c, int from, int to) => c.Samples[from..to].Max(MathF.Abs);
        // 0.03 s is shorter than that overrun, so in the looping clip the whole measured stretch
        // holds wrapped sound.
        int tail = SoundSynth.SamplesOf(0.03f);

        Assert.True(Level(Burst(loops: true), 0, tail) > 0.2f);
        // Exactly zero is expected, because the note has not begun in this stretch and nothing may
        // be folded back into it.
        Assert.Equal(0f, Level(Burst(loops: false), 0, tail));
    }

    [Fact]
    public void A_clip_is_written_as_16_bit_mono_pcm_wav()
    {
        var clip = new SoundClip("t", 22050, [0f, 0.5f, -1f, 1f], loops: false);
        var wav = WavFile.Encode(clip);

        // Four samples of two bytes each make the 8 bytes after the header.
        Assert.Equal(WavFile.HeaderBytes + 8, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the 8 bytes of the tag and of the size field itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        // In order: PCM format, one channel, sample rate, bytes per second (22050 × 2 = 44100),
        // bytes per sample frame, bits per sample.
        Assert.Equal((1, 1, 22050, 44100, 2, 16), (
            BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)), BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)),
            BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)), BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)),
            BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)), BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34))));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        var pcm = Enumerable.Range(0, 4).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(WavFile.HeaderBytes + 2 * i))).ToArray();
        // Full scale is 32767 in both directions, so -1 gives -32767 and not -32768. 0.5 × 32767 =
        // 16383.5 comes out as 16384, so the value is rounded, not truncated.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767 }, pcm);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(1.7f, 32767)]     // held at full scale, not wrapped round to a loud negative
    [InlineData(-3f, -32767)]
    [InlineData(float.NaN, 0)]
    public void Samples_beyond_full_scale_are_held_there(float sample, short pcm) => Assert.Equal(pcm, WavFile.ToPcm(sample));
}
