using Roadvane.Engine;
using Roadvane.Services;
using Roadvane.Services.Sound;

namespace UtilityScripts;

/// <summary>
/// The app-wide player of short interface sounds, one for the run. Each entry of <see cref="audioDatas"/>
/// pairs a <see cref="SFXType"/> with a clip id; when first started (or first asked to play) it gives each entry
/// a child "AudioSource {i}" with a source of that clip, recorded in <see cref="audioSources"/>. A kind plays
/// through the first source of its kind: playing it again cuts it and starts anew, while other kinds overlap.
/// At creation it puts the player's stored sound switch and volumes into the host's audio, so they hold in
/// whichever scene the run starts.
/// </summary>
public sealed class BaseAudioPlayer : UniqueSingleton<BaseAudioPlayer>
{
    /// <summary>Set with the scene: <c>enumAsInt</c> an <see cref="SFXType"/>, <c>_object</c> the clip id (a string).</summary>
    public List<EnumObject> audioDatas = new();
    /// <summary>Built when first started: <c>enumAsInt</c> the same kind, <c>_object</c> its <see cref="AudioSource"/>.</summary>
    public List<EnumObject> audioSources = new();

    /// <summary>Set by the creator: the stored sound settings are read from here.</summary>
    public GameServices? services;

    private bool _built;

    /// <summary>The player in <paramref name="scene"/> with the game's own click and confetti sounds.</summary>
    public static BaseAudioPlayer Create(Scene scene, GameServices services) =>
        scene.CreateRoot(nameof(BaseAudioPlayer)).AddComponent(new BaseAudioPlayer
        {
            services = services,
            audioDatas =
            [
                new EnumObject { enumAsInt = (int)SFXType.Click, _object = GameSounds.Click },
                new EnumObject { enumAsInt = (int)SFXType.Confetti, _object = GameSounds.Confetti },
            ],
        });

    protected override void Awake()
    {
        base.Awake();
        if (destroy) return;
        if (services != null) SoundSettings.Apply(Host.Audio, services.Settings);
    }

    protected override void Start() => Build();

    /// <summary>Plays the first source whose kind is <paramref name="id"/>; nothing happens when no entry has it.</summary>
    public void PlaySFX(int id)
    {
        Build();
        foreach (var entry in audioSources)
        {
            if (entry.enumAsInt != id) continue;
            (entry._object as AudioSource)?.Play();
            return;
        }
    }

    private void Build()
    {
        if (_built) return;
        _built = true;
        audioSources.Clear();
        for (int i = 0; i < audioDatas.Count; i++)
        {
            var source = GameObject.AddChild($"AudioSource {i}").AddComponent<AudioSource>();
            source.Clip = audioDatas[i]._object as string;
            // The pause and settings panels' buttons click while the game is paused.
            source.IgnorePause = true;
            audioSources.Add(new EnumObject { enumAsInt = audioDatas[i].enumAsInt, _object = source });
        }
    }
}
