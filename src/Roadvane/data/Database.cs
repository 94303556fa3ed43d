using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using Roadvane.Platform;

/// <summary>
/// The in-memory copy of the player's backend data for the whole run, and every operation that moves
/// money, items, trucks and statistics. Static only. All answers arrive on the main thread.
/// Bookkeeping: money added is booked as "income", money taken and purchases for money as "expense";
/// the server books the same amounts in the same transaction as the money, so the client's statistic
/// update is only an acknowledgement and the local copy adds each increment exactly once.
/// An outcome callback that throws is logged and the bookkeeping after it still runs.
/// </summary>
public static class Database
{
    private static readonly ILogger s_log = Log.For(typeof(Database));

    public static readonly string m_strCatalogVersion = "1";
    public static readonly string m_CodeCurrency = "VC";
    public const string m_sDefCompanyName = "Tolmar-";

    public const string Income = "income";
    public const string Expense = "expense";

    /// <summary>Codes of the outcome callbacks: success, and the two the store answers by itself.</summary>
    public const int Success = BackendError.Success;
    public const int ValueAlreadyExists = BackendError.ValueAlreadyExists;
    public const int InsufficientFunds = BackendError.InsufficientFunds;

    const string AlreadyOwned = "Database Purchase method you are trying to buy an item already exists in inventory.";

    /// <summary>The backend client every operation goes through; the composition root sets it.</summary>
    public static IGameBackend Backend { get; set; } = UnavailableGameBackend.Instance;

    /// <summary>The title id sent with both sign-ins.</summary>
    public static string TitleId { get; set; } = "roadvane";

    public static LoginResult? m_user;
    public static PlayerProfile? m_profile;
    public static List<StatisticValue>? m_statistics;
    public static List<ItemInstance>? m_inventory;
    public static List<CatalogItem>? m_catalog;
    public static Dictionary<string, int> m_currencies = new();
    public static List<CharacterRecord> m_characters = new();
    public static Dictionary<string, List<ItemInstance>> m_charInventories = new();
    public static LeaderboardEntry? m_userRank;

    /// <summary>Raised after every successful refresh of the balances.</summary>
    public static event Action? OnCurrenciesUpdated;

    /// <summary>Back to the state before any sign-in (a new test game; the app never clears the store).</summary>
    internal static void Reset()
    {
        m_user = null;
        m_profile = null;
        m_statistics = null;
        m_inventory = null;
        m_catalog = null;
        m_currencies = new();
        m_characters = new();
        m_charInventories = new();
        m_userRank = null;
        OnCurrenciesUpdated = null;
    }

    // ----- sign-in and player data -----

    public static bool IsLoggedIn() => Backend.IsSignedIn;

    public static CombinedInfoRequest GetPlayerCombinedInfoRequest() => new()
    {
        GetUserInventory = true,
        GetUserVirtualCurrency = true,
        GetPlayerProfile = true,
        GetPlayerStatistics = true,
        GetTitleData = true,
        GetCharacterList = true,
    };

