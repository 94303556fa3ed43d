namespace Roadvane.Desktop.Platform;

/// <summary>
/// The sound device as <see cref="AudioMixPlayer"/> drives it: clips loaded by id, voices played by
/// the engine's start id. Raylib stands behind it in the game, a recording fake in tests.
/// Pan runs from -1 (left) to 1 (right).
/// </summary>
internal interface IAudioOutput
{
    /// <summary>Loads a clip; its length in seconds, or null (saying why in the log) when it cannot be played.</summary>
    float? Load(string clipId);

    /// <summary>Starts a loaded clip from the beginning as the voice <paramref name="voice"/>; a <paramref name="loop"/> goes round without a gap.</summary>
    void Start(int voice, string clipId, float volume, float pitch, float pan, bool loop);

    void SetLevels(int voice, float volume, float pitch, float pan);

    /// <summary>Whether the voice is sounding (false once its clip has played out).</summary>
    bool IsPlaying(int voice);

    /// <summary>Plays the voice's clip again from the beginning (a loop coming round).</summary>
    void Replay(int voice);

    void Pause(int voice);
    void Resume(int voice);

    /// <summary>Stops the voice and lets go of it.</summary>
    void Stop(int voice);
}
