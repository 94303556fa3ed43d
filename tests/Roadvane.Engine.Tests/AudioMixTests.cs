/*
 * Checks the sound mix that the engine offers a front end: which voices are listed, and with what
 * volume, pitch, time and pan. No sound is made; a test starts sources or one-shots, moves the
 * game's clock on by steps and reads a snapshot from CollectMix. Clip lengths come from outside
 * through SetClipLength, so tests that depend on a clip's end report one first. A source's VoiceId
 * links it to its entry in the mix and changes with a new play, so it has to be read after Play.
 */
using System.Numerics;
using Roadvane.Engine;
using Roadvane.TestKit;

namespace Roadvane.Engine.Tests;

public class AudioMixTests
{
    /// <summary>A running scene with one source of the clip "beep", set up by the test.</summary>
    private sealed class OneSource : IDisposable
    {
        /// <summary>
        /// The clip is set before setUp runs, so a test can override it. Source is null until the
        /// scene callback has run, which happens inside LoadScene.
        /// </summary>
        public OneSource(Action<AudioSource>? setUp = null)
        {
            Game.LoadScene("S", s =>
            {
                Source = s.CreateRoot("Speaker").AddComponent<AudioSource>();
                Source.Clip = "beep";
                setUp?.Invoke(Source);
            });
        }

        /// <summary>
        /// The initializer runs before the constructor body, which already needs the game to load
        /// its scene.
        /// </summary>
        public TestGame Game { get; } = new();
        public AudioSource Source { get; private set; } = null!;
        public AudioSystem Audio => Game.Host.Audio;

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Takes a fresh mix per call, so changes made to a source since the last call show up. Null
    /// means the voice is no longer listed; callers that read Value directly expect it to be there.
    /// </summary>
    private static AudioVoice? VoiceOf(GameHost host, int id)
    {
        foreach (var v in host.Audio.CollectMix().Voices)
            if (v.Id == id) return v;
        return null;
    }

    /// <summary>
    /// The text names the case in test output and in the failure message; the action is what ends
    /// the play.
    /// </summary>
    public static TheoryData<string, Action<AudioSource>> WaysToEnd => new()
    {
        { "Stop", s => s.Stop() },
        { "disabling the source", s => s.Enabled = false },
        { "deactivating its object", s => s.GameObject.SetActive(false) },
        { "destroying the source", s => s.Destroy() },
        { "destroying its object", s => s.GameObject.Destroy() },
    };

    [Theory]
    [MemberData(nameof(WaysToEnd))]
    public void A_looping_source_stays_listed_past_its_clip_and_leaves_on(string way, Action<AudioSource> end)
    {
        using var f = new OneSource(s => s.Loop = true);
        f.Audio.SetClipLength("beep", 0.5f);
        f.Source.Play();
        int id = f.Source.VoiceId;
        // 2.1 seconds is four rounds of the half-second clip and a bit more, so a voice that did
        // not wrap would be far outside the range checked below.
        f.Game.StepSeconds(2.1f);

        var voice = Assert.Single(f.Audio.CollectMix().Voices);
        Assert.Equal((id, "beep", true), (voice.Id, voice.Clip, voice.Loop));
        Assert.InRange(voice.Time, 0f, 0.5f); // wrapped round the clip
        Assert.True(f.Source.IsPlaying);

        end(f.Source);
        // One frame passes before the mix is read, so a case claims no more than that the voice is
        // gone by the next frame.
        f.Game.Step();
        Assert.Empty(f.Audio.CollectMix().Voices);
        Assert.False(f.Audio.IsPlaying(id), way);
    }

    [Fact]
    public void A_play_that_does_not_loop_ends_when_its_clip_runs_out_at_its_pitch()
    {
        // At pitch 2 the clip is used up twice as fast: 0.4 seconds reach 0.8, and 0.12 more reach
        // 1.04, past its one second.
        using var f = new OneSource(s => s.Pitch = 2f);
        f.Audio.SetClipLength("beep", 1f);
        f.Source.Play();
        f.Game.StepSeconds(0.4f);
        Assert.True(f.Source.IsPlaying);
        Assert.Equal(0.8f, VoiceOf(f.Game.Host, f.Source.VoiceId)!.Value.Time, 3);
        f.Game.StepSeconds(0.12f);
        Assert.False(f.Source.IsPlaying);
        Assert.Empty(f.Audio.CollectMix().Voices);
    }

