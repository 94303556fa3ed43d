namespace Roadvane.Platform;

// Request values and results of the backend operations, one pair per operation of IGameBackend.

/// <summary>Requests that move money or items carry an id so a retry is applied once.</summary>
public abstract class RetryableRequest
{
    /// <summary>Filled with a new id on the first send when empty; send the same object again to retry safely.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string? RequestId { get; set; }
}

public sealed class LoginWithCustomIdRequest
{
    public string TitleId { get; set; } = "";
    public string CustomId { get; set; } = "";
    public bool CreateAccount { get; set; }
    public CombinedInfoRequest? InfoRequestParameters { get; set; }
}

public sealed class LoginWithPlatformRequest
{
    public string TitleId { get; set; } = "";
    public string ServerAuthCode { get; set; } = "";
    public bool CreateAccount { get; set; }
    public CombinedInfoRequest? InfoRequestParameters { get; set; }
}

public sealed class ValidateSessionTicketRequest
{
    public string SessionTicket { get; set; } = "";
}

public sealed class ValidateSessionResult
{
    public bool Valid { get; set; }
    public string AccountId { get; set; } = "";
}

/// <summary>Ends the client's session on the server; with <see cref="AllSessions"/> every session of the account (every device).</summary>
public sealed class SignOutRequest
{
    public bool AllSessions { get; set; }
}

public sealed class SignOutResult
{
    public int SessionsEnded { get; set; }
}

public sealed class UpdateDisplayNameRequest
{
    public string DisplayName { get; set; } = "";
}

public sealed class UpdateDisplayNameResult
{
    public string DisplayName { get; set; } = "";
}

public sealed class GetCatalogItemsRequest
{
    public string CatalogVersion { get; set; } = "";
}

public sealed class GetCatalogItemsResult
{
    public List<CatalogItem> Catalog { get; set; } = [];
}

/// <summary>The first-truck grant: the server grants its first truck once per account.</summary>
public sealed class GrantCharacterRequest : RetryableRequest
{
    public string CatalogVersion { get; set; } = "";
    public string ItemId { get; set; } = "";
    public string CharacterName { get; set; } = "";
}

public sealed class GrantCharacterResult
{
    public string CharacterId { get; set; } = "";
    public string CharacterType { get; set; } = "";
    public string CharacterName { get; set; } = "";
}

/// <summary>A catalog purchase; <see cref="Price"/> is the "VC" price the game shows (the server charges its catalog price and refuses a different one).</summary>
public sealed class PurchaseItemRequest : RetryableRequest
{
    public string ItemId { get; set; } = "";
    public string CatalogVersion { get; set; } = "";
    public string VirtualCurrency { get; set; } = "";
    public int Price { get; set; }
    public string? CharacterId { get; set; }
    public string? CustomData { get; set; }
}

public sealed class PurchaseItemResult
{
    public List<ItemInstance> Items { get; set; } = [];
}

/// <summary>Buy a truck: one server operation takes the price and makes the character.</summary>
public sealed class PurchaseCharacterRequest : RetryableRequest
{
    public string ItemId { get; set; } = "";
    public string CatalogVersion { get; set; } = "";
    public string VirtualCurrency { get; set; } = "";
    public int Price { get; set; }
    public string CharacterName { get; set; } = "";
}

/// <summary>Buy an accessory or paint for a truck: one server operation charges it and puts it into the truck's inventory.</summary>
public sealed class PurchaseForCharacterRequest : RetryableRequest
{
    public string ItemId { get; set; } = "";
    public string CharacterId { get; set; } = "";
    public string CatalogVersion { get; set; } = "";
    public string VirtualCurrency { get; set; } = "";
    public int Price { get; set; }
}

/// <summary>
/// An add names why the money is paid (<see cref="Payout"/>) and what for: the delivery or spin id, or
/// the social page, in <see cref="Reference"/>; <see cref="VideoSession"/> is the watched video of a doubled
/// delivery or of the free coins. The server pays only what it checked; a subtract sends none of them.
/// </summary>
public sealed class ModifyCurrencyRequest : RetryableRequest
{
    public string VirtualCurrency { get; set; } = "";
    public int Amount { get; set; }

    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public string? Reason { get; set; }

    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public string? Reference { get; set; }

    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public string? VideoSession { get; set; }
}

/// <summary>
/// Why money is added, as an add sends it: the reason, the delivery, spin or social page it is for, and the
/// watched video that doubles a delivery or pays the free coins. The server pays only for these, at its own figures.
/// </summary>
public sealed record Payout(string Reason, string? Reference = null, string? VideoSession = null)
{
    public const string Delivery = "delivery", Spin = "spin", Social = "social", Video = "video";

    /// <summary>A delivery opened when its route started; doubled with the video it was watched for.</summary>
    public static Payout ForDelivery(string deliveryId, string? videoSession = null) => new(Delivery, deliveryId, videoSession);

