namespace Roadvane.Backend.Errors;

/// <summary>A refused request: becomes the error record of the answer. Its message is shown to the player's log, so it never holds a secret.</summary>
public sealed class BackendException(BackendErrorCode code, string errorReport, TimeSpan? retryAfter = null) : Exception(errorReport)
{
    public BackendErrorCode Code { get; } = code;

    /// <summary>For a rate limit: when the caller may try again (sent as the Retry-After header).</summary>
    public TimeSpan? RetryAfter { get; } = retryAfter;
}

/// <summary>The error record on the wire.</summary>
public sealed record ErrorRecord(int Code, string Error, string ErrorReport);
