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

/// <summary>
/// An add names its <see cref="Reason"/> ("delivery", "spin", "social", "video") and its <see cref="Reference"/>
/// (the delivery id, the spin id, the social page); <see cref="VideoSession"/> is the verified video of a
/// doubled delivery or of the free coins. A subtract gives none of them.
/// </summary>
public sealed record ModifyCurrencyRequest(string? VirtualCurrency, int Amount, string? Reason = null, string? Reference = null, string? VideoSession = null);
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

/// <summary>One avatar per verified video: <see cref="VideoSession"/> names the closed session of the watched video.</summary>
public sealed record GrantItemsRequest(string? AccountId, List<string>? ItemIds, string? CatalogVersion, string? VideoSession = null);
public sealed record GrantItemsResult(int GrantedCount, List<ItemInstance> Items);

/// <summary>A delivery opened when its route starts; claimed later with an add of reason "delivery".</summary>
public sealed record OpenDeliveryRequest(int LevelId);

/// <summary>The delivery's id, and what the server pays for it (before a doubling video).</summary>
public sealed record OpenDeliveryResult(string DeliveryId, int LevelId, int Payment);

/// <summary>A spin of the wheel; with <see cref="VideoSession"/> the extra spin of a watched video.</summary>
public sealed record SpinRequest(string? VideoSession = null);

/// <summary>The sector the server drew (0-7 in the wheel's order) and its amount, claimed with an add of reason "spin".</summary>
public sealed record SpinResult(string SpinId, int Sector, int Amount);

public sealed record OpenVideoRequest(string? Placement);

/// <summary>The new video session and how long the video must run for its reward to count.</summary>
public sealed record OpenVideoResult(string VideoSession, double Seconds);

public sealed record CloseVideoRequest(string? VideoSession);

/// <summary>How long the session lasted as the server measured it.</summary>
public sealed record CloseVideoResult(string VideoSession, double Seconds);

public sealed record AnalyticsEventRequest(string? Kind, string? EventId, string? Status, int? Value);
public sealed record AnalyticsEventResult(bool Recorded);
public sealed record AnalyticsEventRecord(long Id, string AccountId, string Kind, string EventId, string? Status, long? Value, long CreatedAtUnixMs);

public sealed record PlatformCodeRequest(string? PlatformAccount);
public sealed record PlatformCodeResult(string ServerAuthCode, int ExpiresInSeconds);

public sealed record HealthResult(string Status);