    [Fact]
    public void Playing_again_cuts_the_play_and_lists_a_new_voice_from_the_start()
    {
        using var f = new OneSource();
        var started = new List<string>();
        // Subscribed before the first Play so that both requests are caught; playing the same clip
        // again must raise the event again.
        f.Audio.ClipRequested += started.Add;
        f.Source.Play();
        int first = f.Source.VoiceId;
        f.Game.StepSeconds(0.3f);
        f.Source.Play();

        var voice = Assert.Single(f.Audio.CollectMix().Voices);
        Assert.NotEqual(first, voice.Id);
        Assert.Equal(f.Source.VoiceId, voice.Id);
        // No step has run since the second Play, so the new voice still stands at its very start.
        Assert.Equal(0f, voice.Time);
        Assert.Equal(new[] { "beep", "beep" }, started);
    }

    [Fact]
    public void A_continuing_play_keeps_its_id_while_volume_pitch_and_channel_follow_the_source()
    {
        using var f = new OneSource(s => s.Loop = true);
        f.Source.Play();
        int id = f.Source.VoiceId;
        f.Game.Step();
        f.Source.Volume = 0.25f;
        f.Source.Pitch = 1.5f;
        f.Source.Channel = AudioChannel.Music;
        f.Audio.MusicVolume = 0.5f;
        f.Game.Step();

        var voice = VoiceOf(f.Game.Host, id)!.Value;
        // The source's 0.25 times the music volume of 0.5 gives 0.125, with the master volume left
        // at full.
        Assert.Equal((0.125f, 1.5f, AudioChannel.Music), (voice.Volume, voice.Pitch, voice.Channel));

        // Values out of range are held when the mix is read, with no step between: pitch 50
        // becomes MaxPitch, and volume 4 counts as 1, times 0.5 for music.
        f.Source.Pitch = 50f;
        f.Source.Volume = 4f;
        Assert.Equal((AudioSystem.MaxPitch, 0.5f), (VoiceOf(f.Game.Host, id)!.Value.Pitch, VoiceOf(f.Game.Host, id)!.Value.Volume));
    }

    /// <summary>
    /// The first row works out as 0.5 × 0.5 × 0.8 = 0.2, the second as 1 × 0.25 × 0.5 = 0.125; a
    /// master volume of zero silences whatever the rest say.
    /// </summary>
    [Theory]
    [InlineData(AudioChannel.Effects, 0.5f, 0.5f, 0.8f, 0.2f)]
    [InlineData(AudioChannel.Music, 1f, 0.25f, 0.5f, 0.125f)]
    [InlineData(AudioChannel.Effects, 1f, 1f, 0f, 0f)]
    public void Volume_is_source_times_channel_times_master(AudioChannel channel, float source, float channelVolume, float master, float heard)
    {
        using var game = new TestGame();
        var audio = game.Host.Audio;
        audio.MasterVolume = master;
        // The channel the voice is not in is set to something else to show it plays no part.
        audio.EffectsVolume = channel == AudioChannel.Effects ? channelVolume : 0.9f;
        audio.MusicVolume = channel == AudioChannel.Music ? channelVolume : 0.9f;
        int id = audio.Play("jingle", source, channel);

        var voice = VoiceOf(game.Host, id)!.Value;
        Assert.Equal(heard, voice.Volume, 4);
        Assert.Equal(channel, voice.Channel);
    }

    [Fact]
    public void Channel_volumes_are_held_between_silent_and_full()
    {
        using var game = new TestGame();
        var audio = game.Host.Audio;
        audio.MasterVolume = 2f;
        audio.EffectsVolume = -1f;
        // NaN needs its own care, since Math.Clamp would hand it back unchanged; here it has to
        // end up silent.
        audio.MusicVolume = float.NaN;
        Assert.Equal((1f, 0f, 0f), (audio.MasterVolume, audio.EffectsVolume, audio.MusicVolume));
    }

