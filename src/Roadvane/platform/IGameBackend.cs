namespace Roadvane.Platform;

/// <summary>
/// The game's only way to the game backend: one method per backend operation. Every method returns at
/// once; exactly one of its two callbacks runs later, on the main thread. A failure of any kind (refused,
/// time-out, unreachable, broken answer) arrives as a <see cref="BackendError"/>, never as an exception.
/// </summary>
/// <example>
/// <code>
/// var backend = new HttpGameBackend(new HttpGameBackendOptions { BaseAddress = address }, mainThreadQueue.Post);
/// backend.LoginWithCustomId(
///     new LoginWithCustomIdRequest { TitleId = "roadvane", CustomId = deviceId, CreateAccount = true,
///                                    InfoRequestParameters = new CombinedInfoRequest { GetUserVirtualCurrency = true } },
///     login => log.LogInformation("signed in as {Id}", login.AccountId),
///     error => log.LogError("sign-in failed {Code} {Report}", error.Code, error.ErrorReport));
/// backend.PurchaseItem(
///     new PurchaseItemRequest { ItemId = "FuelOut", CatalogVersion = "1", VirtualCurrency = "VC", Price = 450 },
///     result => { /* refill */ },
///     error => { if (error.Code == BackendError.InsufficientFunds) { /* "insufficient_money" */ } });
/// </code>
/// </example>
public interface IGameBackend
{
    /// <summary>True while the client holds a session ticket (set by a sign-in, dropped when the server says it is no longer valid).</summary>
    bool IsSignedIn { get; }

    /// <summary>Guest sign-in by the device's id, creating the account when asked.</summary>
    void LoginWithCustomId(LoginWithCustomIdRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError);

    /// <summary>Sign-in with a server auth code from the platform account.</summary>
    void LoginWithPlatform(LoginWithPlatformRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError);

    /// <summary>Has the server check a session ticket (a server function; the ticket never grants more than its own account).</summary>
    void ValidateSessionTicket(ValidateSessionTicketRequest request, Action<ValidateSessionResult> onSuccess, Action<BackendError> onError);

    /// <summary>Ends the session: the client forgets its ticket at once (<see cref="IsSignedIn"/> is false) and the server ends it for good.</summary>
    void SignOut(SignOutRequest request, Action<SignOutResult> onSuccess, Action<BackendError> onError);

    void UpdateUserTitleDisplayName(UpdateDisplayNameRequest request, Action<UpdateDisplayNameResult> onSuccess, Action<BackendError> onError);

    /// <summary>The parts of the player's data the request asks for.</summary>
    void GetPlayerCombinedInfo(CombinedInfoRequest request, Action<CombinedInfoPayload> onSuccess, Action<BackendError> onError);

    void GetCatalogItems(GetCatalogItemsRequest request, Action<GetCatalogItemsResult> onSuccess, Action<BackendError> onError);

    /// <summary>The first-truck grant: the server gives its first truck once per account; a repeat answers with the same character.</summary>
    void GrantCharacterToUser(GrantCharacterRequest request, Action<GrantCharacterResult> onSuccess, Action<BackendError> onError);

    /// <summary>A catalog purchase for "VC" into the player's inventory (or, with a character id, the truck's).</summary>
    void PurchaseItem(PurchaseItemRequest request, Action<PurchaseItemResult> onSuccess, Action<BackendError> onError);

    /// <summary>Buy a truck: price and new character in one server operation (1031 when owned, 1059 when short).</summary>
    void PurchaseCharacter(PurchaseCharacterRequest request, Action<GrantCharacterResult> onSuccess, Action<BackendError> onError);

    /// <summary>Buy an accessory for a truck: charge and fit in one server operation (1031 when owned, 1059 when short).</summary>
    void PurchaseForCharacter(PurchaseForCharacterRequest request, Action<PurchaseItemResult> onSuccess, Action<BackendError> onError);

    /// <summary>Adds money for a checked reason (a delivery, a spin, a social page, a watched video); the server books it as "income".</summary>
    void AddUserVirtualCurrency(ModifyCurrencyRequest request, Action<ModifyCurrencyResult> onSuccess, Action<BackendError> onError);

    /// <summary>Takes money; the server books it as "expense" (1059 when short).</summary>
    void SubtractUserVirtualCurrency(ModifyCurrencyRequest request, Action<ModifyCurrencyResult> onSuccess, Action<BackendError> onError);

    void GetUserInventory(GetUserInventoryRequest request, Action<GetUserInventoryResult> onSuccess, Action<BackendError> onError);

    void GetCharacterInventory(GetCharacterInventoryRequest request, Action<GetCharacterInventoryResult> onSuccess, Action<BackendError> onError);

    /// <summary>Statistic increments; "income" and "expense" are already booked by the money operations and are not added again.</summary>
    void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult> onSuccess, Action<BackendError> onError);

    /// <summary>The "income" leaderboard from a start position.</summary>
    void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult> onSuccess, Action<BackendError> onError);

    /// <summary>Entries around the player; with one result the player's own entry.</summary>
    void GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request, Action<GetLeaderboardResult> onSuccess, Action<BackendError> onError);

    /// <summary>The server function that grants avatar items to the signed-in player (a video reward).</summary>
    void GrantItemsToUser(GrantItemsRequest request, Action<GrantItemsResult> onSuccess, Action<BackendError> onError);

    /// <summary>Opens the delivery of a level as its route starts; the server says what it pays.</summary>
    void OpenDelivery(OpenDeliveryRequest request, Action<OpenDeliveryResult> onSuccess, Action<BackendError> onError);

    /// <summary>The server draws a sector of the prize wheel: one free spin a day, another for each watched video.</summary>
    void Spin(SpinRequest request, Action<SpinResult> onSuccess, Action<BackendError> onError);

    /// <summary>A rewarded video starts: the server opens its session and times it.</summary>
    void OpenVideoSession(OpenVideoRequest request, Action<OpenVideoResult> onSuccess, Action<BackendError> onError);

    /// <summary>The rewarded video has ended: the server closes its session; a reward then names it.</summary>
    void CloseVideoSession(CloseVideoRequest request, Action<CloseVideoResult> onSuccess, Action<BackendError> onError);

    /// <summary>The remote configuration ("AllowLogin"); needs no sign-in.</summary>
    void GetRemoteConfig(Action<RemoteConfig> onSuccess, Action<BackendError> onError);

    void SendAnalyticsEvent(AnalyticsEvent analyticsEvent, Action<AnalyticsEventResult> onSuccess, Action<BackendError> onError);

    /// <summary>The connectivity probe: one GET of the server's health address.</summary>
    void CheckHealth(Action<HealthResult> onSuccess, Action<BackendError> onError);

    /// <summary>The desktop platform account: a one-time server auth code for the local user, for <see cref="LoginWithPlatform"/>.</summary>
    void GetPlatformAuthCode(PlatformAuthCodeRequest request, Action<PlatformAuthCodeResult> onSuccess, Action<BackendError> onError);
}
