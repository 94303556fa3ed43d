using System.Numerics;
using Roadvane.Engine;
using Roadvane.TestKit;

namespace Roadvane.Engine.Tests;

public class AudioMixTests
{
    private static (TestGame Game, AudioSource Source) WithSource(Action<AudioSource>? setUp = null)
    {
        var game = new TestGame();
        AudioSource? source = null;
        game.LoadScene("S", s =>
        {
            source = s.CreateRoot("Speaker").AddComponent<AudioSource>();
            source.Clip = "beep";
            setUp?.Invoke(source);
        });
        return (game, source!);
    }

    private static AudioVoice? VoiceOf(GameHost host, int id)
    {
        foreach (var v in host.Audio.CollectMix().Voices)
            if (v.Id == id) return v;
        return null;
    }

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
        var (game, source) = WithSource(s => s.Loop = true);
        using var _ = game;
        game.Host.Audio.SetClipLength("beep", 0.5f);
        source.Play();
        int id = source.VoiceId;
        game.StepSeconds(2.1f);

        var voice = Assert.Single(game.Host.Audio.CollectMix().Voices);
        Assert.Equal((id, "beep", true), (voice.Id, voice.Clip, voice.Loop));
        Assert.InRange(voice.Time, 0f, 0.5f); // wrapped round the clip
        Assert.True(source.IsPlaying);