    [Fact]
    public void Pausing_silences_every_voice_and_holds_it_where_it_was()
    {
        using var f = new OneSource(s => s.Loop = true);
        // Ten seconds is longer than the whole test, so neither voice can end or wrap and blur the
        // times compared below.
        f.Audio.SetClipLength("beep", 10f);
        f.Audio.SetClipLength("click", 10f);
        f.Source.Play();
        int click = f.Audio.Play("click");
        f.Game.StepSeconds(1f);

        f.Audio.Paused = true;
        f.Game.StepSeconds(2f);
        var mix = f.Audio.CollectMix();
        Assert.True(mix.Paused);
        // Voices are listed in the order they were started, and pausing takes none of them off the
        // list.
        Assert.Equal(new[] { f.Source.VoiceId, click }, mix.Voices.Select(v => v.Id));
        Assert.All(mix.Voices, v => Assert.Equal(0f, v.Volume));
        Assert.All(mix.Voices, v => Assert.Equal(1f, v.Time, 3));

        f.Audio.Paused = false;
        f.Game.StepSeconds(0.5f);
        mix = f.Audio.CollectMix();
        Assert.False(mix.Paused);
        Assert.All(mix.Voices, v => Assert.Equal(1f, v.Volume));
        // One second before the pause and half a second after it: the two paused seconds must not
        // count.
        Assert.All(mix.Voices, v => Assert.Equal(1.5f, v.Time, 3));
    }

    [Fact]
    public void While_paused_only_looping_sources_start_and_they_wait_for_the_resume()
    {
        using var f = new OneSource(s => s.Loop = true);
        // This second source on the same object keeps the default of not looping, which is what
        // sets it apart from f.Source.
        var once = f.Source.GameObject.AddComponent<AudioSource>();
        once.Clip = "horn";
        f.Audio.Paused = true;

        // Zero is the id returned when no voice was started.
        Assert.Equal(0, f.Audio.Play("click"));
        once.Play();
        f.Source.Play();
        f.Game.StepSeconds(0.5f);

        Assert.False(once.IsPlaying);
        var voice = Assert.Single(f.Audio.CollectMix().Voices);
        // The loop is listed straight away but silent, and half a second later its time is still 0
        // because it waits for the resume.
        Assert.Equal((f.Source.VoiceId, 0f, 0f), (voice.Id, voice.Volume, voice.Time));
    }

    [Fact]
    public void A_source_that_ignores_the_pause_plays_through_it_but_not_with_the_sound_switched_off()
    {
        using var f = new OneSource(s => s.Loop = true);
        f.Audio.SetClipLength("click", 10f);
        var click = f.Source.GameObject.AddComponent<AudioSource>();
        click.Clip = "click";
        // Set on the source itself, so under one pause the two sources of this test behave
        // differently.
        click.IgnorePause = true;
        f.Source.Play();
        f.Audio.Paused = true;

        click.Play();
        f.Game.StepSeconds(0.5f);
        var mix = f.Audio.CollectMix();
        var held = VoiceOf(f.Game.Host, f.Source.VoiceId)!.Value;
        var heard = VoiceOf(f.Game.Host, click.VoiceId)!.Value;
        Assert.True(mix.Paused);
        // Held tells a front end that a voice is stopped in place, which a volume of 0 alone does
        // not: a muted voice is silent and still moves on.
        Assert.Equal((true, 0f, 0f), (held.Held, held.Volume, held.Time));
        Assert.Equal((false, 1f), (heard.Held, heard.Volume));
        Assert.Equal(0.5f, heard.Time, 3);

        // The sound switch off: the click is held with the rest, and a new one does not start.
        f.Audio.SoundSwitchedOff = true;
        // The time is kept to compare exactly, as a held voice may not move at all.
        var before = heard.Time;
        f.Game.StepSeconds(0.5f);
        heard = VoiceOf(f.Game.Host, click.VoiceId)!.Value;
        Assert.Equal((true, 0f, before), (heard.Held, heard.Volume, heard.Time));
        // The old play has to be stopped first, or IsPlaying could be true because of it rather
        // than the new one.
        click.Stop();
        click.Play();
        Assert.False(click.IsPlaying);
    }

