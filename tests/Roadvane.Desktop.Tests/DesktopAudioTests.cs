using System.Text;
using Roadvane.Desktop.Platform;
using Roadvane.Engine;
using Roadvane.Services.Sound;
using Roadvane.TestKit;
using UtilityScripts;

namespace Roadvane.Desktop.Tests;

/// <summary>
/// Sound with whatever device the machine has: none on servers and CI, where the game runs silent
/// and nothing is loaded, or a real or null ALSA device (ALSA_CONFIG_PATH pointing at a file with
/// "pcm.!default { type null }" and "ctl.!default { type hw card 0 }" before the test run), where
/// clips play, pause and stop with the game's mix.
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
    public void A_loop_sounds_pauses_and_stops_with_the_game_and_odd_clips_are_reported_once()
    {
        using var game = new TestGame();
        AudioSource? loop = null;
        game.LoadScene("S", s =>
        {
            loop = s.CreateRoot("Speaker").AddComponent<AudioSource>();
            loop.Clip = "click";
            loop.Loop = true;
        });
        var audio = game.Host.Audio;
        using var player = new DesktopAudio(audio);
        void Frame()
        {
            game.Step();
            player.Update();
        }

        loop!.Play();
        Frame();
        Assert.Equal(player.Ready, player.IsSounding(loop.VoiceId));
        if (player.Ready) Assert.Equal(20f, audio.ClipLength("click")!.Value, 2);
        else Assert.Null(audio.ClipLength("click"));

        audio.Paused = true;
        Frame();
        Assert.False(player.IsSounding(loop.VoiceId));
        audio.Paused = false;
        Frame();
        Assert.Equal(player.Ready, player.IsSounding(loop.VoiceId));

        int id = loop.VoiceId;
        loop.Stop();
        Frame();
        Assert.False(player.IsSounding(id));

        int missing = audio.Play("no_such_clip");
        int odd = audio.Play("../../etc/passwd");
        for (int i = 0; i < 3; i++)
        {
            audio.Play("no_such_clip");
            Frame();
        }
        Assert.False(player.IsSounding(missing) || player.IsSounding(odd));
        Assert.Equal(player.Ready ? 1 : 0, game.LogLines.Count("No sound file for clip 'no_such_clip'"));
        Assert.Equal(player.Ready ? 1 : 0, game.LogLines.Count("Clip id '../../etc/passwd' is not a plain name"));
    }

    [Fact]
    public void Every_sound_the_game_makes_loads_from_memory_up_front_with_its_length_unless_a_file_of_its_name_comes_first()
    {
        using var game = new TestGame();
        var sources = new Dictionary<string, AudioSource>();
        game.LoadScene("S", s =>
        {
            foreach (var id in GameSounds.Ids)
            {
                var source = s.CreateRoot(id).AddComponent<AudioSource>();
                source.Clip = id;
                source.Loop = GameSounds.Render(id)!.Loops;
                sources[id] = source;
            }
        });
        var audio = game.Host.Audio;
        using var player = new DesktopAudio(audio, GameSounds.Render, preload: GameSounds.Ids);
        // Loaded before anything plays: the engine knows every length at once.
        Assert.All(GameSounds.Ids, id => Assert.Equal(player.Ready, audio.ClipLength(id) > 0f));
        foreach (var source in sources.Values) source.Play();
        game.Step();
        player.Update();
        game.Step();
        player.Update();

        foreach (var (id, source) in sources)
        {
            // The device plays in real time: a short sound played once may be over by now; a loop keeps going.
            if (source.Loop) Assert.True(player.Ready == player.IsSounding(source.VoiceId), $"{id} is not sounding");
            // A file under content/audio comes first: this class ships a 20 s "click".
            float seconds = id == "click" ? 20f : GameSounds.Render(id)!.Seconds;
            if (player.Ready) Assert.Equal(seconds, audio.ClipLength(id)!.Value, 3);
        }
        Assert.Equal(0, game.LogLines.Count("No sound file"));
        Assert.Equal(0, game.LogLines.Count("Could not"));
    }

    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(1f, 0f)]
    [InlineData(3f, 0f)]
    public void Pan_reaches_raylib_as_the_left_channel_share(float pan, float raylib) =>
        Assert.Equal(raylib, RaylibAudioOutput.RaylibPan(pan));

    [XvfbTheory]
    [InlineData("Menu")]
    public void Starting_without_a_sound_card_keeps_the_device_chatter_out_of_the_terminal(string scene)
    {
        var shot = Path.Combine(_content, "shot.png");
        var result = DesktopProgram.Run(["--screenshot", shot, "--frames", "5", "--scene", scene], _content, withDisplay: true);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var all = result.Output + result.Errors;
        Assert.DoesNotContain("ALSA lib", all);
        Assert.DoesNotContain("AUDIO: Failed", all);
        // Said once where there is no device, not at all where there is one.
        Assert.InRange(all.Split("the game runs silent").Length - 1, 0, 1);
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