        end(source);
        game.Step();
        Assert.Empty(game.Host.Audio.CollectMix().Voices);
        Assert.False(game.Host.Audio.IsPlaying(id), way);
    }

    [Fact]
    public void A_play_that_does_not_loop_ends_when_its_clip_runs_out_at_its_pitch()
    {
        var (game, source) = WithSource(s => s.Pitch = 2f);
        using var _ = game;
        game.Host.Audio.SetClipLength("beep", 1f);
        source.Play();
        game.StepSeconds(0.4f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.8f, VoiceOf(game.Host, source.VoiceId)!.Value.Time, 3);
        game.StepSeconds(0.12f);
        Assert.False(source.IsPlaying);
        Assert.Empty(game.Host.Audio.CollectMix().Voices);
    }

    [Fact]
    public void Playing_again_cuts_the_play_and_lists_a_new_voice_from_the_start()
    {
        var (game, source) = WithSource();
        using var _ = game;
        var started = new List<string>();
        game.Host.Audio.ClipRequested += started.Add;
        source.Play();
        int first = source.VoiceId;
        game.StepSeconds(0.3f);
        source.Play();

        var voice = Assert.Single(game.Host.Audio.CollectMix().Voices);
        Assert.NotEqual(first, voice.Id);
        Assert.Equal(source.VoiceId, voice.Id);
        Assert.Equal(0f, voice.Time);
        Assert.Equal(new[] { "beep", "beep" }, started);
    }

    [Fact]
    public void A_continuing_play_keeps_its_id_while_volume_pitch_and_channel_follow_the_source()
    {
        var (game, source) = WithSource(s => s.Loop = true);
        using var _ = game;
        source.Play();
        int id = source.VoiceId;
        game.Step();
        source.Volume = 0.25f;
        source.Pitch = 1.5f;
        source.Channel = AudioChannel.Music;
        game.Host.Audio.MusicVolume = 0.5f;
        game.Step();

        var voice = VoiceOf(game.Host, id)!.Value;
        Assert.Equal((0.125f, 1.5f, AudioChannel.Music), (voice.Volume, voice.Pitch, voice.Channel));

        source.Pitch = 50f;
        source.Volume = 4f;
        Assert.Equal((AudioSystem.MaxPitch, 0.5f), (VoiceOf(game.Host, id)!.Value.Pitch, VoiceOf(game.Host, id)!.Value.Volume));
    }

    [Theory]
    [InlineData(AudioChannel.Effects, 0.5f, 0.5f, 0.8f, 0.2f)]
    [InlineData(AudioChannel.Music, 1f, 0.25f, 0.5f, 0.125f)]
    [InlineData(AudioChannel.Effects, 1f, 1f, 0f, 0f)]
    public void Volume_is_source_times_channel_times_master(AudioChannel channel, float source, float other, float master, float heard)
    {
        using var game = new TestGame();
        var audio = game.Host.Audio;
        audio.MasterVolume = master;
        // The channel the voice is not in is set to something else to show it plays no part.
        audio.EffectsVolume = channel == AudioChannel.Effects ? other : 0.9f;
        audio.MusicVolume = channel == AudioChannel.Music ? other : 0.9f;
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
        audio.MusicVolume = float.NaN;
        Assert.Equal((1f, 0f, 0f), (audio.MasterVolume, audio.EffectsVolume, audio.MusicVolume));
    }

    [Fact]
    public void Pausing_silences_every_voice_and_holds_it_where_it_was()
    {
        var (game, source) = WithSource(s => s.Loop = true);
        using var _ = game;
        var audio = game.Host.Audio;
        audio.SetClipLength("beep", 10f);
        audio.SetClipLength("click", 10f);
        source.Play();
        int click = audio.Play("click");
        game.StepSeconds(1f);

        audio.Paused = true;
        game.StepSeconds(2f);
        var mix = audio.CollectMix();
        Assert.True(mix.Paused);
        Assert.Equal(new[] { source.VoiceId, click }, mix.Voices.Select(v => v.Id));
        Assert.All(mix.Voices, v => Assert.Equal(0f, v.Volume));
        Assert.All(mix.Voices, v => Assert.Equal(1f, v.Time, 3));

        audio.Paused = false;
        game.StepSeconds(0.5f);
        mix = audio.CollectMix();
        Assert.False(mix.Paused);
        Assert.All(mix.Voices, v => Assert.Equal(1f, v.Volume));
        Assert.All(mix.Voices, v => Assert.Equal(1.5f, v.Time, 3));
    }

    [Fact]
    public void While_paused_only_looping_sources_start_and_they_wait_for_the_resume()
    {
        using var game = new TestGame();
        AudioSource? loop = null, once = null;
        game.LoadScene("S", s =>
        {
            loop = s.CreateRoot("Loop").AddComponent<AudioSource>();
            loop.Clip = "engine";
            loop.Loop = true;
            once = s.CreateRoot("Once").AddComponent<AudioSource>();
            once.Clip = "horn";
        });
        var audio = game.Host.Audio;
        audio.Paused = true;

        Assert.Equal(0, audio.Play("click"));
        once!.Play();
        loop!.Play();
        game.StepSeconds(0.5f);

        Assert.False(once.IsPlaying);
        var voice = Assert.Single(audio.CollectMix().Voices);
        Assert.Equal((loop.VoiceId, 0f, 0f), (voice.Id, voice.Volume, voice.Time));
    }

    [Fact]
    public void A_muted_source_is_listed_silent_and_keeps_its_place()
    {
        var (game, source) = WithSource(s => s.Mute = true);
        using var _ = game;
        source.Play();
        int id = source.VoiceId;
        game.StepSeconds(0.2f);
        Assert.Equal(0f, VoiceOf(game.Host, id)!.Value.Volume);

        source.Mute = false;
        var voice = VoiceOf(game.Host, id)!.Value;
        Assert.Equal(1f, voice.Volume);
        Assert.Equal(0.2f, voice.Time, 3);
    }

    [Fact]
    public void Nothing_plays_from_a_source_without_a_clip_or_that_is_disabled()
    {
        var (game, source) = WithSource();
        using var _ = game;
        source.Clip = null;
        source.Play();
        Assert.False(source.IsPlaying);

        source.Clip = "beep";
        source.Enabled = false;
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Empty(game.Host.Audio.CollectMix().Voices);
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
        Assert.Equal(3, new HashSet<int> { click, jingle, confetti }.Count);
        audio.Stop(confetti);
        Assert.Equal(new[] { click, jingle }, audio.CollectMix().Voices.Select(v => v.Id));
        Assert.All(audio.CollectMix().Voices, v => Assert.False(v.Loop || v.Spatial));

        game.StepSeconds(0.12f);
        Assert.Equal(new[] { jingle }, audio.CollectMix().Voices.Select(v => v.Id));
        game.StepSeconds(AudioSystem.UnknownClipSeconds);
        Assert.Empty(audio.CollectMix().Voices);
    }

    [Fact]
    public void A_clip_the_front_end_cannot_play_ends_its_one_shots_but_a_loop_stays_listed()
    {
        var (game, source) = WithSource(s => s.Loop = true);
        using var _ = game;
        var audio = game.Host.Audio;
        audio.SetClipLength("beep", 0f);
        audio.SetClipLength("missing", 0f);
        source.Play();
        audio.Play("missing");
        game.Step();
        var voice = Assert.Single(audio.CollectMix().Voices);
        Assert.Equal(source.VoiceId, voice.Id);
    }

    [Fact]
    public void Sound_runs_in_real_time_whatever_the_time_scale()
    {
        var (game, source) = WithSource();
        using var _ = game;
        game.Host.Audio.SetClipLength("beep", 1f);
        game.Host.Time.TimeScale = 0f;
        source.Play();
        game.StepSeconds(0.5f);
        Assert.Equal(0.5f, VoiceOf(game.Host, source.VoiceId)!.Value.Time, 3);
    }

    [Fact]
    public void A_copy_of_a_playing_source_is_not_playing()
    {
        var (game, source) = WithSource(s => s.Loop = true);
        using var _ = game;
        source.Play();
        var copy = source.GameObject.Instantiate(null).GetComponent<AudioSource>()!;
        Assert.False(copy.IsPlaying);
        copy.Stop();
        Assert.True(source.IsPlaying);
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
            far = Speaker(s, "Far", new Vector3(-600, 0, 0));
            flat = Speaker(s, "Flat", new Vector3(-10, 0, 0));
            flat.Spatial = false;
        });
        foreach (var s in new[] { right!, ahead!, far!, flat! }) s.Play();

        var mix = game.Host.Audio.CollectMix();
        Assert.True(mix.HasListener);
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
        Assert.Equal(0.5f, mix.Voices[0].Volume, 4);

        ears!.Enabled = false;
        Assert.Equal(Vector3.Zero, game.Host.Audio.CollectMix().Listener.Position);

        Camera.Main(game.Host)!.GameObject.SetActive(false);
        mix = game.Host.Audio.CollectMix();
        Assert.False(mix.HasListener);
        Assert.Equal((1f, 0f), (mix.Voices[0].Volume, mix.Voices[0].Pan));
    }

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
