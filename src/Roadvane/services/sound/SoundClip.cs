namespace Roadvane.Services.Sound;

/// <summary>
/// One sound the game made itself: mono samples in -1..1 at <see cref="SampleRate"/>. A clip that
/// <see cref="Loops"/> is built so its last sample runs on into its first without a click.
/// </summary>
public sealed class SoundClip(string id, int sampleRate, float[] samples, bool loops)
{
    public string Id { get; } = id;
    public int SampleRate { get; } = sampleRate;
    public float[] Samples { get; } = samples;
    public bool Loops { get; } = loops;

    public float Seconds => Samples.Length / (float)SampleRate;
}
