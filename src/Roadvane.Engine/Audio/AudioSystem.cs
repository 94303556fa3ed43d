using System.Numerics;

namespace Roadvane.Engine;

/// <summary>
/// The host's audio: the voices that are playing, the channel volumes and the pause. It plays
/// nothing itself: each frame the front end reads <see cref="CollectMix"/> and makes its sounds
/// match it, much as it draws the UI from <see cref="UiSystem.CollectDrawList"/>.
/// <para>A voice is one play: a source's <see cref="AudioSource.Play"/> or a one-shot
/// <see cref="Play(string, float, AudioChannel)"/>. It is listed until it is stopped (a source's
/// Stop, disable or destruction) or, when not looping, until its clip has run out. Clip lengths come
/// from the front end (<see cref="SetClipLength"/>); a clip nobody has reported counts as
/// <see cref="UnknownClipSeconds"/> long, so headless runs do not gather voices.</para>
/// <para>While <see cref="Paused"/> every voice stays listed, silent and held where it was; nothing
/// new starts except looping sources, which are listed held and begin when audio resumes. Sources that
/// <see cref="AudioSource.IgnorePause"/> (the interface's clicks) play on through it unless the sound is switched off.</para>
/// </summary>
public sealed class AudioSystem
{
    /// <summary>How long a clip counts as until a front end has reported its length.</summary>
    public const float UnknownClipSeconds = 1f;
    public const float MinPitch = 0.1f;
    public const float MaxPitch = 3f;

    private readonly GameHost _host;
    private readonly List<Voice> _voices = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly Dictionary<string, float> _clipLengths = new();
    private readonly AudioMix _mix = new();
    private int _lastId;
    private float _master = 1f, _effects = 1f, _music = 1f;

    internal AudioSystem(GameHost host) => _host = host;

    /// <summary>Silences everything, holding each voice where it is until resumed.</summary>
    public bool Paused { get; set; }

    /// <summary>
    /// The player's sound switch is off. The game pauses the sound for it through <see cref="Paused"/>; a
    /// resume of the whole-game pause (<see cref="VehicleSceneManager.Continue"/>) leaves the sound paused while it is set.
    /// </summary>
    public bool SoundSwitchedOff { get; set; }

    /// <summary>Volume over every channel, 0..1.</summary>
    public float MasterVolume { get => _master; set => _master = Unit(value); }

    /// <summary>Volume of the <see cref="AudioChannel.Effects"/> channel, 0..1.</summary>
    public float EffectsVolume { get => _effects; set => _effects = Unit(value); }

    /// <summary>Volume of the <see cref="AudioChannel.Music"/> channel, 0..1.</summary>
    public float MusicVolume { get => _music; set => _music = Unit(value); }

    public float ChannelVolume(AudioChannel channel) => channel == AudioChannel.Music ? _music : _effects;

    /// <summary>Raised with the clip id whenever a voice starts (a new play, not a continuing one).</summary>
    public event Action<string>? ClipRequested;

    /// <summary>
    /// Plays a clip once, not placed in the world (interface clicks, jingles). Returns the voice id,
    /// or 0 when nothing starts because audio is paused.
    /// </summary>
    public int Play(string clipId, float volume = 1f, AudioChannel channel = AudioChannel.Effects)
    {
        if (Paused) return 0;
        return Start(clipId, null, Unit(volume), channel).Id;
    }

    /// <summary>Whether the voice of that id is still listed.</summary>
    public bool IsPlaying(int voiceId) => IndexOf(voiceId) >= 0;

    /// <summary>Ends a voice at once (a one-shot's id from <see cref="Play(string, float, AudioChannel)"/>, or a source's).</summary>
    public void Stop(int voiceId)
    {
        int i = IndexOf(voiceId);
        if (i >= 0) End(i);
    }

    /// <summary>The front end tells the length of a clip it loaded, in seconds; 0 for a clip it cannot play.</summary>
    public void SetClipLength(string clipId, float seconds) => _clipLengths[clipId] = MathF.Max(0f, seconds);

    /// <summary>The reported length of a clip, or null when no front end has told it.</summary>
    public float? ClipLength(string clipId) => _clipLengths.TryGetValue(clipId, out var s) ? s : null;

