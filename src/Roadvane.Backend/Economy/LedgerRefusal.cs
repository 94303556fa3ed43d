/*
 * Builds the BackendException for a ledger operation that cannot go through, choosing its text
 * from the code, the step that refused and the currency. The code itself goes into the exception
 * unchanged. LedgerRunner passes no step when the account is gone or a request id is reused;
 * LedgerTransaction passes the refusing step, whose amount, item, name or limit fills the text.
 */
using Roadvane.Backend.Errors;

namespace Roadvane.Backend.Economy;

/// <summary>
/// The refusals of a ledger run, worded once for both stores: a step (or the run itself, step null)
/// refuses with a code, and this gives the error record's text.
/// </summary>
public static class LedgerRefusal
{
    /// <summary>
    /// Arms are tried from top to bottom, so an arm narrowed by the step's kind must stay above the
    /// plain arm of its code. NotYetAvailable, for example, tests for a claim, then for an opened
    /// payout, and only then falls to the item text. The exception is returned, so the caller must
    /// throw it.
    /// </summary>
    public static BackendException Of(BackendErrorCode code, LedgerStep? step, string currency) => new(code, code switch
    {
        BackendErrorCode.NotSignedIn => "The account no longer exists.",
        BackendErrorCode.RequestIdConflict => "This request id was already used for another request; send a new id with a new request.",
        BackendErrorCode.InsufficientFunds => $"Insufficient funds: {step?.Amount} {currency} needed.",
        BackendErrorCode.ValueOverflow => "The balance would pass the largest value it can hold.",
        BackendErrorCode.NotYetAvailable when step?.Kind == LedgerStep.Claim => "This delivery cannot be claimed yet: its route takes longer to drive.",
        BackendErrorCode.NotYetAvailable when step?.Kind == LedgerStep.OpenPayout => $"The next free {step.Item} is not due yet; a verified video gives another.",
        BackendErrorCode.NotYetAvailable => $"\"{step?.Item}\" is not available again yet.",
        BackendErrorCode.PayoutNotFound => $"No such {step?.Item} on this account.",
        BackendErrorCode.AlreadyClaimed => $"This {step?.Item} has already been paid.",
        BackendErrorCode.InvalidAmount when step?.Kind == LedgerStep.Claim => $"This {step.Item} does not pay {step.Amount}.",
        BackendErrorCode.VideoNotVerified => "No verified video: the session is not this account's, not closed, shorter than the video, or already paid.",
        BackendErrorCode.DailyLimitReached => $"At most {step?.Limit} video rewards a day.",
        BackendErrorCode.CharacterNotFound => "No such character on this account.",
        BackendErrorCode.ValueAlreadyExists when step?.Kind == LedgerStep.NoTruck =>
            $"A truck \"{step.Item}\" or one named \"{step.Name}\" is already owned.",
        BackendErrorCode.ValueAlreadyExists => $"Item \"{step?.Item}\" is already owned.",
        _ => "The operation was refused.",
    });
}
