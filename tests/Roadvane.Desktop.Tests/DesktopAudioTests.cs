using System.Text;
using Roadvane.Desktop.Platform;
using Roadvane.Engine;
using UtilityScripts;

namespace Roadvane.Desktop.Tests;

/// <summary>
/// Sound with whatever device the machine has: none on servers and CI, where every call must be a
/// harmless no-op, or a real or null ALSA device (ALSA_CONFIG_PATH with "pcm.!default { type null }"
/// set before the test run), where clips play and stop with the game's pause.
/// </summary>
public sealed class DesktopAudioTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("roadvane-audio-").FullName;
    private readonly string _savedContent = ContentRoot.Path;

    public DesktopAudioTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "audio"));
        File.WriteAllBytes(Path.Combine(_content, "audio", "click.wav"), Tone(seconds: 20));
        ContentRoot.Path = _content;
    }

    public void Dispose()
    {
        ContentRoot.Path = _savedContent;
        Directory.Delete(_content, recursive: true);
    }

    [Fact]
    public void Clips_play_unless_paused_and_odd_ids_are_skipped()
    {
        using var host = new GameHost();
        var audio = host.Audio;
        using var player = new DesktopAudio(audio);

        audio.Play("click");
        Assert.Equal(player.Ready, player.IsPlaying("click"));

        audio.Paused = true;
        player.Update();
        Assert.False(player.IsPlaying("click"));
        audio.Play("click");
        Assert.False(player.IsPlaying("click"));

        audio.Paused = false;
        audio.Play("no_such_clip");
        audio.Play("../../etc/passwd");
        Assert.False(player.IsPlaying("no_such_clip"));
        Assert.False(player.IsPlaying("../../etc/passwd"));
    }

    /// <summary>A 16-bit mono WAV of a 440 Hz tone.</summary>
    private static byte[] Tone(float seconds)
    {
        const int rate = 22050;
        int samples = (int)(rate * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(36 + samples * 2);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(samples * 2);
        for (int i = 0; i < samples; i++) w.Write((short)(Math.Sin(i * 2 * Math.PI * 440 / rate) * 8000));
        w.Flush();
        return ms.ToArray();
    }
}
