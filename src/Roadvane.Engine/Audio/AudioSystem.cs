namespace Roadvane.Engine;

/// <summary>The host's audio state. Pausing stops every sound until resumed; the front end plays what the sources ask for.</summary>
public sealed class AudioSystem
{
    public bool Paused { get; set; }
    public float MasterVolume { get; set; } = 1f;
}
