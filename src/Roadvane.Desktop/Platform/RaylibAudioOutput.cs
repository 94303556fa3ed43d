using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Roadvane.Engine;
using UtilityScripts;

namespace Roadvane.Desktop.Platform;

/// <summary>
/// Raylib's sound device behind <see cref="IAudioOutput"/>: each clip is one Sound read from
/// content/audio (.wav, .ogg or .mp3), and each voice an alias of it, so several plays of one clip
/// overlap with their own volume, pitch and pan. Needs a ready audio device.
/// </summary>
internal sealed partial class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private static readonly ILogger s_log = Log.For(typeof(RaylibAudioOutput));

    private static readonly string[] Extensions = { ".wav", ".ogg", ".mp3" };
    private readonly Dictionary<string, Sound> _clips = new();
    private readonly Dictionary<int, Sound> _voices = new();

    public float? Load(string clipId)
    {
        if (!ClipId().IsMatch(clipId))
        {
            s_log.LogWarning("Clip id '{ClipId}' is not a plain name", clipId);
            return null;
        }
        var path = Extensions.Select(e => ContentRoot.File("audio/" + clipId + e)).FirstOrDefault(File.Exists);
        if (path == null)
        {
            s_log.LogWarning("No sound file for clip '{ClipId}' under content/audio", clipId);
            return null;
        }
        var sound = Raylib.LoadSound(path);
        if (!Raylib.IsSoundValid(sound))
        {
            s_log.LogWarning("Could not read sound file {Path}", path);
            return null;
        }
        _clips[clipId] = sound;
        return sound.Stream.SampleRate > 0 ? sound.FrameCount / (float)sound.Stream.SampleRate : 0f;
    }

    public void Start(int voice, string clipId, float volume, float pitch, float pan)
    {
        if (!_clips.TryGetValue(clipId, out var clip)) return;
        var alias = Raylib.LoadSoundAlias(clip);
        _voices[voice] = alias;
        SetLevels(voice, volume, pitch, pan);
        Raylib.PlaySound(alias);
    }

    public void SetLevels(int voice, float volume, float pitch, float pan)
    {
        if (!_voices.TryGetValue(voice, out var s)) return;
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.SetSoundPan(s, RaylibPan(pan));
    }

    /// <summary>Raylib's pan is the left channel's share: 1 fully left, 0.5 centred, 0 fully right.</summary>
    internal static float RaylibPan(float pan) => 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f;

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var s) && Raylib.IsSoundPlaying(s);

    public void Replay(int voice)
    {
        if (_voices.TryGetValue(voice, out var s)) Raylib.PlaySound(s);
    }

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var s)) Raylib.PauseSound(s);
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var s)) Raylib.ResumeSound(s);
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var s)) return;
        Raylib.StopSound(s);
        Raylib.UnloadSoundAlias(s);
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex ClipId();

    public void Dispose()
    {
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var clip in _clips.Values) Raylib.UnloadSound(clip);
        _clips.Clear();
    }
}