    /// <summary>
    /// The voices of this frame with their final volume, pitch and pan. Built on demand after the
    /// frame's updates; the mix is reused and valid until the next call.
    /// </summary>
    public AudioMix CollectMix()
    {
        var items = _mix.Items;
        items.Clear();
        _mix.Paused = Paused;
        var listener = _voices.Count > 0 ? FindListener() : null;
        _mix.HasListener = listener != null;
        _mix.Listener = listener is { } t ? new AudioListenerPose(t.Position, t.Forward, t.Right) : default;

        foreach (var v in _voices)
        {
            var s = v.Source;
            var channel = s?.Channel ?? v.Channel;
            float volume = (s != null ? Unit(s.Volume) : v.Volume) * ChannelVolume(channel) * _master;
            bool held = Holds(v);
            if (held || s is { Mute: true }) volume = 0f;
            bool spatial = s is { Spatial: true };
            var at = spatial ? s!.Transform.Position : Vector3.Zero;
            float pan = 0f;
            if (spatial && listener != null)
            {
                volume *= _mix.Listener.Attenuation(at, s!.MinDistance, s.MaxDistance);
                pan = _mix.Listener.Pan(at);
            }
            items.Add(new AudioVoice(v.Id, v.Clip, channel, s?.Loop ?? false, volume, PitchOf(v), pan)
            {
                Time = v.Time,
                Spatial = spatial,
                Position = at,
                Held = held,
            });
        }
        return _mix;
    }

    /// <summary>Moves every voice on by a frame of real time (sound does not follow the time scale); ends clips that ran out.</summary>
    internal void Advance(float realDelta)
    {
        if (realDelta <= 0f) return;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (Holds(v)) continue;
            v.Time += realDelta * PitchOf(v);
            float length = ClipLength(v.Clip) ?? UnknownClipSeconds;
            if (v.Time < length) continue;
            if (v.Source is { Loop: true }) v.Time = length > 0f ? v.Time % length : 0f;
            else End(i);
        }
    }

    /// <summary>(Re)starts a source from the beginning; see <see cref="AudioSource.Play"/>.</summary>
    internal void StartSource(AudioSource source)
    {
        StopSource(source);
        if (!source.IsActiveAndEnabled || source.Clip == null) return;
        if (Paused && !source.Loop && !PlaysThroughPause(source)) return;
        source.VoiceId = Start(source.Clip, source, 1f, source.Channel).Id;
    }

    internal void StopSource(AudioSource source)
    {
        if (source.VoiceId != 0) Stop(source.VoiceId);
        source.VoiceId = 0;
    }

    internal void AddListener(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    private Voice Start(string clipId, AudioSource? source, float volume, AudioChannel channel)
    {
        var voice = new Voice(++_lastId, clipId, source, volume, channel);
        _voices.Add(voice);
        Events.InvokeEach(ClipRequested, clipId, nameof(ClipRequested));
        return voice;
    }

    private void End(int index)
    {
        var v = _voices[index];
        _voices.RemoveAt(index);
        if (v.Source != null && v.Source.VoiceId == v.Id) v.Source.VoiceId = 0;
    }

    private int IndexOf(int voiceId)
    {
        if (voiceId == 0) return -1;
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Id == voiceId) return i;
        return -1;
    }

    private Transform? FindListener()
    {
        for (int i = _listeners.Count - 1; i >= 0; i--)
            if (_listeners[i].IsActiveAndEnabled) return _listeners[i].Transform;
        return Camera.Main(_host)?.Transform;
    }

    /// <summary>Whether the pause holds this voice where it is.</summary>
    private bool Holds(Voice v) => Paused && !(v.Source is { } s && PlaysThroughPause(s));

    private bool PlaysThroughPause(AudioSource source) => source.IgnorePause && !SoundSwitchedOff;

    private static float PitchOf(Voice v) => Math.Clamp(v.Source?.Pitch is { } p && !float.IsNaN(p) ? p : 1f, MinPitch, MaxPitch);

    private static float Unit(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    /// <summary>One play: a one-shot keeps its own volume and channel, a source's play reads them from the source.</summary>
    private sealed class Voice(int id, string clip, AudioSource? source, float volume, AudioChannel channel)
    {
        public int Id { get; } = id;
        public string Clip { get; } = clip;
        public AudioSource? Source { get; } = source;
        public float Volume { get; } = volume;
        public AudioChannel Channel { get; } = channel;
        /// <summary>Seconds into the clip.</summary>
        public float Time { get; set; }
    }
}
