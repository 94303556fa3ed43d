namespace Roadvane.Engine;

/// <summary>
/// What should be heard this frame (see <see cref="AudioSystem.CollectMix"/>): every voice, whether
/// audio is paused (voices keep their place and resume where they were), and the listener the
/// spatial voices were placed against, if there is one.
/// </summary>
public sealed class AudioMix
{
    internal readonly List<AudioVoice> Items = new();

    public IReadOnlyList<AudioVoice> Voices => Items;
    public bool Paused { get; internal set; }
    public bool HasListener { get; internal set; }
    public AudioListenerPose Listener { get; internal set; }
}
