using System.Data.Common;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Options;

namespace Roadvane.Backend.Hosting;

/// <summary>
/// Why a backend did not start, as sentences an operator can act on: one per bad setting, or the database
/// or the listening address that failed. The standalone server prints each on a line of its own and exits (<see cref="ExitCode"/>); the game gets it as this exception and carries on without a backend.
/// </summary>
public sealed partial class BackendStartException(IReadOnlyList<string> problems, bool fixTheSettings, Exception? cause = null)
    : Exception(string.Join(" ", problems), cause)
{
    /// <summary>Exit code when a setting or the catalog is wrong: starting again does not help (a service manager should not retry).</summary>
    public const int BadSettingsExitCode = 2;

    /// <summary>Exit code when the address or the database failed, which may pass.</summary>
    public const int NotAvailableExitCode = 1;

    public IReadOnlyList<string> Problems { get; } = problems;

    public int ExitCode { get; } = fixTheSettings ? BadSettingsExitCode : NotAvailableExitCode;

    /// <summary>The settings' check failed: each failed rule, or the value that could not be read as its type.</summary>
    public static BackendStartException Settings(Exception e) => e switch
    {
        OptionsValidationException v => new(v.Failures.ToList(), true, e),
        AggregateException a when a.InnerExceptions.All(i => i is OptionsValidationException) =>
            new(a.InnerExceptions.Cast<OptionsValidationException>().SelectMany(v => v.Failures).ToList(), true, e),
        _ => new([Unreadable(e.Message)], true, e),
    };

    public static BackendStartException Database(DbException e) =>
        new([$"The database cannot be used (Storage:Provider, Storage:ConnectionString): {OneLine(e.Message)}"], false, e);

    public static BackendStartException Listening(Exception e) =>
        new([$"The server cannot listen (--urls, ASPNETCORE_URLS): {OneLine(e.Message)}"], false, e);

    /// <summary>The configuration binder's text names the value, key and type; said the way the other checks say it.</summary>
    static string Unreadable(string message) =>
        UnreadableValue().Match(message) is { Success: true } m
            ? $"{m.Groups["key"].Value} must be {Kind(m.Groups["type"].Value)}; \"{m.Groups["value"].Value}\" is not."
            : OneLine(message);

    static string Kind(string type) => type switch
    {
        "System.Int32" or "System.Int64" => "a whole number",
        "System.Boolean" => "true or false",
        "System.Double" => "a number",
        _ => "a " + type,
    };

    static string OneLine(string text) => string.Join(" ", text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    [GeneratedRegex(@"value '(?<value>.*)' at '(?<key>[^']+)' to type '(?<type>[^']+)'", RegexOptions.Singleline)]
    private static partial Regex UnreadableValue();
}
