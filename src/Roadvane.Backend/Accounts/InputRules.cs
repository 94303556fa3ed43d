using Roadvane.Backend.Errors;

namespace Roadvane.Backend.Accounts;

/// <summary>Checks of the texts players send.</summary>
public static class InputRules
{
    public const int DisplayNameMin = 3, DisplayNameMax = 25, CustomIdMax = 100, CharacterNameMax = 40;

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
        if (string.IsNullOrEmpty(value) || value.Length > max || value.Any(c => char.IsControl(c) || (!allowSpace && char.IsWhiteSpace(c))))
            throw new BackendException(BackendErrorCode.InvalidRequest, $"Field {field} must be 1 to {max} printable characters.");
        return value;
    }
}
