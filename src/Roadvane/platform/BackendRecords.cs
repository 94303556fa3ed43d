namespace Roadvane.Platform;

// Records the game keeps from the backend. They are plain mutable classes: the player data store
// keeps the delivered objects and changes a few fields in place (the newly-created flag, the display
// name, local statistic increments).

/// <summary>Which parts of the player's data a combined-info request asks for.</summary>
public sealed class CombinedInfoRequest
{
    public bool GetUserInventory { get; set; }
    public bool GetUserVirtualCurrency { get; set; }
    public bool GetPlayerProfile { get; set; }
    public bool GetPlayerStatistics { get; set; }
    public bool GetTitleData { get; set; }
    public bool GetCharacterList { get; set; }
}

/// <summary>The player's data as delivered; parts not asked for are null.</summary>
public sealed class CombinedInfoPayload
{
    public List<StatisticValue>? PlayerStatistics { get; set; }
    public List<ItemInstance>? UserInventory { get; set; }
    public Dictionary<string, int>? UserVirtualCurrency { get; set; }
    public List<CharacterRecord>? CharacterList { get; set; }
    public PlayerProfile? PlayerProfile { get; set; }
    public Dictionary<string, string>? TitleData { get; set; }
}

/// <summary>The result of a sign-in.</summary>
public sealed class LoginResult
{
    public string AccountId { get; set; } = "";
    public string SessionTicket { get; set; } = "";

    /// <summary>True on the first sign-in of a new account; the launcher clears it after the first-truck grant.</summary>
    public bool NewlyCreated { get; set; }

    public CombinedInfoPayload InfoResultPayload { get; set; } = new();
}

public sealed class PlayerProfile
{
    public string PlayerId { get; set; } = "";
    public string? DisplayName { get; set; }
}

/// <summary>One owned item: in the player's inventory, or in a truck's when <see cref="CharacterId"/> is set.</summary>
public sealed class ItemInstance
{
    public string ItemInstanceId { get; set; } = "";
    public string ItemId { get; set; } = "";
    public string ItemClass { get; set; } = "";
    public string? CharacterId { get; set; }
}

/// <summary>A catalog item: prices by currency ("VC") and, for a bundle, the currency amounts it gives.</summary>
public sealed class CatalogItem
{
    public string ItemId { get; set; } = "";
    public string ItemClass { get; set; } = "";
    public string DisplayName { get; set; } = "";
    public Dictionary<string, uint> VirtualCurrencyPrices { get; set; } = [];
    public Dictionary<string, uint>? Bundle { get; set; }
    public int CooldownSeconds { get; set; }
}

/// <summary>A truck the player owns; its type is the truck's catalog item id.</summary>
public sealed class CharacterRecord
{
    public string CharacterId { get; set; } = "";
    public string CharacterName { get; set; } = "";
    public string CharacterType { get; set; } = "";
}

public sealed class StatisticValue
{
    public string StatisticName { get; set; } = "";
    public int Value { get; set; }
    public int Version { get; set; }
}

public sealed class LeaderboardEntry
{
    /// <summary>0-based rank.</summary>
    public int Position { get; set; }
    public string? DisplayName { get; set; }
    public string AccountId { get; set; } = "";
    public int StatValue { get; set; }
}

/// <summary>The remote configuration; "AllowLogin" gates scene activation.</summary>
public sealed class RemoteConfig
{
    [System.Text.Json.Serialization.JsonPropertyName("AllowLogin")]
    public bool AllowLogin { get; set; } = true;
}
