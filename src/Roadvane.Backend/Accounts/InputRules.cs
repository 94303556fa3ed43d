using Roadvane.Backend.Errors;

namespace Roadvane.Backend.Accounts;

/// <summary>Checks of the texts players send.</summary>
public static class InputRules
{
    public const int DisplayNameMin = 3, DisplayNameMax = 25, CustomIdMax = 100, CharacterNameMax = 40, PlatformAccountMax = 200;

    /// <summary>
    /// The display name as stored and shown: normalised to NFKC first (full-width "Ｔｏｌｍａｒ" is "Tolmar",
    /// a no-break space a space), then 3 to 25 letters, digits, spaces, '-', '_' or '.', with no space at
    /// either end. Nothing invisible gets through: no control or format character (zero-width spaces,
    /// direction overrides), no combining mark left over, no blank "letter" such as the Hangul fillers.
    /// </summary>
    public static string DisplayName(string? name)
    {
        string normalized;
        try
        {
            normalized = (name ?? "").Normalize(System.Text.NormalizationForm.FormKC);
        }
        catch (ArgumentException)
        {
            throw InvalidDisplayName(); // not whole characters (half a surrogate pair)
        }
        var runes = normalized.EnumerateRunes().ToList();
        if (runes.Count < DisplayNameMin || runes.Count > DisplayNameMax || normalized.Trim() != normalized
            || !runes.All(r => (System.Text.Rune.IsLetterOrDigit(r) && !BlankLetters.Contains(r.Value)) || r.Value is ' ' or '-' or '_' or '.'))
            throw InvalidDisplayName();
        return normalized;
    }

    /// <summary>Characters Unicode counts as letters that draw nothing.</summary>
    static readonly HashSet<int> BlankLetters = [0x115F, 0x1160, 0x3164, 0xFFA0, 0x17B4, 0x17B5];

    static BackendException InvalidDisplayName() => new(BackendErrorCode.InvalidDisplayName,
        $"A display name has {DisplayNameMin} to {DisplayNameMax} letters, digits, spaces, '-', '_' or '.', with no space at either end.");

    public static string CustomId(string? id) => Token(id, CustomIdMax, "customId");

    public static string CharacterName(string? name) => Token(name, CharacterNameMax, "characterName", allowSpace: true);

    /// <summary>A non-empty printable text of bounded length.</summary>
    public static string Token(string? value, int max, string field, bool allowSpace = false)
    {
        if (!IsToken(value, max, allowSpace))
            throw new BackendException(BackendErrorCode.InvalidRequest, $"Field {field} must be 1 to {max} printable characters.");
        return value!;
    }

    /// <summary>
    /// 1 to <paramref name="max"/> characters, none of them a control character (NUL included, which
    /// PostgreSQL cannot store), whitespace only where allowed, and whole characters only (no half of a
    /// surrogate pair, which cannot be written as UTF-8).
    /// </summary>
    public static bool IsToken(string? value, int max, bool allowSpace = false) =>
        !string.IsNullOrEmpty(value) && value.Length <= max
        && IsWellFormed(value) && !value.Any(c => char.IsControl(c) || (!allowSpace && char.IsWhiteSpace(c)));

    static bool IsWellFormed(string value)
    {
        for (var i = 0; i < value.Length; i++)
        {
            if (char.IsHighSurrogate(value[i]) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1])) i++;
            else if (char.IsSurrogate(value[i])) return false;
        }
        return true;
    }
}
