using Roadvane.Backend.Catalog;

namespace Roadvane.Backend.Contracts;

// The JSON records of the HTTP interface (camelCase on the wire). docs/backend.md lists the paths.

/// <summary>Which parts of the player's data a combined-info answer carries.</summary>
public sealed record CombinedInfoRequest(
    bool GetUserInventory = false,
    bool GetUserVirtualCurrency = false,
    bool GetPlayerProfile = false,
    bool GetPlayerStatistics = false,
    bool GetTitleData = false,
    bool GetCharacterList = false);

public sealed record ItemInstance(string ItemInstanceId, string ItemId, string ItemClass, string? CharacterId);
public sealed record StatisticValue(string StatisticName, int Value, int Version);
public sealed record CharacterRecord(string CharacterId, string CharacterName, string CharacterType);
public sealed record PlayerProfile(string PlayerId, string? DisplayName);

/// <summary>Only the parts asked for are set; the others are null.</summary>
public sealed record CombinedInfoPayload(
    List<StatisticValue>? PlayerStatistics,
    List<ItemInstance>? UserInventory,
    Dictionary<string, int>? UserVirtualCurrency,
    List<CharacterRecord>? CharacterList,
    PlayerProfile? PlayerProfile,
    Dictionary<string, string>? TitleData);

public sealed record LoginWithCustomIdRequest(string? TitleId, string? CustomId, bool CreateAccount, CombinedInfoRequest? InfoRequestParameters);
public sealed record LoginWithPlatformRequest(string? TitleId, string? ServerAuthCode, bool CreateAccount, CombinedInfoRequest? InfoRequestParameters);
public sealed record LoginResult(string AccountId, string SessionTicket, bool NewlyCreated, CombinedInfoPayload InfoResultPayload);

public sealed record ValidateSessionResult(bool Valid, string AccountId);
public sealed record SignOutRequest(bool AllSessions = false);
public sealed record SignOutResult(int SessionsEnded);
public sealed record UpdateDisplayNameRequest(string? DisplayName);
public sealed record UpdateDisplayNameResult(string DisplayName);

public sealed record CatalogRequest(string? CatalogVersion);
public sealed record CatalogResult(List<CatalogItem> Catalog);

public sealed record GrantCharacterRequest(string? CatalogVersion, string? ItemId, string? CharacterName);
public sealed record GrantCharacterResult(string CharacterId, string CharacterType, string CharacterName);

public sealed record PurchaseItemRequest(string? ItemId, string? CatalogVersion, string? VirtualCurrency, int Price, string? CharacterId, string? CustomData);
public sealed record PurchaseItemResult(List<ItemInstance> Items);

public sealed record PurchaseCharacterRequest(string? ItemId, string? CatalogVersion, string? VirtualCurrency, int Price, string? CharacterName);
public sealed record PurchaseForCharacterRequest(string? ItemId, string? CharacterId, string? CatalogVersion, string? VirtualCurrency, int Price);

public sealed record ModifyCurrencyRequest(string? VirtualCurrency, int Amount);
public sealed record ModifyCurrencyResult(string VirtualCurrency, int Balance, int BalanceChange);

public sealed record InventoryResult(List<ItemInstance> Inventory, Dictionary<string, int> VirtualCurrency);
public sealed record CharacterInventoryRequest(string? CharacterId, string? CatalogVersion);
public sealed record CharacterInventoryResult(string CharacterId, List<ItemInstance> Inventory);

public sealed record StatisticUpdate(string? StatisticName, int Value);
public sealed record UpdateStatisticsRequest(List<StatisticUpdate>? Statistics);

/// <summary>"income" and "expense" are booked by the money operations themselves; <see cref="Applied"/> says so.</summary>
public sealed record UpdateStatisticsResult(bool Applied, List<StatisticValue> Statistics);

public sealed record LeaderboardRequest(string? StatisticName, int StartPosition, int MaxResultsCount);
public sealed record LeaderboardAroundPlayerRequest(string? StatisticName, int MaxResultsCount);
public sealed record LeaderboardEntry(int Position, string? DisplayName, string AccountId, int StatValue);
public sealed record LeaderboardResult(List<LeaderboardEntry> Leaderboard);

public sealed record GrantItemsRequest(string? AccountId, List<string>? ItemIds, string? CatalogVersion);
public sealed record GrantItemsResult(int GrantedCount, List<ItemInstance> Items);

public sealed record AnalyticsEventRequest(string? Kind, string? EventId, string? Status, int? Value);
public sealed record AnalyticsEventResult(bool Recorded);
public sealed record AnalyticsEventRecord(long Id, string AccountId, string Kind, string EventId, string? Status, long? Value, long CreatedAtUnixMs);

public sealed record PlatformCodeRequest(string? PlatformAccount);
public sealed record PlatformCodeResult(string ServerAuthCode, int ExpiresInSeconds);

public sealed record HealthResult(string Status);