    [Fact]
    public void A_muted_source_is_listed_silent_and_keeps_its_place()
    {
        using var f = new OneSource(s => s.Mute = true);
        f.Source.Play();
        int id = f.Source.VoiceId;
        // Time runs on while muted, so after unmuting the sound is heard from 0.2 seconds in, not
        // from the start.
        f.Game.StepSeconds(0.2f);
        Assert.Equal(0f, VoiceOf(f.Game.Host, id)!.Value.Volume);

        f.Source.Mute = false;
        var voice = VoiceOf(f.Game.Host, id)!.Value;
        Assert.Equal(1f, voice.Volume);
        Assert.Equal(0.2f, voice.Time, 3);
    }

    [Fact]
    public void Nothing_plays_from_a_source_without_a_clip_or_that_is_disabled()
    {
        using var f = new OneSource();
        f.Source.Clip = null;
        f.Source.Play();
        Assert.False(f.Source.IsPlaying);

        f.Source.Clip = "beep";
        // The clip is back at this point, so being disabled is the one thing left that can prevent
        // the play.
        f.Source.Enabled = false;
        f.Source.Play();
        Assert.False(f.Source.IsPlaying);
        Assert.Empty(f.Audio.CollectMix().Voices);
    }

    [Fact]
    public void One_shots_are_listed_until_done_and_can_be_stopped()
    {
        using var game = new TestGame();
        var audio = game.Host.Audio;
        audio.SetClipLength("click", 0.1f);
        int click = audio.Play("click");
        int jingle = audio.Play("jingle"); // no length reported: counts as UnknownClipSeconds
        int confetti = audio.Play("confetti");
        // A set drops repeats, so a count of 3 proves that the three ids differ.
        Assert.Equal(3, new HashSet<int> { click, jingle, confetti }.Count);
        audio.Stop(confetti);
        Assert.Equal(new[] { click, jingle }, audio.CollectMix().Voices.Select(v => v.Id));
        Assert.All(audio.CollectMix().Voices, v => Assert.False(v.Loop || v.Spatial));

        // Just past the click's 0.1 seconds, while the jingle, with no reported length, goes on.
        game.StepSeconds(0.12f);
        Assert.Equal(new[] { jingle }, audio.CollectMix().Voices.Select(v => v.Id));
        // Added to the 0.12 seconds already run, this takes the jingle past its assumed length.
        game.StepSeconds(AudioSystem.UnknownClipSeconds);
        Assert.Empty(audio.CollectMix().Voices);
    }

    [Fact]
    public void A_clip_the_front_end_cannot_play_ends_its_one_shots_but_a_loop_stays_listed()
    {
        using var f = new OneSource(s => s.Loop = true);
        f.Source.Play();
        f.Audio.Play("missing");
        // What the desktop reports after its first look at the mix.
        foreach (var clip in new[] { "beep", "missing" }) f.Audio.SetClipLength(clip, 0f);
        // A length of 0 marks a clip that cannot be played. The one-shot is gone after a step,
        // while the looping voice stays until its source ends it.
        f.Game.Step();
        var voice = Assert.Single(f.Audio.CollectMix().Voices);
        Assert.Equal(f.Source.VoiceId, voice.Id);
    }

    [Fact]
    public void Sound_runs_in_real_time_whatever_the_time_scale()
    {
        using var f = new OneSource();
        f.Audio.SetClipLength("beep", 1f);
        // A time scale of 0 freezes scaled game time, so the half second counted below can only
        // come from real time.
        f.Game.Host.Time.TimeScale = 0f;
        f.Source.Play();
        f.Game.StepSeconds(0.5f);
        Assert.Equal(0.5f, VoiceOf(f.Game.Host, f.Source.VoiceId)!.Value.Time, 3);
    }

    [Fact]
    public void A_copy_of_a_playing_source_is_not_playing()
    {
        using var f = new OneSource(s => s.Loop = true);
        f.Source.Play();
        // If the copy took over the voice id, it would count as playing, and stopping it would cut
        // off the original.
        var copy = f.Source.GameObject.Instantiate(null).GetComponent<AudioSource>()!;
        Assert.False(copy.IsPlaying);
        copy.Stop();
        Assert.True(f.Source.IsPlaying);
    }

