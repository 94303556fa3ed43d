using System.ComponentModel.DataAnnotations;
using Roadvane.Backend.Storage;

namespace Roadvane.Backend.Settings;

/// <summary>"Storage" section: which database holds the players.</summary>
public sealed class StorageSettings : IValidatableObject
{
    /// <summary>"Sqlite" (default, one file) or "Postgres".</summary>
    public string Provider { get; set; } = "Sqlite";

    /// <summary>ADO.NET connection string; for SQLite empty means "roadvane-backend.db" in the working folder.</summary>
    public string ConnectionString { get; set; } = "";

    /// <summary>The store <see cref="Provider"/> names, or null when it names none.</summary>
    public StoreProvider? Store => Provider.Trim().ToLowerInvariant() switch
    {
        "sqlite" or "" => StoreProvider.Sqlite,
        "postgres" or "postgresql" or "npgsql" => StoreProvider.Postgres,
        _ => null,
    };

    public IEnumerable<ValidationResult> Validate(ValidationContext validationContext)
    {
        if (Store == null)
            yield return new ValidationResult($"\"{Provider}\" is not known; use \"Sqlite\" or \"Postgres\".", [nameof(Provider)]);
        else if (Store == StoreProvider.Postgres && string.IsNullOrWhiteSpace(ConnectionString))
            yield return new ValidationResult("is required for the Postgres provider.", [nameof(ConnectionString)]);
    }
}

/// <summary>"Auth" section: session tickets and platform auth codes.</summary>
public sealed class AuthSettings
{
    /// <summary>Title id the game's client sends with a sign-in; empty accepts any.</summary>
    public string TitleId { get; set; } = "roadvane";

    /// <summary>Lifetime of a session ticket, up to a year.</summary>
    [Range(1, 8760, ErrorMessage = SettingRules.Range)]
    public int SessionHours { get; set; } = 24;

    /// <summary>HMAC key of platform auth codes (at least 32 characters). Empty disables the platform sign-in.</summary>
    [EmptyOrAtLeast(SettingRules.MinSecretLength, "to turn the platform sign-in off")]
    public string PlatformCodeSecret { get; set; } = "";

    /// <summary>Lifetime of a platform auth code, up to an hour.</summary>
    [Range(1, 3600, ErrorMessage = SettingRules.Range)]
    public int PlatformCodeSeconds { get; set; } = 120;

    /// <summary>Sign-ins allowed per remote address per minute.</summary>
    [Range(1, int.MaxValue, ErrorMessage = SettingRules.Range)]
    public int SignInsPerAddressPerMinute { get; set; } = 60;

    /// <summary>Sign-ins allowed per custom id or platform account per minute.</summary>
    [Range(1, int.MaxValue, ErrorMessage = SettingRules.Range)]
    public int SignInsPerAccountPerMinute { get; set; } = 10;

    /// <summary>Live sessions one account may hold; a new sign-in ends the oldest beyond this.</summary>
    [Range(1, 1000, ErrorMessage = SettingRules.Range)]
    public int MaxSessionsPerAccount { get; set; } = 5;
}

/// <summary>"Economy" section: operator caps.</summary>
public sealed class EconomySettings
{
    /// <summary>Largest amount one add or subtract may move.</summary>
    [Range(1, int.MaxValue, ErrorMessage = SettingRules.Range)]
    public int MaxAmountPerRequest { get; set; } = 10_000;

    /// <summary>Path of the catalog file; relative paths are taken from the app's folder.</summary>
    [Required(AllowEmptyStrings = false, ErrorMessage = "must name the catalog file.")]
    public string CatalogPath { get; set; } = "content/catalog/catalog.json";
}

/// <summary>"RemoteConfig" section: values the game reads at start.</summary>
public sealed class RemoteConfigSettings
{
    public bool AllowLogin { get; set; } = true;
}

/// <summary>"Operator" section.</summary>
public sealed class OperatorSettings
{
    /// <summary>Key of the operator endpoints (header "X-Operator-Key"), at least <see cref="MinKeyLength"/> characters; empty disables them.</summary>
    [EmptyOrAtLeast(MinKeyLength, "to turn the operator endpoints off")]
    public string Key { get; set; } = "";

    /// <summary>Wrong keys one remote address may send per minute; past that every attempt is refused (429) until the minute is over.</summary>
    [Range(1, 1000, ErrorMessage = SettingRules.Range)]
    public int FailedAttemptsPerMinute { get; set; } = 5;

    public const int MinKeyLength = SettingRules.MinSecretLength;
}

/// <summary>"RateLimits" section: requests per minute one caller may send to one route.</summary>
public sealed class RateLimitSettings : IValidatableObject
{
    /// <summary>Requests per minute per route for each account (each remote address on routes without a sign-in).</summary>
    [Range(1, int.MaxValue, ErrorMessage = SettingRules.Range)]
    public int PerMinute { get; set; } = 120;

    /// <summary>Per-route overrides by route name ("purchase", "currency-add", "leaderboard", "auth-custom-id", "health" ...).</summary>
    public Dictionary<string, int> Routes { get; set; } = [];

    public int For(string route) => Math.Max(1, Routes.TryGetValue(route, out var permits) ? permits : PerMinute);

    public IEnumerable<ValidationResult> Validate(ValidationContext validationContext) =>
        Routes.Where(r => r.Value < 1).Select(r => new ValidationResult("must be at least 1.", [nameof(Routes) + ":" + r.Key]));
}
