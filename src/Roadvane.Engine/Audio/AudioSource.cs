namespace Roadvane.Engine;

/// <summary>
/// A sound on an object: a clip id (a plain name the front end can play: a file under content/audio without extension, or a sound the game makes), how loud,
/// how fast, in which channel, and whether it loops. <see cref="Play"/> lists the source in the
/// host's mix (<see cref="AudioSystem.CollectMix"/>) until it is stopped, disabled or destroyed or,
/// when not looping, its clip has run out. A muted source keeps playing silently, so unmuting
/// picks up where the sound would be. A spatial source fades with distance from the listener
/// (full within <see cref="MinDistance"/>, silent from <see cref="MaxDistance"/>) and pans by where
/// it is; otherwise it sounds the same wherever it is.
/// </summary>
public sealed class AudioSource : Component
{
    public string? Clip { get; set; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    /// <summary>0..1; multiplied with the channel's and the master volume.</summary>
    public float Volume { get; set; } = 1f;
    /// <summary>Playback speed: 1 as recorded, 2 an octave up and twice as fast (held within <see cref="AudioSystem.MinPitch"/>..<see cref="AudioSystem.MaxPitch"/>).</summary>
    public float Pitch { get; set; } = 1f;
    public AudioChannel Channel { get; set; } = AudioChannel.Effects;
    public bool Spatial { get; set; }
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;

    /// <summary>
    /// Sounds through the whole-game pause (<see cref="AudioSystem.Paused"/>): the interface's clicks on the
    /// pause and settings panels. It stays silent while the player's sound switch is off (<see cref="AudioSystem.SoundSwitchedOff"/>).
    /// </summary>
    public bool IgnorePause { get; set; }

    /// <summary>The start id of the current play in the mix; 0 when not playing.</summary>
    public int VoiceId { get; internal set; }
    public bool IsPlaying => VoiceId != 0;

    /// <summary>
    /// Plays the clip from the beginning, cutting this source's current play. Nothing plays from a
    /// disabled source or one without a clip, nor, while audio is paused, from a source that does not loop
    /// (unless it <see cref="IgnorePause"/>s and the sound is switched on).
    /// </summary>
    public void Play() => Host.Audio.StartSource(this);

    public void Stop() => Host.Audio.StopSource(this);

    protected internal override void OnDisable() => Stop();

    protected override void OnCloned() => VoiceId = 0;
}