    public static Payout ForSpin(string spinId) => new(Spin, spinId);

    public static Payout ForSocial(string page) => new(Social, page);

    public static Payout ForVideo(string? videoSession) => new(Video, null, videoSession);
}

/// <summary>Opens the delivery of a level when its route starts; its id is claimed once the truck is parked.</summary>
public sealed class OpenDeliveryRequest : RetryableRequest
{
    public int LevelId { get; set; }
}

public sealed class OpenDeliveryResult
{
    public string DeliveryId { get; set; } = "";
    public int LevelId { get; set; }
    public int Payment { get; set; }
}

/// <summary>A spin of the prize wheel, drawn by the server; with a video session the extra spin of a watched video.</summary>
public sealed class SpinRequest : RetryableRequest
{
    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public string? VideoSession { get; set; }
}

/// <summary>The drawn sector (0-7 in the wheel's order), its amount, and the id its payment is claimed with.</summary>
public sealed class SpinResult
{
    public string SpinId { get; set; } = "";
    public int Sector { get; set; }
    public int Amount { get; set; }
}

/// <summary>Tells the server a rewarded video starts (the ad layer does, at every video).</summary>
public sealed class OpenVideoRequest
{
    public string Placement { get; set; } = "";
}

public sealed class OpenVideoResult
{
    public string VideoSession { get; set; } = "";
    public double Seconds { get; set; }
}

/// <summary>Tells the server the video has ended.</summary>
public sealed class CloseVideoRequest
{
    public string VideoSession { get; set; } = "";
}

public sealed class CloseVideoResult
{
    public string VideoSession { get; set; } = "";
    public double Seconds { get; set; }
}

public sealed class ModifyCurrencyResult
{
    public string VirtualCurrency { get; set; } = "";
    public int Balance { get; set; }
    public int BalanceChange { get; set; }
}

public sealed class GetUserInventoryRequest;

public sealed class GetUserInventoryResult
{
    public List<ItemInstance> Inventory { get; set; } = [];
    public Dictionary<string, int> VirtualCurrency { get; set; } = [];
}

public sealed class GetCharacterInventoryRequest
{
    public string CharacterId { get; set; } = "";
    public string CatalogVersion { get; set; } = "";
}

public sealed class GetCharacterInventoryResult
{
    public string CharacterId { get; set; } = "";
    public List<ItemInstance> Inventory { get; set; } = [];
}

public sealed class StatisticUpdate
{
    public string StatisticName { get; set; } = "";
    public int Value { get; set; }
}

public sealed class UpdatePlayerStatisticsRequest
{
    public List<StatisticUpdate> Statistics { get; set; } = [];
}

/// <summary>"income" and "expense" are booked by the money operations on the server, so <see cref="Applied"/> is false for them.</summary>
public sealed class UpdatePlayerStatisticsResult
{
    public bool Applied { get; set; }
    public List<StatisticValue> Statistics { get; set; } = [];
}

public sealed class GetLeaderboardRequest
{
    public string StatisticName { get; set; } = "";
    public int StartPosition { get; set; }
    public int MaxResultsCount { get; set; }
}

public sealed class GetLeaderboardAroundPlayerRequest
{
    public string StatisticName { get; set; } = "";
    public int MaxResultsCount { get; set; }
}

public sealed class GetLeaderboardResult
{
    public List<LeaderboardEntry> Leaderboard { get; set; } = [];
}

/// <summary>Run by a server function for the signed-in account; grants avatars only.</summary>
public sealed class GrantItemsRequest : RetryableRequest
{
    public string? AccountId { get; set; }
    public List<string> ItemIds { get; set; } = [];
    public string CatalogVersion { get; set; } = "";

    /// <summary>The watched video the avatar is granted for (one avatar per video).</summary>
    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public string? VideoSession { get; set; }
}

public sealed class GrantItemsResult
{
    public int GrantedCount { get; set; }
    public List<ItemInstance> Items { get; set; } = [];
}

/// <summary>An analytics event: kind "progression" (event id "level" + id, status "Start"/"Complete") or "design" (for example "Menu:DailyGift").</summary>
public sealed class AnalyticsEvent
{
    public const string Progression = "progression", Design = "design";
    public string Kind { get; set; } = Design;
    public string EventId { get; set; } = "";
    public string? Status { get; set; }
    public int? Value { get; set; }
}

public sealed class AnalyticsEventResult
{
    public bool Recorded { get; set; }
}

public sealed class HealthResult
{
    public string Status { get; set; } = "";
}

/// <summary>Asks the desktop platform account for a one-time server auth code for the local user.</summary>
public sealed class PlatformAuthCodeRequest
{
    public string PlatformAccount { get; set; } = "";
}

public sealed class PlatformAuthCodeResult
{
    public string ServerAuthCode { get; set; } = "";
    public int ExpiresInSeconds { get; set; }
}
