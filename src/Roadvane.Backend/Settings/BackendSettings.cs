namespace Roadvane.Backend.Settings;

/// <summary>"Storage" section: which database holds the players.</summary>
public sealed class StorageSettings
{
    /// <summary>"Sqlite" (default, one file) or "Postgres".</summary>
    public string Provider { get; set; } = "Sqlite";

    /// <summary>ADO.NET connection string; for SQLite empty means "roadvane-backend.db" in the working folder.</summary>
    public string ConnectionString { get; set; } = "";
}

/// <summary>"Auth" section: session tickets and platform auth codes.</summary>
public sealed class AuthSettings
{
    /// <summary>Title id the game's client sends with a sign-in; empty accepts any.</summary>
    public string TitleId { get; set; } = "roadvane";

    /// <summary>Lifetime of a session ticket.</summary>
    public int SessionHours { get; set; } = 24;

    /// <summary>HMAC key of platform auth codes (at least 32 characters). Empty disables the platform sign-in.</summary>
    public string PlatformCodeSecret { get; set; } = "";

    /// <summary>Lifetime of a platform auth code.</summary>
    public int PlatformCodeSeconds { get; set; } = 120;

    /// <summary>Sign-ins allowed per remote address per minute.</summary>
    public int SignInsPerAddressPerMinute { get; set; } = 60;

    /// <summary>Sign-ins allowed per custom id or platform account per minute.</summary>
    public int SignInsPerAccountPerMinute { get; set; } = 10;

    /// <summary>Live sessions one account may hold; a new sign-in ends the oldest beyond this.</summary>
    public int MaxSessionsPerAccount { get; set; } = 5;
}

/// <summary>"Economy" section: operator caps.</summary>
public sealed class EconomySettings
{
    /// <summary>Largest amount one add or subtract may move.</summary>
    public int MaxAmountPerRequest { get; set; } = 10_000;

    /// <summary>Path of the catalog file; relative paths are taken from the app's folder.</summary>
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
    public string Key { get; set; } = "";

    /// <summary>Wrong keys one remote address may send per minute; past that every attempt is refused (429) until the minute is over.</summary>
    public int FailedAttemptsPerMinute { get; set; } = 5;

    public const int MinKeyLength = 32;
}

/// <summary>"RateLimits" section: requests per minute one caller may send to one route.</summary>
public sealed class RateLimitSettings
{
    /// <summary>Requests per minute per route for each account (each remote address on routes without a sign-in).</summary>
    public int PerMinute { get; set; } = 120;

    /// <summary>Per-route overrides by route name ("purchase", "currency-add", "leaderboard", "auth-custom-id", "health" ...).</summary>
    public Dictionary<string, int> Routes { get; set; } = [];

    public int For(string route) => Math.Max(1, Routes.TryGetValue(route, out var permits) ? permits : PerMinute);
}
