namespace Roadvane.Services.Sound;

/// <summary>
/// Every sound the game makes for itself, by clip id: rendered on request by <see cref="Render"/>, the same
/// on every run. The desktop plays them when content/audio has no file of that name. Loops hold whole
/// cycles of their tones and carry every tail across the loop point, so they repeat without a seam.
/// </summary>
public static class GameSounds
{
    public const string Click = "click";
    public const string Confetti = "confetti";
    public const string MenuMusic = "menu_music";
    public const string Engine = "truck_engine";
    public const string ReverseBeep = "reverse_beep";
    public const string AirBrake = "air_brake";
    public const string Horn = "truck_horn";
    public const string Impact = "impact";
    public const string TrafficHum = "traffic_hum";

    /// <summary>The engine speed the engine loop was made at: played at pitch rpm / this.</summary>
    public const float EngineClipRpm = 1000f;
    /// <summary>The engine speed a traffic car's hum was made at.</summary>
    public const float TrafficClipRpm = 1800f;

    public static IReadOnlyList<string> Ids { get; } = [Click, Confetti, MenuMusic, Engine, ReverseBeep, AirBrake, Horn, Impact, TrafficHum];

    /// <summary>The clip of that id, or null when the game makes no sound of that name.</summary>
    public static SoundClip? Render(string id) => id switch
    {
        Click => RenderClick(),
        Confetti => RenderConfetti(),
        MenuMusic => RenderMenuMusic(),
        Engine => RenderEngine(Engine, EngineClipRpm, cylinders: 6, seconds: 1.2f, rumble: 1f),
        TrafficHum => RenderEngine(TrafficHum, TrafficClipRpm, cylinders: 4, seconds: 1f, rumble: 0.45f),
        ReverseBeep => RenderReverseBeep(),
        AirBrake => RenderAirBrake(),
        Horn => RenderHorn(),
        Impact => RenderImpact(),
        _ => null,
    };

    private static readonly float[] Pure = [1f];

    /// <summary>A short bright tick.</summary>
    private static SoundClip RenderClick()
    {
        var s = new SoundSynth(0.06f, loops: false);
        s.Note(0f, 0.06f, 2100f, 1f, 0.0005f, 0.006f, 0.015f, Pure);
        s.Note(0f, 0.06f, 1050f, 0.5f, 0.0005f, 0.012f, 0.015f, Pure);
        return s.Finish(Click, 0.7f);
    }

    /// <summary>A rising bell arpeggio with a scatter of sparkles.</summary>
    private static SoundClip RenderConfetti()
    {
        var s = new SoundSynth(1.6f, loops: false, seed: 11);
        int[] notes = [84, 88, 91, 96];
        for (int i = 0; i < notes.Length; i++)
            s.Note(i * 0.08f, 1.3f, Midi(notes[i]), 0.5f, 0.003f, 0.28f, 0.15f, 1f, 0.3f, 0.1f);
        // Sparkles spread over 2.5..5 kHz by the golden ratio, so no two sit close.
        for (int i = 0; i < 14; i++)
            s.Note(0.05f + 0.07f * i, 0.25f, 2500f + 2500f * (i * 0.618034f % 1f), 0.18f, 0.001f, 0.04f, 0.05f, Pure);
        return s.Finish(Confetti, 0.8f);
    }

    /// <summary>
    /// Engine loop: a firing pulse per cylinder stroke, each cylinder a little different so the loop breathes, over
    /// the firing frequency's harmonics, a half-order rumble and noise that swells with each firing. Four-stroke:
    /// a cylinder fires every second turn, so the firing frequency is rpm / 60 × cylinders / 2.
    /// </summary>
    private static SoundClip RenderEngine(string id, float rpm, int cylinders, float seconds, float rumble)
    {
        var s = new SoundSynth(seconds, loops: true, seed: (uint)cylinders * 7919u);
        float firing = rpm / 60f * cylinders / 2f;
        float[] strength = [1f, 0.86f, 0.95f, 0.8f, 0.92f, 0.88f];
        int firings = (int)MathF.Round(seconds * firing);
        for (int k = 0; k < firings; k++)
            s.Note(k / firing, 0.04f, firing * 2.8f, 0.5f * strength[k % cylinders], 0.0008f, 0.006f, 0.005f, 1f, 0.4f);
        s.Tone(firing, 0.3f, 1f, 0.5f, 0.3f, 0.15f);
        s.Tone(firing / 2f, 0.18f * rumble, Pure);
        s.PulsingNoise(0.25f, 900f, firing);
        return s.Finish(id, 0.8f);
    }

