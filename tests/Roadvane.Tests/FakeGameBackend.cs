/*
 * Stands in for the game's backend by turning each operation into a recorded call that has to be
 * answered. The interface methods hand their own name, request and callbacks to Record, which
 * appends a Call to one shared list. When Responders holds an entry for that name, the answer is
 * computed at once and posted to the running host's queue; otherwise the call stays open until the
 * test invokes Succeed or Fail on it. Sign-in is the only session state: logins, failed ticket
 * checks and sign-outs change it, and a test may set it directly.
 */
using Roadvane.Engine;
using Roadvane.Platform;

namespace Roadvane.Tests;

/// <summary>
/// A scripted backend: every operation is recorded in order; a test answers it by hand
/// (<see cref="Call.Succeed"/>, <see cref="Call.Fail"/>) or lets a responder answer it on the next frame.
/// </summary>
public sealed class FakeGameBackend : IGameBackend
{
    /// <summary>
    /// Results travel as plain object because calls with different result types share one list; the
    /// cast back to the typed result sits in the succeed delegate that Record builds.
    /// </summary>
    public sealed class Call(string operation, object? request, Action<object> succeed, Action<BackendError> fail)
    {
        public string Operation { get; } = operation;
        public object? Request { get; } = request;
        public bool Answered { get; private set; }

        /// <summary>
        /// A request of another type throws InvalidCastException. Operations recorded without a
        /// request hold null here, which comes back as null for a reference type T despite the
        /// signature.
        /// </summary>
        public T RequestAs<T>() => (T)Request!;

        public void Succeed(object result)
        {
            // Refusing a second answer keeps the caller's callbacks from running twice for one
            // request.
            if (Answered) throw new InvalidOperationException($"{Operation} was answered already");
            // Set before the callback runs, so code reached from the callback already sees this
            // call as answered. A result of the wrong type fails in the cast after this point, and
            // the call stays used up.
            Answered = true;
            succeed(result);
        }

        public void Fail(int code, string report = "refused by the fake backend")
        {
            if (Answered) throw new InvalidOperationException($"{Operation} was answered already");
            Answered = true;
            fail(new BackendError(code, report));
        }

        public override string ToString() => Operation;
    }

    private readonly List<Call> _calls = new();

    /// <summary>Answers by operation name: return a result object or a <see cref="BackendError"/>.</summary>
    public Dictionary<string, Func<object?, object>> Responders { get; } = new();

    public bool IsSignedIn { get; set; }

    /// <summary>The ad layer's video sessions and the mission's delivery are answered on the next frame unless a test says otherwise.</summary>
    public FakeGameBackend()
    {
        // Both counters live in the closures below, so numbering belongs to one backend instance
        // and starts at "video-1" and "delivery-1".
        int videos = 0, deliveries = 0;
        Respond(nameof(OpenVideoSession), _ => new OpenVideoResult { VideoSession = "video-" + ++videos, Seconds = 5 });
        // Echoes the session id of the request, so a close matches whichever session the caller
        // names, whether or not it was opened here.
        Respond(nameof(CloseVideoSession), r => new CloseVideoResult { VideoSession = ((CloseVideoRequest)r!).VideoSession, Seconds = 5 });
        Respond(nameof(OpenDelivery), r => new OpenDeliveryResult { DeliveryId = "delivery-" + ++deliveries, LevelId = ((OpenDeliveryRequest)r!).LevelId });
    }

    /// <summary>
    /// A live view of the list: a reference kept by a test grows as further calls are recorded,
    /// whereas All returns a snapshot.
    /// </summary>
    public IReadOnlyList<Call> Calls => _calls;
    public IEnumerable<string> Operations => _calls.Select(c => c.Operation);

    public List<Call> All(string operation) => _calls.Where(c => c.Operation == operation).ToList();
    /// <summary>
    /// Throws when the operation was never called, while Pending returns null if nothing is open.
    /// </summary>
    public Call Last(string operation) => _calls.Last(c => c.Operation == operation);
    /// <summary>
    /// Picks the newest open call, not the oldest: with two calls of which the second is answered,
    /// it returns the first.
    /// </summary>
    public Call? Pending(string operation) => _calls.LastOrDefault(c => c.Operation == operation && !c.Answered);

