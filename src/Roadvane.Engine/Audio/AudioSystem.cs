namespace Roadvane.Engine;

/// <summary>The host's audio state. Pausing stops every sound until resumed; the front end plays what the sources ask for.</summary>
public sealed class AudioSystem
{
    public bool Paused { get; set; }
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Raised with a clip id (a file name under content/audio without extension) for the front end to play.</summary>
    public event Action<string>? ClipRequested;

    /// <summary>Plays a short clip once; nothing while audio is paused or when no front end listens.</summary>
    public void Play(string clipId)
    {
        if (Paused) return;
        Events.InvokeEach(ClipRequested, clipId, nameof(ClipRequested));
    }
}
