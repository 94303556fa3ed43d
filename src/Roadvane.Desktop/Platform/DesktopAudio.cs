using System.Text.RegularExpressions;
using Raylib_cs;
using Roadvane.Engine;
using UtilityScripts;

namespace Roadvane.Desktop.Platform;

/// <summary>
/// Plays the clips the game asks for through <see cref="AudioSystem.Play"/>. Without a sound device
/// (servers, CI) every call is a no-op; the game runs silent.
/// </summary>
public sealed partial class DesktopAudio : IDisposable
{
    private static readonly string[] Extensions = { ".wav", ".ogg", ".mp3" };
    private readonly AudioSystem _audio;
    private readonly Dictionary<string, Sound?> _clips = new();
    private bool _pausedApplied;

    public DesktopAudio(AudioSystem audio)
    {
        _audio = audio;
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) Log.Warning("No audio device; the game runs silent");
        _audio.ClipRequested += Play;
    }

    public bool Ready { get; }

    public void Play(string clipId)
    {
        if (!Ready || _audio.Paused) return;
        if (Load(clipId) is { } sound) Raylib.PlaySound(sound);
    }

    /// <summary>Whether the clip is sounding now (false without a device or a file).</summary>
    public bool IsPlaying(string clipId) =>
        Ready && _clips.TryGetValue(clipId, out var clip) && clip is { } sound && Raylib.IsSoundPlaying(sound);

    /// <summary>Once a frame: follows the host's volume and pause.</summary>
    public void Update()
    {
        if (!Ready) return;
        Raylib.SetMasterVolume(Math.Clamp(_audio.MasterVolume, 0f, 1f));
        if (_audio.Paused == _pausedApplied) return;
        _pausedApplied = _audio.Paused;
        foreach (var clip in _clips.Values)
        {
            if (clip is not { } sound) continue;
            if (_pausedApplied) Raylib.PauseSound(sound); else Raylib.ResumeSound(sound);
        }
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex ClipId();

    private Sound? Load(string clipId)
    {
        if (_clips.TryGetValue(clipId, out var cached)) return cached;
        Sound? sound = null;
        if (!ClipId().IsMatch(clipId)) Log.Warning($"Clip id '{clipId}' is not a plain name");
        else
        {
            var path = Extensions.Select(e => ContentRoot.File("audio/" + clipId + e)).FirstOrDefault(File.Exists);
            if (path == null) Log.Warning($"No sound file for clip '{clipId}' under content/audio");
            else
            {
                var s = Raylib.LoadSound(path);
                if (Raylib.IsSoundValid(s)) sound = s;
                else Log.Warning($"Could not read sound file {path}");
            }
        }
        _clips[clipId] = sound;
        return sound;
    }

    public void Dispose()
    {
        _audio.ClipRequested -= Play;
        foreach (var clip in _clips.Values)
            if (clip is { } sound) Raylib.UnloadSound(sound);
        _clips.Clear();
        if (Ready) Raylib.CloseAudioDevice();
    }
}
