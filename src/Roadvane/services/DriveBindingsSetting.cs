using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;

namespace Roadvane.Services;

/// <summary>
/// The driving key and gamepad bindings, stored as the JSON of <see cref="DriveBindings"/>; the defaults
/// while absent, and storing the defaults removes the key. Read every frame by the input mapper, so the
/// table is parsed once per stored text. A stored table that cannot be read drives with the defaults and
/// says so once; a member it cannot name keeps that member's default.
/// </summary>
public sealed class DriveBindingsSetting(Preferences prefs, string key) : StoredSetting<DriveBindings>(prefs, key, DriveBindings.Default)
{
    private static readonly ILogger s_log = Log.For(typeof(DriveBindingsSetting));
    private string? _readText;
    private DriveBindings _read = DriveBindings.Default;

    protected override DriveBindings ReadStored()
    {
        var text = Prefs.GetString(Key);
        if (ReferenceEquals(text, _readText)) return _read;
        _readText = text;
        var table = DriveBindings.FromJson(text, out var skipped);
        if (table == null) s_log.LogWarning("The stored key bindings '{Key}' cannot be read; driving with the default keys", Key);
        else if (skipped.Count > 0) s_log.LogWarning("The stored key bindings '{Key}' name what the game does not know ({Unknown}); those keep their defaults", Key, string.Join(", ", skipped));
        return _read = table ?? DriveBindings.Default;
    }

    protected override void Write(DriveBindings value)
    {
        if (value.Equals(DriveBindings.Default)) Prefs.DeleteKey(Key);
        else Prefs.SetString(Key, value.ToJson());
    }
}
