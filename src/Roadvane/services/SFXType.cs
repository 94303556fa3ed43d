namespace UtilityScripts;

/// <summary>The kinds of interface sound <see cref="BaseAudioPlayer"/> plays.</summary>
public enum SFXType
{
    Click = 0,
    Confetti = 1,
}
