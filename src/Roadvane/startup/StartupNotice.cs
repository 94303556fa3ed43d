namespace Roadvane.Startup;

/// <summary>
/// Something the player must be told at start about their own data (a restored save, a new guest
/// account): the localised text <see cref="TextId"/> filled in with <see cref="Args"/> (folders).
/// </summary>
public sealed record StartupNotice(string TextId, params string[] Args)
{
    /// <summary>The game has no backend because of what the notice says: after OK the launcher starts the free drive.</summary>
    public bool FreeDriveOnly { get; init; }

    /// <summary>The finished text in the language <paramref name="text"/> reads.</summary>
    public string Text(Func<string, string> text) => string.Format(System.Globalization.CultureInfo.InvariantCulture, text(TextId), Args);
}
