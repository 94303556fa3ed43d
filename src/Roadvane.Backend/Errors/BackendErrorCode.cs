namespace Roadvane.Backend.Errors;

/// <summary>
/// Numeric codes carried by every error record the backend answers with (JSON
/// <c>{"code": n, "error": "Name", "errorReport": "text"}</c>). The game tells apart only
/// <see cref="ValueAlreadyExists"/> and <see cref="InsufficientFunds"/>; the others say what went wrong.
/// <list type="table">
/// <item><term>0</term><description>success (never sent as an error)</description></item>
/// <item><term>1000</term><description>invalid request: malformed JSON, a missing or malformed field (HTTP 400)</description></item>
/// <item><term>1001</term><description>not signed in: the session ticket is missing, unknown or expired (HTTP 401)</description></item>
/// <item><term>1002</term><description>invalid auth code: a platform auth code that is forged, expired or already used (HTTP 401)</description></item>
/// <item><term>1003</term><description>account not found: sign-in with create-account off for an unknown id (HTTP 404)</description></item>
/// <item><term>1004</term><description>item not found: the item id is not in the catalog, or not of the kind the operation sells (HTTP 404)</description></item>
/// <item><term>1005</term><description>character not found: no character with this id belongs to the caller (HTTP 404)</description></item>
/// <item><term>1006</term><description>invalid amount: a money amount zero, negative or above the operator's cap, or a negative statistic increment (HTTP 400)</description></item>
/// <item><term>1007</term><description>value overflow: the balance or a statistic would leave the 32-bit range (HTTP 409)</description></item>
/// <item><term>1008</term><description>invalid display name: length or characters not allowed (HTTP 400)</description></item>
/// <item><term>1009</term><description>unknown catalog version (HTTP 400)</description></item>
/// <item><term>1010</term><description>unknown virtual currency (HTTP 400)</description></item>
/// <item><term>1011</term><description>price mismatch: the price the client shows differs from the catalog price (HTTP 409)</description></item>
/// <item><term>1012</term><description>not allowed: the operation may not be run for this item or account (HTTP 403)</description></item>
/// <item><term>1013</term><description>too many requests: a rate limit of the route, the sign-in or the operator key was reached; the answer carries Retry-After (HTTP 429)</description></item>
/// <item><term>1014</term><description>not yet available: the item's cool-down (the daily gift) has not run out (HTTP 409)</description></item>
/// <item><term>1015</term><description>unknown statistic (HTTP 400)</description></item>
/// <item><term>1016</term><description>no such operation: unknown path or method (HTTP 404)</description></item>
/// <item><term>1017</term><description>request id conflict: the request id was used before for another request (another operation or another body) (HTTP 409)</description></item>
/// <item><term>1018</term><description>body too large: the body is larger than the operation accepts (HTTP 413)</description></item>
/// <item><term>1019</term><description>unsupported media type: the body is not JSON in UTF-8 (HTTP 415)</description></item>
/// <item><term>1020</term><description>payout not found: no such delivery or spin on the caller's account (HTTP 404)</description></item>
/// <item><term>1021</term><description>already claimed: the delivery, spin or social page has been paid before (HTTP 409)</description></item>
/// <item><term>1022</term><description>video not verified: the video session is not the caller's, not closed, shorter than the video or already paid (HTTP 403)</description></item>
/// <item><term>1023</term><description>daily limit reached: the account has taken the day's video rewards (HTTP 409)</description></item>
/// <item><term>1031</term><description>value already exists: the item, truck or character is already owned (HTTP 409)</description></item>
/// <item><term>1059</term><description>insufficient funds: the balance is below the price or amount (HTTP 409)</description></item>
/// <item><term>1500</term><description>internal error: logged on the server; the answer carries no detail (HTTP 500)</description></item>
/// </list>
/// The game's client adds its own codes from 2000 up for answers that never reached the server.
/// </summary>
public enum BackendErrorCode
{
    Success = 0,
    InvalidRequest = 1000,
    NotSignedIn = 1001,
    InvalidAuthCode = 1002,
    AccountNotFound = 1003,
    ItemNotFound = 1004,
    CharacterNotFound = 1005,
    InvalidAmount = 1006,
    ValueOverflow = 1007,
    InvalidDisplayName = 1008,
    UnknownCatalogVersion = 1009,
    UnknownCurrency = 1010,
    PriceMismatch = 1011,
    NotAllowed = 1012,
    TooManyRequests = 1013,
    NotYetAvailable = 1014,
    UnknownStatistic = 1015,
    NoSuchOperation = 1016,
    RequestIdConflict = 1017,
    BodyTooLarge = 1018,
    UnsupportedMediaType = 1019,
    PayoutNotFound = 1020,
    AlreadyClaimed = 1021,
    VideoNotVerified = 1022,
    DailyLimitReached = 1023,
    ValueAlreadyExists = 1031,
    InsufficientFunds = 1059,
    InternalError = 1500,
}

/// <summary>HTTP status that goes with each code, so proxies and logs see the right class of failure.</summary>
public static class BackendErrorStatus
{
    public static int Of(BackendErrorCode code) => code switch
    {
        BackendErrorCode.NotSignedIn or BackendErrorCode.InvalidAuthCode => 401,
        BackendErrorCode.NotAllowed or BackendErrorCode.VideoNotVerified => 403,
        BackendErrorCode.AccountNotFound or BackendErrorCode.ItemNotFound or BackendErrorCode.CharacterNotFound
            or BackendErrorCode.NoSuchOperation or BackendErrorCode.PayoutNotFound => 404,
        BackendErrorCode.ValueOverflow or BackendErrorCode.PriceMismatch or BackendErrorCode.NotYetAvailable
            or BackendErrorCode.ValueAlreadyExists or BackendErrorCode.InsufficientFunds or BackendErrorCode.RequestIdConflict
            or BackendErrorCode.AlreadyClaimed or BackendErrorCode.DailyLimitReached => 409,
        BackendErrorCode.BodyTooLarge => 413,
        BackendErrorCode.UnsupportedMediaType => 415,
        BackendErrorCode.TooManyRequests => 429,
        BackendErrorCode.InternalError => 500,
        _ => 400,
    };
}
