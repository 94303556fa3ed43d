/*
 * Drives an AudioMixPlayer with the mix of a test game and checks the calls it makes on a fake
 * device. A test changes sources or the Paused flag, then calls Frame, which steps the game,
 * applies the collected mix and hands back the calls of that frame. Where a test compares the
 * whole list, the order of the calls counts as much as their content. The fake's Lengths decide
 * which clips load, and its PlayedOut set decides which voices count as finished.
 */
using Roadvane.Desktop.Platform;
using Roadvane.Engine;
using Roadvane.TestKit;

namespace Roadvane.Desktop.Tests;

/// <summary>The matching of the engine's mix to the device's sounds, against a device that records what it is told.</summary>
public sealed class AudioMixPlayerTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly FakeOutput _device = new();
    private readonly AudioMixPlayer _player;
    private AudioSource _loop = null!;

    public AudioMixPlayerTests()
    {
        _player = new AudioMixPlayer(_game.Host.Audio, _device);
        // Only these two ids load; for another one, such as "missing", the fake's Load returns
        // null.
        _device.Lengths["engine"] = 2f;
        _device.Lengths["click"] = 0.25f;
        _game.LoadScene("S", s =>
        {
            _loop = s.CreateRoot("Engine").AddComponent<AudioSource>();
            _loop.Clip = "engine";
            _loop.Loop = true;
        });
    }

    public void Dispose() => _game.Dispose();

    /// <summary>One frame as the window runs it: the host's tick, then the sound.</summary>
    private List<string> Frame()
    {
        _game.Step();
        // Clearing just before Apply limits the list to one frame. The same list object is
        // returned each time, so check a result before calling Frame again.
        _device.Calls.Clear();
        _player.Apply(_game.Host.Audio.CollectMix());
        return _device.Calls;
    }

    [Fact]
    public void New_voices_start_continuing_ones_only_follow_changes_and_voices_that_left_stop()
    {
        _loop.Volume = 0.5f;
        _loop.Play();
        int click = _game.Host.Audio.Play("click");
        // The three numbers after the clip id are volume, pitch and pan. A clip is loaded just
        // before the first voice that needs it starts.
        Assert.Equal(new[] { "load engine", $"start {_loop.VoiceId} engine 0.5 1 0", "load click", $"start {click} click 1 1 0" }, Frame());
        Assert.Empty(Frame());

        _loop.Pitch = 1.25f;
        Assert.Equal(new[] { $"levels {_loop.VoiceId} 0.5 1.25 0" }, Frame());

        // The click has played out in the engine's count (0.25 s), so it leaves the mix.
        _game.StepSeconds(0.25f);
        Assert.Equal(new[] { $"stop {click}" }, Frame());

        // Play gives the source a new voice id, so the old one is kept here to recognise its stop.
        // In the same frame the new voice starts before the old one stops.
        int first = _loop.VoiceId;
        _loop.Play();
        Assert.Equal(new[] { $"start {_loop.VoiceId} engine 0.5 1.25 0", $"stop {first}" }, Frame());
        int second = _loop.VoiceId;
        _loop.GameObject.SetActive(false);
        Assert.Equal(new[] { $"stop {second}" }, Frame());
    }

    [Fact]
    public void A_loop_the_device_played_out_starts_again_but_a_one_shot_does_not()
    {
        _loop.Play();
        int click = _game.Host.Audio.Play("click");
        Frame();
        _device.PlayedOut.Add(_loop.VoiceId);
        _device.PlayedOut.Add(click);
        // Replay takes the loop out of PlayedOut, so the next frame is quiet. The click stays in
        // that set and still gets no call, because it is not a loop.
        Assert.Equal(new[] { $"replay {_loop.VoiceId}" }, Frame());
        Assert.Empty(Frame());
    }

    [Fact]
    public void Pausing_holds_the_playing_voices_and_new_loops_wait_until_the_resume()
    {
        _loop.Play();
        Frame();
        var audio = _game.Host.Audio;
        audio.Paused = true;
        // The volume goes to 0 before the pause call, and the resume below mirrors this: the level
        // returns first, then the voice goes on.
        Assert.Equal(new[] { $"levels {_loop.VoiceId} 0 1 0", $"pause {_loop.VoiceId}" }, Frame());
        // A one-shot asked for during the pause gets id 0 and does not turn up after the resume,
        // unlike the loop added next.
        Assert.Equal(0, audio.Play("click"));
        var second = _loop.GameObject.AddComponent<AudioSource>();
        second.Clip = "engine";
        second.Loop = true;
        second.Play();
        Assert.Empty(Frame());
        // A held voice does not count as played out.
        _device.PlayedOut.Add(_loop.VoiceId);
        Assert.Empty(Frame());

        audio.Paused = false;
        _device.PlayedOut.Clear();
        Assert.Equal(new[] { $"levels {_loop.VoiceId} 1 1 0", $"resume {_loop.VoiceId}", $"start {second.VoiceId} engine 1 1 0" }, Frame());
    }

    [Fact]
    public void A_voice_that_ignores_the_pause_starts_and_goes_on_while_the_rest_is_held()
    {
        var click = _loop.GameObject.AddComponent<AudioSource>();
        click.Clip = "click";
        click.IgnorePause = true;
        _loop.Play();
        Frame();
        _game.Host.Audio.Paused = true;
        click.Play();
        // Loading is not held back by the pause either: the click's first use falls inside it.
        Assert.Equal(new[] { $"levels {_loop.VoiceId} 0 1 0", $"pause {_loop.VoiceId}", "load click", $"start {click.VoiceId} click 1 1 0" }, Frame());
        Assert.Empty(Frame());
    }

    [Fact]
    public void Each_clip_is_loaded_once_its_length_reaches_the_engine_and_a_missing_one_is_never_started()
    {
        var audio = _game.Host.Audio;
        _loop.Clip = "missing";
        _loop.Play();
        int click = audio.Play("click");
        audio.Play("missing");
        // Two voices want "missing", yet it is loaded once. The null length keeps both from
        // starting.
        Assert.Equal(new[] { "load missing", "load click", $"start {click} click 1 1 0" }, Frame());
        // A failed load reaches the engine as length 0.
        Assert.Equal((0f, 0.25f), (audio.ClipLength("missing"), audio.ClipLength("click")));

        audio.Play("missing");
        int again = audio.Play("click");
        Assert.Equal(new[] { $"start {again} click 1 1 0" }, Frame());
        // The one-shots of the missing clip are gone from the mix; the loop of it stays, unheard.
        Assert.Equal(new[] { _loop.VoiceId, click, again }, audio.CollectMix().Voices.Select(v => v.Id));
    }

    [Fact]
    public void Spatial_voices_reach_the_device_faded_and_panned()
    {
        _game.Scene.CreateRoot("Camera").AddComponent<Camera>();
        _loop.Spatial = true;
        _loop.Transform.Position = new System.Numerics.Vector3(-4, 0, 0);
        _loop.Play();
        // At x = -4, with the camera left where it was created, the voice arrives at volume 0.25
        // and pan -1, fully left. Contains is used because the frame also records the load.
        Assert.Contains($"start {_loop.VoiceId} engine 0.25 1 -1", Frame());
    }

    [Fact]
    public void A_looping_voice_is_started_as_a_loop_so_the_device_goes_round_without_a_gap()
    {
        _loop.Play();
        int click = _game.Host.Audio.Play("click");
        Frame();
        Assert.Equal(new[] { _loop.VoiceId }, _device.Loops);
        Assert.DoesNotContain(click, _device.Loops);
    }

    private sealed class FakeOutput : IAudioOutput
    {
        public List<string> Calls { get; } = new();
        public Dictionary<string, float> Lengths { get; } = new();
        public HashSet<int> PlayedOut { get; } = new();
        /// <summary>The voices started as loops.</summary>
        public HashSet<int> Loops { get; } = new();

        public float? Load(string clipId)
        {
            Calls.Add($"load {clipId}");
            return Lengths.TryGetValue(clipId, out var s) ? s : null;
        }

        public void Start(int voice, string clipId, float volume, float pitch, float pan, bool loop)
        {
            // Kept apart from Calls, whose start lines do not show the loop flag.
            if (loop) Loops.Add(voice);
            // The invariant culture keeps 0.5 from being written as "0,5" on machines with a
            // decimal comma, which would break the comparisons.
            Calls.Add(FormattableString.Invariant($"start {voice} {clipId} {volume} {pitch} {pan}"));
        }

        public void SetLevels(int voice, float volume, float pitch, float pan) =>
            Calls.Add(FormattableString.Invariant($"levels {voice} {volume} {pitch} {pan}"));

        public bool IsPlaying(int voice) => !PlayedOut.Contains(voice);

        public void Replay(int voice)
        {
            PlayedOut.Remove(voice);
            Calls.Add($"replay {voice}");
        }

        public void Pause(int voice) => Calls.Add($"pause {voice}");
        public void Resume(int voice) => Calls.Add($"resume {voice}");
        public void Stop(int voice) => Calls.Add($"stop {voice}");
    }
}
