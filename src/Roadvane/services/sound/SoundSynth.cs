namespace Roadvane.Services.Sound;

/// <summary>
/// Builds one clip out of notes, sweeps and noise bursts added into a buffer, then scales it to a peak.
/// In a clip that loops, whatever runs past the end carries on from the start, so every sound that
/// crosses the loop point (a note's tail, a noise burst) is heard whole and the loop has no seam; held
/// tones are given whole cycles by the caller. The noise is the synthesiser's own, seeded, so a clip
/// comes out the same on every run.
/// </summary>
public sealed class SoundSynth
{
    public const int SampleRate = 22050;

    private readonly float[] _samples;
    private readonly bool _loops;
    private uint _noise;

    public SoundSynth(float seconds, bool loops, uint seed = 1)
    {
        _samples = new float[SamplesOf(seconds)];
        _loops = loops;
        _noise = seed == 0 ? 1u : seed;
    }

    public static int SamplesOf(float seconds) => (int)MathF.Round(seconds * SampleRate);

    public int Length => _samples.Length;

    /// <summary>
    /// A struck or held note at <paramref name="start"/> seconds: harmonics of <paramref name="frequency"/>
    /// weighted by <paramref name="partials"/> (the first is the fundamental), rising over
    /// <paramref name="attack"/>, then falling by e every <paramref name="decay"/> seconds
    /// (<see cref="float.PositiveInfinity"/> holds it), and let go over the last <paramref name="release"/> of its length.
    /// </summary>
    public void Note(float start, float length, float frequency, float amplitude, float attack, float decay, float release, params float[] partials)
    {
        int from = SamplesOf(start), count = SamplesOf(length);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float env = Envelope(t, length, attack, decay, release);
            if (env <= 0f) continue;
            float v = 0f;
            for (int k = 0; k < partials.Length; k++) v += partials[k] * MathF.Sin(2f * MathF.PI * frequency * (k + 1) * t);
            Add(from + i, amplitude * env * v);
        }
    }

    /// <summary>A tone held over the whole clip from phase 0; for a loop, pick a frequency with whole cycles in the clip's length.</summary>
    public void Tone(float frequency, float amplitude, params float[] partials) =>
        Note(0f, Length / (float)SampleRate, frequency, amplitude, 0f, float.PositiveInfinity, 0f, partials);

    /// <summary>A tone gliding from <paramref name="fromHz"/> to <paramref name="toHz"/> as it dies away (a thump).</summary>
    public void Sweep(float start, float length, float fromHz, float toHz, float amplitude, float decay)
    {
        int from = SamplesOf(start), count = SamplesOf(length);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float hz = toHz + (fromHz - toHz) * MathF.Exp(-t / decay);
            phase += 2 * Math.PI * hz / SampleRate;
            Add(from + i, amplitude * Envelope(t, length, 0.002f, decay, 0.02f) * (float)Math.Sin(phase));
        }
    }

    /// <summary>A burst of noise, darkened above <paramref name="lowPassHz"/>, shaped like a note.</summary>
    public void Noise(float start, float length, float amplitude, float attack, float decay, float release, float lowPassHz)
    {
        int from = SamplesOf(start), count = SamplesOf(length);
        float a = LowPassFactor(lowPassHz), y = 0f;
        for (int i = 0; i < count; i++)
        {
            y += a * (NextNoise() - y);
            float t = i / (float)SampleRate;
            Add(from + i, amplitude * Envelope(t, length, attack, decay, release) * y);
        }
    }

    /// <summary>
    /// Noise over the whole clip whose level swells and falls <paramref name="pulseHz"/> times a second (an
    /// engine's breathing between firings); darkened circularly, so in a loop it runs on across the seam.
    /// </summary>
    public void PulsingNoise(float amplitude, float lowPassHz, float pulseHz)
    {
        var noise = new float[Length];
        for (int i = 0; i < noise.Length; i++) noise[i] = NextNoise();
        float a = LowPassFactor(lowPassHz), y = 0f;
        // The first round only settles the filter on the clip's end, so the start follows on from it.
        for (int round = 0; round < 2; round++)
            for (int i = 0; i < noise.Length; i++)
            {
                y += a * (noise[i] - y);
                if (round == 0) continue;
                float t = i / (float)SampleRate;
                _samples[i] += amplitude * y * (0.55f + 0.45f * MathF.Cos(2f * MathF.PI * pulseHz * t));
            }
    }

    /// <summary>Takes away what lies below <paramref name="hz"/> (the hiss of air without its rumble); for bursts, not loops.</summary>
    public void HighPass(float hz)
    {
        float a = LowPassFactor(hz), low = 0f;
        for (int i = 0; i < _samples.Length; i++)
        {
            low += a * (_samples[i] - low);
            _samples[i] -= low;
        }
    }

    /// <summary>Scales the clip so its loudest sample is <paramref name="peak"/> and hands it over.</summary>
    public SoundClip Finish(string id, float peak)
    {
        float max = 0f;
        foreach (var s in _samples) max = MathF.Max(max, MathF.Abs(s));
        if (max > 0f)
            for (int i = 0; i < _samples.Length; i++) _samples[i] *= peak / max;
        return new SoundClip(id, SampleRate, _samples, _loops);
    }

    private void Add(int index, float value)
    {
        if (index >= _samples.Length)
        {
            if (!_loops) return;
            index %= _samples.Length;
        }
        _samples[index] += value;
    }

    private static float Envelope(float t, float length, float attack, float decay, float release)
    {
        float env = attack > 0f && t < attack ? t / attack : float.IsPositiveInfinity(decay) ? 1f : MathF.Exp(-(t - attack) / decay);
        if (release > 0f && t > length - release) env *= MathF.Max(0f, (length - t) / release);
        return env;
    }

    private static float LowPassFactor(float hz) => 1f - MathF.Exp(-2f * MathF.PI * hz / SampleRate);

    /// <summary>White noise in -1..1 from a xorshift generator.</summary>
    private float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return _noise / (float)uint.MaxValue * 2f - 1f;
    }
}