    [Fact]
    public void Spatial_sources_fade_with_distance_and_pan_from_the_camera()
    {
        using var game = new TestGame();
        AudioSource? right = null, ahead = null, far = null, flat = null;
        game.LoadScene("S", s =>
        {
            var cam = s.CreateRoot("Camera");
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, 0);
            right = Speaker(s, "Right", new Vector3(10, 0, 0));
            ahead = Speaker(s, "Ahead", new Vector3(0, 0, 0.5f));
            // One over the distance of 600 would still round to 0.0017, so the 0 expected below
            // shows that distant sounds are cut off completely.
            far = Speaker(s, "Far", new Vector3(-600, 0, 0));
            flat = Speaker(s, "Flat", new Vector3(-10, 0, 0));
            // Set after Speaker made it spatial. At ten units to the left it would otherwise be as
            // faint as the right one and panned to the other side.
            flat.Spatial = false;
        });
        foreach (var s in new[] { right!, ahead!, far!, flat! }) s.Play();

        var mix = game.Host.Audio.CollectMix();
        Assert.True(mix.HasListener);
        // Ten units away gives a tenth of the volume, fully to the right. At half a unit the
        // volume stops at 1 instead of rising to 2.
        Assert.Equal((0.1f, 1f), Heard(right!));
        Assert.Equal((1f, 0f), Heard(ahead!));
        Assert.Equal(0f, Heard(far!).Volume);
        Assert.Equal((1f, 0f), Heard(flat!));
        Assert.Equal(new Vector3(10, 0, 0), mix.Voices.Single(v => v.Id == right!.VoiceId).Position);

        // Turned to face +X, the speaker on the right is straight ahead and the far one behind.
        Camera.Main(game.Host)!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.Equal(0f, Heard(right!).Pan, 4);

        (float Volume, float Pan) Heard(AudioSource source)
        {
            // Collects a new mix per call, so the camera's turn is taken into account. Rounding to
            // four places lets the pairs be compared for equality.
            var v = game.Host.Audio.CollectMix().Voices.Single(v => v.Id == source.VoiceId);
            return (MathF.Round(v.Volume, 4), MathF.Round(v.Pan, 4));
        }
    }

    [Fact]
    public void An_audio_listener_hears_instead_of_the_camera_and_without_either_sounds_are_not_placed()
    {
        using var game = new TestGame();
        AudioSource? speaker = null;
        AudioListener? ears = null;
        game.LoadScene("S", s =>
        {
            s.CreateRoot("Camera").AddComponent<Camera>();
            var head = s.CreateRoot("Driver");
            head.Transform.Position = new Vector3(8, 0, 0);
            ears = head.AddComponent<AudioListener>();
            speaker = Speaker(s, "Speaker", new Vector3(10, 0, 0));
        });
        speaker!.Play();
        var mix = game.Host.Audio.CollectMix();
        Assert.Equal(new Vector3(8, 0, 0), mix.Listener.Position);
        // From the driver at 8 the speaker at 10 is two units away, hence 0.5; measured from the
        // camera at the origin it would be 0.1.
        Assert.Equal(0.5f, mix.Voices[0].Volume, 4);

        // With the listener disabled, hearing falls back to the camera, which was never moved from
        // the origin.
        ears!.Enabled = false;
        Assert.Equal(Vector3.Zero, game.Host.Audio.CollectMix().Listener.Position);

        Camera.Main(game.Host)!.GameObject.SetActive(false);
        mix = game.Host.Audio.CollectMix();
        Assert.False(mix.HasListener);
        // With nowhere to measure from, even a spatial source is heard at full volume and in the
        // middle.
        Assert.Equal((1f, 0f), (mix.Voices[0].Volume, mix.Voices[0].Pan));
    }

    /// <summary>
    /// Builds the source without starting it; the test has to call Play. It loops, so it cannot run
    /// out before the mix is read.
    /// </summary>
    private static AudioSource Speaker(Scene scene, string name, Vector3 at)
    {
        var go = scene.CreateRoot(name);
        go.Transform.Position = at;
        var source = go.AddComponent<AudioSource>();
        source.Clip = "hum";
        source.Loop = true;
        source.Spatial = true;
        return source;
    }
}
