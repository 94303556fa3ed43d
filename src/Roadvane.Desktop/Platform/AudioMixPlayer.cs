using Roadvane.Engine;

namespace Roadvane.Desktop.Platform;

/// <summary>
/// Makes the device's sounds match the engine's mix, once a frame: a voice id it has not seen is
/// started, a known one gets its new volume, pitch and pan, a loop that played out is started
/// again, and a voice that left the mix is stopped. A voice the pause holds (<see cref="AudioVoice.Held"/>)
/// is paused while playing, or waits when new; both go on when it resumes. Each clip is loaded once and its length
/// reported to the engine (0 when it cannot be played, so its one-shots end), so a missing file is
/// reported once, not every frame.
/// </summary>
internal sealed class AudioMixPlayer
{
    private readonly AudioSystem _audio;
    private readonly IAudioOutput _output;
    private readonly Dictionary<string, bool> _playable = new();
    private readonly Dictionary<int, Playing> _playing = new();
    private readonly HashSet<int> _listed = new();
    private readonly List<int> _gone = new();

    public AudioMixPlayer(AudioSystem audio, IAudioOutput output)
    {
        _audio = audio;
        _output = output;
    }

    public void Apply(AudioMix mix)
    {
        _listed.Clear();
        foreach (var v in mix.Voices)
        {
            if (!Playable(v.Clip)) continue;
            _listed.Add(v.Id);
            if (!_playing.TryGetValue(v.Id, out var p))
            {
                if (v.Held) continue;
                _output.Start(v.Id, v.Clip, v.Volume, v.Pitch, v.Pan, v.Loop);
                _playing[v.Id] = new Playing(v.Volume, v.Pitch, v.Pan);
                continue;
            }
            if (p.Volume != v.Volume || p.Pitch != v.Pitch || p.Pan != v.Pan)
            {
                (p.Volume, p.Pitch, p.Pan) = (v.Volume, v.Pitch, v.Pan);
                _output.SetLevels(v.Id, v.Volume, v.Pitch, v.Pan);
            }
            if (p.Paused != v.Held)
            {
                p.Paused = v.Held;
                if (p.Paused) _output.Pause(v.Id); else _output.Resume(v.Id);
            }
            else if (!p.Paused && v.Loop && !_output.IsPlaying(v.Id)) _output.Replay(v.Id);
        }

        _gone.Clear();
        foreach (var id in _playing.Keys)
            if (!_listed.Contains(id)) _gone.Add(id);
        foreach (var id in _gone)
        {
            _output.Stop(id);
            _playing.Remove(id);
        }
    }

    /// <summary>Loads a clip before anything plays it (and tells the engine its length).</summary>
    public void Preload(string clipId) => Playable(clipId);

    private bool Playable(string clipId)
    {
        if (_playable.TryGetValue(clipId, out var ok)) return ok;
        var length = _output.Load(clipId);
        _audio.SetClipLength(clipId, length ?? 0f);
        _playable[clipId] = length != null;
        return length != null;
    }

    /// <summary>What the device was last told about a voice.</summary>
    private sealed class Playing(float volume, float pitch, float pan)
    {
        public float Volume { get; set; } = volume;
        public float Pitch { get; set; } = pitch;
        public float Pan { get; set; } = pan;
        public bool Paused { get; set; }
    }
}