    /// <summary>The reversing alarm: half a second of a hard 1 kHz tone, half a second of silence.</summary>
    private static SoundClip RenderReverseBeep()
    {
        var s = new SoundSynth(1f, loops: true);
        s.Note(0f, 0.5f, 1000f, 1f, 0.01f, float.PositiveInfinity, 0.02f, 1f, 0f, 0.25f);
        return s.Finish(ReverseBeep, 0.6f);
    }

    /// <summary>The air horn: three reedy tones held together, whole cycles in one second.</summary>
    private static SoundClip RenderHorn()
    {
        var s = new SoundSynth(1f, loops: true);
        float[] reed = [1f, 0.6f, 0.45f, 0.3f, 0.2f, 0.15f, 0.1f];
        foreach (var hz in new[] { 147f, 185f, 220f }) s.Tone(hz, 0.35f, reed);
        return s.Finish(Horn, 0.8f);
    }

    /// <summary>The air brake's release: a valve's click and a hiss of air dying away.</summary>
    private static SoundClip RenderAirBrake()
    {
        var s = new SoundSynth(0.9f, loops: false, seed: 23);
        s.Noise(0f, 0.9f, 1f, 0.004f, 0.24f, 0.08f, 7000f);
        s.HighPass(1400f);
        s.Note(0f, 0.04f, 650f, 0.35f, 0.0005f, 0.007f, 0.01f, Pure);
        return s.Finish(AirBrake, 0.85f);
    }

    /// <summary>A knock: a low thump, a burst of crunch and the ring of the body's panels.</summary>
    private static SoundClip RenderImpact()
    {
        var s = new SoundSynth(0.7f, loops: false, seed: 31);
        s.Sweep(0f, 0.7f, 120f, 45f, 1f, 0.12f);
        s.Noise(0f, 0.4f, 0.6f, 0.001f, 0.05f, 0.1f, 1800f);
        s.Note(0f, 0.7f, 430f, 0.18f, 0.001f, 0.18f, 0.1f, Pure);
        s.Note(0f, 0.7f, 710f, 0.12f, 0.001f, 0.14f, 0.1f, Pure);
        s.Note(0f, 0.5f, 1130f, 0.08f, 0.001f, 0.09f, 0.1f, Pure);
        return s.Finish(Impact, 0.95f);
    }

    /// <summary>
    /// The menu's tune: 16 beats at 100 per minute over C, A minor, F and G: a soft pad, a plucked bass on
    /// every beat and a plucked tune in eighths. The last chord's tail rings on into the first bar when it loops.
    /// </summary>
    private static SoundClip RenderMenuMusic()
    {
        const float beat = 0.6f, bar = 4 * beat;
        var s = new SoundSynth(4 * bar, loops: true, seed: 3);
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        // Eighth notes per bar; 0 is a rest.
        int[][] tune =
        [
            [72, 0, 76, 79, 0, 76, 74, 72],
            [69, 0, 72, 76, 0, 74, 72, 69],
            [65, 0, 69, 72, 0, 74, 72, 69],
            [67, 0, 71, 74, 0, 79, 77, 74],
        ];
        for (int c = 0; c < chords.Length; c++)
        {
            float at = c * bar;
            foreach (var n in chords[c]) s.Note(at, bar + 0.6f, Midi(n), 0.1f, 0.4f, float.PositiveInfinity, 0.6f, 1f, 0.25f, 0.08f);
            for (int b = 0; b < 4; b++) s.Note(at + b * beat, 0.55f, Midi(chords[c][0] - 24), 0.3f, 0.005f, 0.25f, 0.1f, 1f, 0.4f, 0.15f);
            for (int e = 0; e < 8; e++)
                if (tune[c][e] != 0) s.Note(at + e * beat / 2, 0.45f, Midi(tune[c][e]), 0.2f, 0.004f, 0.18f, 0.1f, 1f, 0.45f, 0.2f, 0.1f);
        }
        return s.Finish(MenuMusic, 0.7f);
    }

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);
}