    /// <summary>
    /// Replaces an earlier responder of the same name. Calls already recorded keep the outcome they
    /// had, since the lookup happens once, in Record.
    /// </summary>
    public void Respond(string operation, Func<object?, object> responder) => Responders[operation] = responder;
    /// <summary>
    /// Hands the same result instance to each call, so a receiver that changes it changes later
    /// answers too.
    /// </summary>
    public void RespondWith(string operation, object result) => Responders[operation] = _ => result;

    private void Record<T>(string operation, object? request, Action<T> onSuccess, Action<BackendError> onError)
    {
        var call = new Call(operation, request, r => onSuccess((T)r), onError);
        // Recorded before the responder is looked up, so the call is listed even when it is left
        // open or when answering throws below.
        _calls.Add(call);
        if (!Responders.TryGetValue(operation, out var responder)) return;
        // Runs during the request, not on the later frame: the answer reflects the test's state at
        // this moment, and only its delivery is delayed.
        var answer = responder(request);
        var queue = GameHost.Current?.Queue ?? throw new InvalidOperationException("responders answer through a running host");
        queue.Post(() =>
        {
            // The test may have answered by hand between the request and this frame; its answer
            // wins and the queued one is dropped instead of throwing.
            if (call.Answered) return;
            // Fail builds a new BackendError, so only the code and the report of the responder's
            // error reach the caller.
            if (answer is BackendError error) call.Fail(error.Code, error.ErrorReport);
            else call.Succeed(answer);
        });
    }

