namespace Roadvane.Backend.Errors;

/// <summary>A refused request: becomes the error record of the answer. Its message is shown to the player's log, so it never holds a secret.</summary>
public sealed class BackendException(BackendErrorCode code, string errorReport) : Exception(errorReport)
{
    public BackendErrorCode Code { get; } = code;
}

/// <summary>The error record on the wire.</summary>
public sealed record ErrorRecord(int Code, string Error, string ErrorReport);
