namespace Roadvane.Engine;

/// <summary>
/// A sound on an object: a clip id (see <see cref="AudioSystem.ClipRequested"/>), whether it loops and
/// whether it is muted. Playing asks the host's audio to play the clip; the playing flag is what the
/// game reads back (a looping source stays playing until stopped or disabled).
/// </summary>
public sealed class AudioSource : Component
{
    public string? Clip { get; set; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public float Volume { get; set; } = 1f;
    public bool IsPlaying { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        if (!Mute && Clip != null && Volume > 0f) Host.Audio.Play(Clip);
    }

    public void Stop() => IsPlaying = false;

    protected internal override void OnDisable() => IsPlaying = false;
}