    /// <summary>Takes a fresh login; gives the company a generated name when it has none yet.</summary>
    public static void SetUser(LoginResult user)
    {
        ArgumentNullException.ThrowIfNull(user);
        m_user = user;
        UpdateUserCombinedInfo(user.InfoResultPayload ?? new CombinedInfoPayload());
        if (m_profile != null && !string.IsNullOrEmpty(m_profile.DisplayName)) return;

        var name = m_sDefCompanyName + Random.Shared.Next(0, 100000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        m_profile = new PlayerProfile { PlayerId = user.AccountId, DisplayName = name };
        Backend.UpdateUserTitleDisplayName(new UpdateDisplayNameRequest { DisplayName = name },
            _ => s_log.LogInformation("UpdateUserTitleDisplayName is update with name {Name}", name),
            error => s_log.LogError("{ErrorReport}", error.ErrorReport));
    }

    /// <summary>Replaces the parts the payload carries; a part not asked for (null) keeps its copy, and so does an absent profile.</summary>
    public static void UpdateUserCombinedInfo(CombinedInfoPayload infoResultPayload)
    {
        ArgumentNullException.ThrowIfNull(infoResultPayload);
        if (infoResultPayload.PlayerStatistics != null) m_statistics = infoResultPayload.PlayerStatistics;
        if (infoResultPayload.UserInventory != null) m_inventory = infoResultPayload.UserInventory;
        if (infoResultPayload.UserVirtualCurrency != null) m_currencies = infoResultPayload.UserVirtualCurrency;
        if (infoResultPayload.CharacterList != null) m_characters = infoResultPayload.CharacterList;
        if (infoResultPayload.PlayerProfile != null) m_profile = infoResultPayload.PlayerProfile;
    }

    // ----- bookkeeping -----

    public static void UpdateIncome(int increase) => Book(Income, increase);

    public static void UpdateExpense(int increase) => Book(Expense, increase);

    static void Book(string statistic, int increase)
    {
        Backend.UpdatePlayerStatistics(
            new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate { StatisticName = statistic, Value = increase }] },
            _ => s_log.LogInformation("UpdatePlayerStatistics {Statistic} is updated", statistic),
            error => s_log.LogError("{ErrorReport}", error.ErrorReport));
        BackendExtension.AddStatistic(m_statistics, statistic, increase);
        UpdateCurrencies(null);
    }

    // ----- money -----

    /// <summary>
    /// Adds money for <paramref name="payout"/>'s reason; the server checks the reason and pays its own figure,
    /// so <paramref name="amount"/> is what the game shows and a different one is refused. Like a subtract,
    /// <paramref name="action"/> hears whether it worked and the error code (<see cref="Success"/> when it did).
    /// </summary>
    public static void AddVirtualCurrency(int amount, Payout payout, Action<bool, int>? action)
    {
        ArgumentNullException.ThrowIfNull(payout);
        Backend.AddUserVirtualCurrency(new ModifyCurrencyRequest
        {
            VirtualCurrency = m_CodeCurrency, Amount = amount, Reason = payout.Reason, Reference = payout.Reference, VideoSession = payout.VideoSession,
        },
            _ =>
            {
                s_log.LogInformation("AddVirtualCurrency Request is successful {Amount} added to user's account.", amount);
                Events.InvokeEach(action, true, Success, nameof(AddVirtualCurrency));
                UpdateIncome(amount);
            },
            error =>
            {
                s_log.LogError("AddVirtualCurrency Request is failed {ErrorReport} added to user's account.", error.ErrorReport);
                Events.InvokeEach(action, false, error.Code, nameof(AddVirtualCurrency));
                RefreshBalanceAfterFailure();
            });
    }

    public static void SubstractVirtualCurrency(int amount, Action<bool, int>? action)
    {
        Backend.SubtractUserVirtualCurrency(new ModifyCurrencyRequest { VirtualCurrency = m_CodeCurrency, Amount = amount },
            _ =>
            {
                s_log.LogInformation("SubstractVirtualCurrency Request is successful {Amount} subtracted from user's account.", amount);
                Events.InvokeEach(action, true, Success, nameof(SubstractVirtualCurrency));
                UpdateExpense(amount);
            },
            error =>
            {
                s_log.LogError("SubstractVirtualCurrency Request is failed {ErrorReport}", error.ErrorReport);
                Events.InvokeEach(action, false, error.Code, nameof(SubstractVirtualCurrency));
                RefreshBalanceAfterFailure();
            });
    }

    /// <summary>
    /// A money request that failed may still have been applied (its answer lost after all retries) or
    /// refused for a balance this copy does not know: the player is shown the server's balance.
    /// </summary>
    static void RefreshBalanceAfterFailure() => UpdateCurrencies(null);

    // ----- what the server pays for -----

    /// <summary>Opens the delivery of <paramref name="levelId"/> as its route starts; <paramref name="action"/> hears its id, or null when it failed.</summary>
    public static void OpenDelivery(int levelId, Action<OpenDeliveryResult?> action)
    {
        Backend.OpenDelivery(new OpenDeliveryRequest { LevelId = levelId },
            result =>
            {
                s_log.LogInformation("OpenDelivery is successful {DeliveryId} levelId : {LevelId}", result.DeliveryId, levelId);
                Events.InvokeEach(action, result, nameof(OpenDelivery));
            },
            error =>
            {
                s_log.LogError("OpenDelivery is failed {ErrorReport} levelId : {LevelId}", error.ErrorReport, levelId);
                Events.InvokeEach<OpenDeliveryResult?>(action, null, nameof(OpenDelivery));
            });
    }

    /// <summary>Asks the server to draw a sector of the prize wheel (with the watched video of an extra spin); null when refused.</summary>
    public static void Spin(string? videoSession, Action<SpinResult?> action)
    {
        Backend.Spin(new SpinRequest { VideoSession = videoSession },
            result => Events.InvokeEach(action, result, nameof(Spin)),
            error =>
            {
                s_log.LogError("Spin is failed {ErrorReport}", error.ErrorReport);
                Events.InvokeEach<SpinResult?>(action, null, nameof(Spin));
            });
    }

    // ----- purchases -----

    public static void Purchase(string itemId, Action<bool, int>? action, bool expense) =>
        PurchaseItem(itemId, null, action, expense);

    /// <summary>A purchase with caller context for the backend; always booked as expense.</summary>
    public static void Purchase(string itemId, string customData, Action<bool, int>? action) =>
        PurchaseItem(itemId, customData, action, expense: true);

    static void PurchaseItem(string itemId, string? customData, Action<bool, int>? action, bool expense)
    {
        if (BackendExtension.ContainsItem(m_inventory, itemId))
        {
            s_log.LogWarning(AlreadyOwned);
            Events.InvokeEach(action, false, ValueAlreadyExists, nameof(Purchase));
            return;
        }
        var price = BackendExtension.GetPrice(m_catalog, itemId);
        Backend.PurchaseItem(
            new PurchaseItemRequest { ItemId = itemId, CatalogVersion = m_strCatalogVersion, VirtualCurrency = m_CodeCurrency, Price = price, CustomData = customData },
            result =>
            {
                Events.InvokeEach(action, true, Success, nameof(Purchase));
                s_log.LogInformation("Purchase is successful {Items} itemId : {ItemId}", BackendExtension.ToStringIds(result.Items), itemId);
                if (expense) UpdateExpense(price);
            },
            error =>
            {
                Events.InvokeEach(action, false, error.Code, nameof(Purchase));
                s_log.LogError("Purchase is failed {ErrorReport} itemId : {ItemId}", error.ErrorReport, itemId);
                RefreshBalanceAfterFailure();
            });
    }

    /// <summary>
    /// Buys a truck. The server takes the price and makes the character in one operation, so a failure
    /// never leaves the player paid and truckless.
    /// </summary>
    public static void PurchaseCharacter(string itemId, string characterName, Action<bool, int>? action)
    {
        if (m_characters.Any(c => c.CharacterName == characterName || c.CharacterType == itemId))
        {
            s_log.LogWarning(AlreadyOwned);
            Events.InvokeEach(action, false, ValueAlreadyExists, nameof(PurchaseCharacter));
            return;
        }
        var price = BackendExtension.GetPrice(m_catalog, itemId);
        Backend.PurchaseCharacter(
            new PurchaseCharacterRequest
            {
                ItemId = itemId, CatalogVersion = m_strCatalogVersion, VirtualCurrency = m_CodeCurrency, Price = price, CharacterName = characterName,
            },
            result =>
            {
                m_characters.Add(new CharacterRecord { CharacterId = result.CharacterId, CharacterName = characterName, CharacterType = result.CharacterType });
                Events.InvokeEach(action, true, Success, nameof(PurchaseCharacter));
                s_log.LogInformation("GrantCharacterToUser is successful {CharacterId} itemId : {ItemId}", result.CharacterId, itemId);
                UpdateExpense(price);
            },
            error =>
            {
                Events.InvokeEach(action, false, error.Code, nameof(PurchaseCharacter));
                s_log.LogError("Purchase is failed {ErrorReport} itemId : {ItemId}", error.ErrorReport, itemId);
                RefreshBalanceAfterFailure();
            });
    }

    /// <summary>
    /// Buys an accessory or paint for a truck. One server operation charges the catalog price and fits
    /// the item into the truck's inventory; the price is booked once as expense. The truck's inventory
    /// in <see cref="m_charInventories"/> is reloaded by the garage with <see cref="GetCharacterInventory"/>.
    /// </summary>
    public static void PurchaseForCharacter(string itemId, string characterId, int price, Action<bool, int>? action)
    {
        if (BackendExtension.ContainsItem(m_inventory, itemId) || CharacterHasItem(characterId, itemId))
        {
            s_log.LogWarning(AlreadyOwned);
            Events.InvokeEach(action, false, ValueAlreadyExists, nameof(PurchaseForCharacter));
            return;
        }
        var charged = CatalogPriceOr(itemId, price);
        var money = BackendExtension.GetCurrency(m_currencies, m_CodeCurrency);
        if (money < charged)
        {
            Events.InvokeEach(action, false, InsufficientFunds, nameof(PurchaseForCharacter));
            s_log.LogError("Purchase is failed not enough currency price is {Charged} money is {Money}", charged, money);
            return;
        }
        Backend.PurchaseForCharacter(
            new PurchaseForCharacterRequest
            {
                ItemId = itemId, CharacterId = characterId, CatalogVersion = m_strCatalogVersion, VirtualCurrency = m_CodeCurrency, Price = charged,
            },
            result =>
            {
                Events.InvokeEach(action, true, Success, nameof(PurchaseForCharacter));
                s_log.LogInformation("Purchase is successful {Items} itemId : {ItemId}", BackendExtension.ToStringIds(result.Items), itemId);
                UpdateExpense(charged);
            },
            error =>
            {
                Events.InvokeEach(action, false, error.Code, nameof(PurchaseForCharacter));
                s_log.LogError("Purchase is failed {ErrorReport} itemId : {ItemId}", error.ErrorReport, itemId);
                RefreshBalanceAfterFailure();
            });
    }

    /// <summary>The catalog's "VC" price when the loaded catalog sells the item; otherwise the price the caller shows.</summary>
    static int CatalogPriceOr(string itemId, int shown)
    {
        var item = m_catalog?.FirstOrDefault(c => c.ItemId == itemId);
        if (item == null || !item.VirtualCurrencyPrices.ContainsKey(m_CodeCurrency)) return shown;
        var price = BackendExtension.GetPrice(m_catalog, itemId);
        if (price != shown) s_log.LogWarning("Price of {ItemId} shown as {Shown} but the catalog asks {Price}; charging the catalog price", itemId, shown, price);
        return price;
    }

    // ----- inventories and balances -----

    public static void GetCharacterInventory(string characterId, Action<bool, int>? action)
    {
        Backend.GetCharacterInventory(new GetCharacterInventoryRequest { CharacterId = characterId, CatalogVersion = m_strCatalogVersion },
            result =>
            {
                m_charInventories[result.CharacterId] = result.Inventory;
                Events.InvokeEach(action, true, Success, nameof(GetCharacterInventory));
                s_log.LogInformation("GetCharacterInventory is successful inventory count {Count} characterId : {CharacterId}", result.Inventory.Count, characterId);
            },
            error =>
            {
                Events.InvokeEach(action, false, error.Code, nameof(GetCharacterInventory));
                s_log.LogError("GetCharacterInventory is failed {ErrorReport} characterId : {CharacterId}", error.ErrorReport, characterId);
            });
    }

    public static void UpdateInventory(Action<bool>? action)
    {
        Backend.GetUserInventory(new GetUserInventoryRequest(),
            result =>
            {
                m_inventory = result.Inventory;
                s_log.LogInformation("Update Inventory is successful {Inventory}", BackendExtension.ToStringIds(m_inventory));
                Events.InvokeEach(action, true, nameof(UpdateInventory));
            },
            error =>
            {
                s_log.LogError("Update Inventory is failed {ErrorReport}", error.ErrorReport);
                Events.InvokeEach(action, false, nameof(UpdateInventory));
            });
    }

    public static void UpdateCurrencies(Action<bool>? action)
    {
        Backend.GetPlayerCombinedInfo(new CombinedInfoRequest { GetUserVirtualCurrency = true },
            payload =>
            {
                m_currencies = payload.UserVirtualCurrency ?? new();
                s_log.LogInformation("UpdateCurrencies is successful {Currency} : {Balance}", m_CodeCurrency, BackendExtension.GetCurrency(m_currencies, m_CodeCurrency));
                Events.InvokeEach(OnCurrenciesUpdated, nameof(OnCurrenciesUpdated));
                Events.InvokeEach(action, true, nameof(UpdateCurrencies));
            },
            error =>
            {
                s_log.LogError("UpdateCurrencies is failed {ErrorReport}", error.ErrorReport);
                Events.InvokeEach(action, false, nameof(UpdateCurrencies));
            });
    }

    /// <summary>Renames the company. Without a profile yet (never after a sign-in) a new one takes the name.</summary>
    public static void UpdateUserName(string name, Action<bool> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Backend.UpdateUserTitleDisplayName(new UpdateDisplayNameRequest { DisplayName = name },
            _ =>
            {
                s_log.LogInformation("UpdateUserTitleDisplayName is update with name {Name}", name);
                m_profile ??= new PlayerProfile { PlayerId = m_user?.AccountId ?? "" };
                m_profile.DisplayName = name;
                action(true);
            },
            error =>
            {
                s_log.LogError("{ErrorReport}", error.ErrorReport);
                action(false);
            });
    }

    // ----- lookups -----

    public static bool HasItem(string id) => BackendExtension.ContainsItem(m_inventory, id);

    public static bool CharacterHasItem(string characterId, string itemId) =>
        m_charInventories.TryGetValue(characterId, out var inventory) && BackendExtension.ContainsItem(inventory, itemId);

    public static bool HasCharacter(string catalogItemId) => m_characters.Any(c => c.CharacterType == catalogItemId);
}
