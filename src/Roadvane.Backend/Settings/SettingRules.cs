namespace Roadvane.Backend.Settings;

/// <summary>Texts and bounds the settings' checks share; a check's text follows the setting's key ("Auth:SessionHours must be ...").</summary>
public static class SettingRules
{
    /// <summary>Secrets (HMAC keys, the operator key) are at least this long, so they cannot be guessed.</summary>
    public const int MinSecretLength = 32;

    /// <summary>A range check's text: {1} and {2} are its bounds.</summary>
    public const string Range = "must be a whole number from {1} to {2}.";

    /// <summary>The same for a setting that may have a fraction.</summary>
    public const string NumberRange = "must be a number from {1} to {2}.";
}
