/*
 * Lets game code call the backend interface without first asking whether a server exists. Each
 * operation leaves its request and success callback untouched and hands only the error callback to
 * one shared helper, which builds the error and delivers it through the running game host's queue,
 * or directly when there is no host. The single shared instance keeps no mutable state, so calls
 * need no particular order and cannot affect each other.
 */
using Roadvane.Engine;

namespace Roadvane.Platform;

/// <summary>
/// The backend when none is configured (offline free drive, tools): never signed in, and every
/// operation fails on the next frame with <see cref="BackendError.Connection"/>.
/// </summary>
public sealed class UnavailableGameBackend : IGameBackend
{
    /// <summary>
    /// One instance is enough for all callers, since nothing in it changes after construction.
    /// </summary>
    public static readonly UnavailableGameBackend Instance = new();

    /// <summary>
    /// Private, so that Instance stays the only object of this class.
    /// </summary>
    private UnavailableGameBackend() { }

    /// <summary>
    /// Constant, because both sign-in methods below end in Fail and no session can ever begin.
    /// </summary>
    public bool IsSignedIn => false;

    /// <summary>
    /// Runs onError exactly once per call. With a host the callback waits in its queue, so the
    /// calling method returns first; without one it runs before the calling method returns, and a
    /// caller must have its own state ready by then.
    /// </summary>
    private static void Fail(Action<BackendError> onError)
    {
        // Created anew for each call, before posting, so the queued callback carries its own error
        // object.
        var error = new BackendError(BackendError.Connection, "No game backend is configured.");
        if (GameHost.Current is { } host) host.Queue.Post(() => onError(error));
        else onError(error);
    }

    /// <summary>
    /// The request is never read, so its contents cannot change the answer; the same holds for the
    /// operations below.
    /// </summary>
    public void LoginWithCustomId(LoginWithCustomIdRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError) => Fail(onError);
    public void LoginWithPlatform(LoginWithPlatformRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError) => Fail(onError);
    public void ValidateSessionTicket(ValidateSessionTicketRequest request, Action<ValidateSessionResult> onSuccess, Action<BackendError> onError) => Fail(onError);
    public void SignOut(SignOutRequest request, Action<SignOutResult> onSuccess, Action<BackendError> onError) => Fail(onError);
    public void UpdateUserTitleDisplayName(UpdateDisplayNameRequest request, Action<UpdateDisplayNameResult> onSuccess, Action<BackendError> onError) => Fail(onError);
    public void GetPlayerCombinedInfo(CombinedInfoRequest request, Action<CombinedInfoPayload> onSuccess, Action<BackendError> onError) => Fail(onError);
    public void GetCatalogItems(GetCatalogItemsRequest request, Action<GetCatalogItemsResult> onSuccess, Action<BackendError> onError) => Fail(onError);
    public void GrantCharacterToUser(GrantCharacterRequest request, Action<GrantCharacterResult> onSuccess, Action<BackendError> onError) => Fail(onError);
    public void PurchaseItem(PurchaseItemRequest request, Action<PurchaseItemResult> onSuccess, Action<BackendError> onError) => Fail(onError);
    /// <summary>
    /// A purchase takes no money and grants nothing. The caller sees the connection error, not 1031
    /// (owned) or 1059 (short), so it can tell this case from a refusal.
    /// </summary>
    public void PurchaseCharacter(PurchaseCharacterRequest request, Action<GrantCharacterResult> onSuccess, Action<BackendError> onError) => Fail(onError);
    public void PurchaseForCharacter(PurchaseForCharacterRequest request, Action<PurchaseItemResult> onSuccess, Action<BackendError> onError) => Fail(onError);
    public void AddUserVirtualCurrency(ModifyCurrencyRequest request, Action<ModifyCurrencyResult> onSuccess, Action<BackendError> onError) => Fail(onError);
    public void SubtractUserVirtualCurrency(ModifyCurrencyRequest request, Action<ModifyCurrencyResult> onSuccess, Action<BackendError> onError) => Fail(onError);
    public void GetUserInventory(GetUserInventoryRequest request, Action<GetUserInventoryResult> onSuccess, Action<BackendError> onError) => Fail(onError);
    public void GetCharacterInventory(GetCharacterInventoryRequest request, Action<GetCharacterInventoryResult> onSuccess, Action<BackendError> onError) => Fail(onError);
    public void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult> onSuccess, Action<BackendError> onError) => Fail(onError);
    public void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult> onSuccess, Action<BackendError> onError) => Fail(onError);
    public void GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request, Action<GetLeaderboardResult> onSuccess, Action<BackendError> onError) => Fail(onError);
    public void GrantItemsToUser(GrantItemsRequest request, Action<GrantItemsResult> onSuccess, Action<BackendError> onError) => Fail(onError);
    public void OpenDelivery(OpenDeliveryRequest request, Action<OpenDeliveryResult> onSuccess, Action<BackendError> onError) => Fail(onError);
    public void Spin(SpinRequest request, Action<SpinResult> onSuccess, Action<BackendError> onError) => Fail(onError);
    public void OpenVideoSession(OpenVideoRequest request, Action<OpenVideoResult> onSuccess, Action<BackendError> onError) => Fail(onError);
    public void CloseVideoSession(CloseVideoRequest request, Action<CloseVideoResult> onSuccess, Action<BackendError> onError) => Fail(onError);
    public void GetRemoteConfig(Action<RemoteConfig> onSuccess, Action<BackendError> onError) => Fail(onError);
    public void SendAnalyticsEvent(AnalyticsEvent analyticsEvent, Action<AnalyticsEventResult> onSuccess, Action<BackendError> onError) => Fail(onError);
    /// <summary>
    /// A health check gets the same connection error, so a caller that treats any error as offline
    /// will find the game offline.
    /// </summary>
    public void CheckHealth(Action<HealthResult> onSuccess, Action<BackendError> onError) => Fail(onError);
    public void GetPlatformAuthCode(PlatformAuthCodeRequest request, Action<PlatformAuthCodeResult> onSuccess, Action<BackendError> onError) => Fail(onError);
}
