using System.ComponentModel.DataAnnotations;
using Microsoft.Extensions.Options;

namespace Roadvane.Backend.Settings;

/// <summary>
/// Checks one settings section by its data annotations (and <see cref="IValidatableObject"/>), each
/// failure as one sentence that starts with the setting's full key ("Auth:SessionHours must be ..."),
/// so an operator reads which line of which file or variable to fix. Values are not repeated: some are secrets.
/// </summary>
public sealed class SectionValidator<T>(string section) : IValidateOptions<T> where T : class
{
    public ValidateOptionsResult Validate(string? name, T options)
    {
        var results = new List<ValidationResult>();
        Validator.TryValidateObject(options, new ValidationContext(options), results, validateAllProperties: true);
        return results.Count == 0
            ? ValidateOptionsResult.Success
            : ValidateOptionsResult.Fail(results.Select(r => $"{section}:{r.MemberNames.FirstOrDefault()} {r.ErrorMessage}"));
    }
}
