using Microsoft.Extensions.Logging;
using Raylib_cs;
using Roadvane.Engine;
using Roadvane.Services.Sound;

namespace Roadvane.Desktop.Platform;

/// <summary>
/// The game's sound on the desktop: opens the device and, once a frame after the host's tick, makes
/// Raylib's sounds match the host's mix (<see cref="AudioSystem.CollectMix"/>). Without a sound
/// device (servers, CI) it says so once and the game runs silent.
/// </summary>
public sealed class DesktopAudio : IDisposable
{
    private static readonly ILogger s_log = Log.For(typeof(DesktopAudio));

    private readonly AudioSystem _audio;
    private readonly RaylibAudioOutput? _output;
    private readonly AudioMixPlayer? _player;

    /// <param name="madeByGame">The sounds the game makes for clips without a file under content/audio.</param>
    /// <param name="preload">Clips loaded at once, so making them is no hitch on the frame that first plays one.</param>
    public DesktopAudio(AudioSystem audio, Func<string, SoundClip?>? madeByGame = null, IEnumerable<string>? preload = null)
    {
        _audio = audio;
        Ready = AudioDevice.Open();
        if (!Ready)
        {
            s_log.LogWarning("No audio device; the game runs silent");
            return;
        }
        _output = new RaylibAudioOutput(madeByGame);
        _player = new AudioMixPlayer(audio, _output);
        foreach (var clip in preload ?? []) _player.Preload(clip);
    }

    public bool Ready { get; }

    /// <summary>Once a frame, after the host's tick.</summary>
    public void Update()
    {
        _player?.Apply(_audio.CollectMix());
        _output?.Refill();
    }

    /// <summary>Whether a voice of the mix is sounding on the device (false without a device or its clip's file).</summary>
    public bool IsSounding(int voiceId) => _output?.IsPlaying(voiceId) ?? false;

    public void Dispose()
    {
        _output?.Dispose();
        if (Ready) Raylib.CloseAudioDevice();
    }
}
