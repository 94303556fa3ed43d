using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Roadvane.Engine;
using Roadvane.Services.Sound;
using UtilityScripts;

namespace Roadvane.Desktop.Platform;

/// <summary>
/// Raylib's sound device behind <see cref="IAudioOutput"/>. A clip is a file under content/audio (.wav, .ogg
/// or .mp3) or, without one, a sound the game makes itself (<see cref="GameSounds"/>), read from memory. A
/// voice that plays once is an alias of the clip's Sound, so several plays of one clip overlap with their
/// own volume, pitch and pan; a looping voice is a music stream of the clip, which Raylib wraps round inside
/// its buffer, so the loop has no gap where a Sound would have to be started again. Needs a ready audio device.
/// </summary>
internal sealed unsafe partial class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private static readonly ILogger s_log = Log.For(typeof(RaylibAudioOutput));

    private static readonly string[] Extensions = { ".wav", ".ogg", ".mp3" };
    private readonly Func<string, SoundClip?> _madeByGame;
    private readonly Dictionary<string, Clip> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();

    /// <param name="madeByGame">The sounds the game makes for clips without a file; none when null.</param>
    public RaylibAudioOutput(Func<string, SoundClip?>? madeByGame = null) => _madeByGame = madeByGame ?? (_ => null);

    public float? Load(string clipId)
    {
        if (!ClipId().IsMatch(clipId))
        {
            s_log.LogWarning("Clip id '{ClipId}' is not a plain name", clipId);
            return null;
        }
        var path = Extensions.Select(e => ContentRoot.File("audio/" + clipId + e)).FirstOrDefault(File.Exists);
        Clip? clip = path != null ? FromFile(path) : _madeByGame(clipId) is { } made ? FromMemory(made) : null;
        if (clip == null)
        {
            if (path == null) s_log.LogWarning("No sound file for clip '{ClipId}' under content/audio", clipId);
            return null;
        }
        _clips[clipId] = clip;
        var sound = clip.Sound;
        return sound.Stream.SampleRate > 0 ? sound.FrameCount / (float)sound.Stream.SampleRate : 0f;
    }

    private static Clip? FromFile(string path)
    {
        var sound = Raylib.LoadSound(path);
        if (Raylib.IsSoundValid(sound)) return new Clip(sound, path, 0, 0);
        s_log.LogWarning("Could not read sound file {Path}", path);
        return null;
    }

    private static Clip? FromMemory(SoundClip made)
    {
        var wav = WavFile.Encode(made);
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            s_log.LogWarning("Could not make the sound '{ClipId}'", made.Id);
            return null;
        }
        // A music stream reads its file as it plays, so the bytes stay where Raylib can reach them until the end.
        var data = (nint)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>((void*)data, wav.Length));
        return new Clip(sound, null, data, wav.Length);
    }

    public void Start(int voice, string clipId, float volume, float pitch, float pan, bool loop)
    {
        if (!_clips.TryGetValue(clipId, out var clip)) return;
        if (loop && LoadStream(clip) is { } music)
        {
            music.Looping = true;
            _voices[voice] = new Voice(default, music, true);
            SetLevels(voice, volume, pitch, pan);
            Raylib.PlayMusicStream(music);
            return;
        }
        var alias = Raylib.LoadSoundAlias(clip.Sound);
        _voices[voice] = new Voice(alias, default, false);
        SetLevels(voice, volume, pitch, pan);
        Raylib.PlaySound(alias);
    }

    private static Music? LoadStream(Clip clip)
    {
        Music music;
        if (clip.Path != null) music = Raylib.LoadMusicStream(clip.Path);
        else
            fixed (byte* type = ".wav\0"u8)
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)clip.Data, clip.Bytes);
        return Raylib.IsMusicValid(music) ? music : null;
    }

    /// <summary>Once a frame: tops up the buffers of the looping voices.</summary>
    public void Refill()
    {
        foreach (var v in _voices.Values)
            if (v.Streams) Raylib.UpdateMusicStream(v.Music);
    }

    public void SetLevels(int voice, float volume, float pitch, float pan)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.Streams)
        {
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.SetMusicPitch(v.Music, pitch);
            Raylib.SetMusicPan(v.Music, RaylibPan(pan));
            return;
        }
        Raylib.SetSoundVolume(v.Sound, volume);
        Raylib.SetSoundPitch(v.Sound, pitch);
        Raylib.SetSoundPan(v.Sound, RaylibPan(pan));
    }

    /// <summary>Raylib's pan is the left channel's share: 1 fully left, 0.5 centred, 0 fully right.</summary>
    internal static float RaylibPan(float pan) => 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f;

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.Streams ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Sound));

    public void Replay(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.Streams) Raylib.PlayMusicStream(v.Music);
        else Raylib.PlaySound(v.Sound);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.Streams) Raylib.PauseMusicStream(v.Music);
        else Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.Streams) Raylib.ResumeMusicStream(v.Music);
        else Raylib.ResumeSound(v.Sound);
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        if (v.Streams)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            return;
        }
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex ClipId();

    public void Dispose()
    {
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var clip in _clips.Values)
        {
            Raylib.UnloadSound(clip.Sound);
            if (clip.Data != 0) NativeMemory.Free((void*)clip.Data);
        }
        _clips.Clear();
    }

    /// <summary>A loaded clip: its Sound, and where a music stream of it reads from (its file, or a WAV in native memory).</summary>
    private sealed record Clip(Sound Sound, string? Path, nint Data, int Bytes);

    /// <summary>One voice: an alias of its clip's Sound, or a music stream when it loops.</summary>
    private readonly record struct Voice(Sound Sound, Music Music, bool Streams);
}