    /// <summary>
    /// The flag changes when the success answer arrives, and before the caller's callback, which
    /// can therefore already act as signed in. A failed login leaves it as it was.
    /// </summary>
    public void LoginWithCustomId(LoginWithCustomIdRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Record(nameof(LoginWithCustomId), request, (LoginResult r) => { IsSignedIn = true; onSuccess(r); }, onError);
    public void LoginWithPlatform(LoginWithPlatformRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Record(nameof(LoginWithPlatform), request, (LoginResult r) => { IsSignedIn = true; onSuccess(r); }, onError);
    /// <summary>
    /// Only a failed check touches the flag, clearing it before the caller hears of the error; a
    /// successful one does not sign the player in.
    /// </summary>
    public void ValidateSessionTicket(ValidateSessionTicketRequest request, Action<ValidateSessionResult> onSuccess, Action<BackendError> onError) =>
        Record(nameof(ValidateSessionTicket), request, onSuccess, e => { IsSignedIn = false; onError(e); });
    public void SignOut(SignOutRequest request, Action<SignOutResult> onSuccess, Action<BackendError> onError)
    {
        // Cleared at the request, without waiting for an answer, so even a sign-out that later
        // fails leaves the player signed out.
        IsSignedIn = false;
        Record(nameof(SignOut), request, onSuccess, onError);
    }
    public void UpdateUserTitleDisplayName(UpdateDisplayNameRequest request, Action<UpdateDisplayNameResult> onSuccess, Action<BackendError> onError) =>
        Record(nameof(UpdateUserTitleDisplayName), request, onSuccess, onError);
    public void GetPlayerCombinedInfo(CombinedInfoRequest request, Action<CombinedInfoPayload> onSuccess, Action<BackendError> onError) =>
        Record(nameof(GetPlayerCombinedInfo), request, onSuccess, onError);
    public void GetCatalogItems(GetCatalogItemsRequest request, Action<GetCatalogItemsResult> onSuccess, Action<BackendError> onError) =>
        Record(nameof(GetCatalogItems), request, onSuccess, onError);
    public void GrantCharacterToUser(GrantCharacterRequest request, Action<GrantCharacterResult> onSuccess, Action<BackendError> onError) =>
        Record(nameof(GrantCharacterToUser), request, onSuccess, onError);
    public void PurchaseItem(PurchaseItemRequest request, Action<PurchaseItemResult> onSuccess, Action<BackendError> onError) =>
        Record(nameof(PurchaseItem), request, onSuccess, onError);
    public void PurchaseCharacter(PurchaseCharacterRequest request, Action<GrantCharacterResult> onSuccess, Action<BackendError> onError) =>
        Record(nameof(PurchaseCharacter), request, onSuccess, onError);
    public void PurchaseForCharacter(PurchaseForCharacterRequest request, Action<PurchaseItemResult> onSuccess, Action<BackendError> onError) =>
        Record(nameof(PurchaseForCharacter), request, onSuccess, onError);
    public void AddUserVirtualCurrency(ModifyCurrencyRequest request, Action<ModifyCurrencyResult> onSuccess, Action<BackendError> onError) =>
        Record(nameof(AddUserVirtualCurrency), request, onSuccess, onError);
    public void SubtractUserVirtualCurrency(ModifyCurrencyRequest request, Action<ModifyCurrencyResult> onSuccess, Action<BackendError> onError) =>
        Record(nameof(SubtractUserVirtualCurrency), request, onSuccess, onError);
    public void GetUserInventory(GetUserInventoryRequest request, Action<GetUserInventoryResult> onSuccess, Action<BackendError> onError) =>
        Record(nameof(GetUserInventory), request, onSuccess, onError);
    public void GetCharacterInventory(GetCharacterInventoryRequest request, Action<GetCharacterInventoryResult> onSuccess, Action<BackendError> onError) =>
        Record(nameof(GetCharacterInventory), request, onSuccess, onError);
    public void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult> onSuccess, Action<BackendError> onError) =>
        Record(nameof(UpdatePlayerStatistics), request, onSuccess, onError);
    public void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult> onSuccess, Action<BackendError> onError) =>
        Record(nameof(GetLeaderboard), request, onSuccess, onError);
    public void GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request, Action<GetLeaderboardResult> onSuccess, Action<BackendError> onError) =>
        Record(nameof(GetLeaderboardAroundPlayer), request, onSuccess, onError);
    public void GrantItemsToUser(GrantItemsRequest request, Action<GrantItemsResult> onSuccess, Action<BackendError> onError) =>
        Record(nameof(GrantItemsToUser), request, onSuccess, onError);
    public void OpenDelivery(OpenDeliveryRequest request, Action<OpenDeliveryResult> onSuccess, Action<BackendError> onError) =>
        Record(nameof(OpenDelivery), request, onSuccess, onError);
    public void Spin(SpinRequest request, Action<SpinResult> onSuccess, Action<BackendError> onError) =>
        Record(nameof(Spin), request, onSuccess, onError);
    public void OpenVideoSession(OpenVideoRequest request, Action<OpenVideoResult> onSuccess, Action<BackendError> onError) =>
        Record(nameof(OpenVideoSession), request, onSuccess, onError);
    public void CloseVideoSession(CloseVideoRequest request, Action<CloseVideoResult> onSuccess, Action<BackendError> onError) =>
        Record(nameof(CloseVideoSession), request, onSuccess, onError);
    /// <summary>
    /// There is no request object to record, so Request is null for this call.
    /// </summary>
    public void GetRemoteConfig(Action<RemoteConfig> onSuccess, Action<BackendError> onError) =>
        Record(nameof(GetRemoteConfig), null, onSuccess, onError);
    public void SendAnalyticsEvent(AnalyticsEvent analyticsEvent, Action<AnalyticsEventResult> onSuccess, Action<BackendError> onError) =>
        Record(nameof(SendAnalyticsEvent), analyticsEvent, onSuccess, onError);
    public void CheckHealth(Action<HealthResult> onSuccess, Action<BackendError> onError) =>
        Record(nameof(CheckHealth), null, onSuccess, onError);
    public void GetPlatformAuthCode(PlatformAuthCodeRequest request, Action<PlatformAuthCodeResult> onSuccess, Action<BackendError> onError) =>
        Record(nameof(GetPlatformAuthCode), request, onSuccess, onError);
}
