using Roadvane.Engine;
using Roadvane.Services.Sound;

namespace Roadvane.Menu;

/// <summary>The menu's tune: a loop on the music channel from the menu's start until the scene is left.</summary>
public sealed class MenuMusic : Component
{
    public AudioSource? music;

    public static MenuMusic Create(Scene scene)
    {
        var go = scene.CreateRoot("Menu Music");
        var source = go.AddComponent<AudioSource>();
        source.Clip = GameSounds.MenuMusic;
        source.Loop = true;
        source.Channel = AudioChannel.Music;
        source.Volume = 0.6f;
        return go.AddComponent(new MenuMusic { music = source });
    }

    protected override void Start() => music?.Play();
}
