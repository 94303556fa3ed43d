namespace Roadvane.Platform;

/// <summary>
/// The error record of a failed backend operation: a numeric code and a readable report. Codes below
/// 2000 come from the server (docs/backend.md lists them); codes from 2000 up are made by the client
/// when no usable answer arrived.
/// </summary>
public sealed record BackendError(int Code, string ErrorReport)
{
    public const int Success = 0;
    public const int NotSignedIn = 1001;
    public const int ValueAlreadyExists = 1031;
    public const int InsufficientFunds = 1059;
    /// <summary>The delivery, spin or social page has been paid before.</summary>
    public const int AlreadyClaimed = 1021;
    /// <summary>The named video session is missing, not closed, too short or paid before.</summary>
    public const int VideoNotVerified = 1022;
    /// <summary>The account has taken the day's video rewards.</summary>
    public const int DailyLimitReached = 1023;

    /// <summary>The server could not be reached (refused, unreachable, connection dropped).</summary>
    public const int Connection = 2000;

    /// <summary>No answer within the client's time-out.</summary>
    public const int Timeout = 2001;

    /// <summary>An answer that is not the expected JSON (an HTTP error page, a proxy, a broken body).</summary>
    public const int BadAnswer = 2002;

    public const int TooManyRequests = 1013;
    public const int InternalError = 1500;

    /// <summary>
    /// A failure that says nothing about the request itself: no answer, a refused connection, a server
    /// error or a rate limit. The same request may work on a later attempt, so nothing may be decided on it.
    /// </summary>
    public bool IsTransient => Code is Connection or Timeout or BadAnswer or InternalError or TooManyRequests;

    public string Message => ErrorReport;

    public override string ToString() => $"{Code}: {ErrorReport}";
}
