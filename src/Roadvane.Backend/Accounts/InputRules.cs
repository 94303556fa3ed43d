using Roadvane.Backend.Errors;

namespace Roadvane.Backend.Accounts;

/// <summary>Checks of the texts players send.</summary>
public static class InputRules
{
    public const int DisplayNameMin = 3, DisplayNameMax = 25, CustomIdMax = 100, CharacterNameMax = 40, PlatformAccountMax = 200;

    /// <summary>Letters, digits, space, '-', '_', '.'; no space at either end.</summary>
    public static string DisplayName(string? name)
    {
        if (name == null || name.Length < DisplayNameMin || name.Length > DisplayNameMax || name.Trim() != name
            || !name.All(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' or '.'))
            throw new BackendException(BackendErrorCode.InvalidDisplayName,
                $"A display name has {DisplayNameMin} to {DisplayNameMax} letters, digits, spaces, '-', '_' or '.', with no space at either end.");
        return name;
    }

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
