using Roadvane.Engine;

namespace UtilityScripts;

/// <summary>Plays a sound of kind <see cref="type"/> through the app's <see cref="BaseAudioPlayer"/> each time the button on its own object is pressed.</summary>
public sealed class PlaySFX : Component
{
    public SFXType type;

    /// <summary>Gives <paramref name="button"/> the interface click, the sound every button of the game makes when pressed.</summary>
    public static UiButton Click(UiButton button)
    {
        button.GameObject.AddComponent(new PlaySFX { type = SFXType.Click });
        return button;
    }

    private UiButton? _button;

    protected override void Awake()
    {
        _button = GetComponent<UiButton>();
        _button?.OnClick.AddListener(OnPressed);
    }

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(OnPressed);

    // Pressed before any player exists (a bare test scene): silent.
    private void OnPressed() => BaseAudioPlayer.Instance?.PlaySFX((int)type);
}
