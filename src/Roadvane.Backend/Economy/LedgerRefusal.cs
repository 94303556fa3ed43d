using Roadvane.Backend.Errors;

namespace Roadvane.Backend.Economy;

/// <summary>
/// The refusals of a ledger run, worded once for both stores: a step (or the run itself, step null)
/// refuses with a code, and this gives the error record's text.
/// </summary>
public static class LedgerRefusal
{
    public static BackendException Of(BackendErrorCode code, LedgerStep? step, string currency) => new(code, code switch
    {
        BackendErrorCode.NotSignedIn => "The account no longer exists.",
        BackendErrorCode.RequestIdConflict => "This request id was already used for another request; send a new id with a new request.",
        BackendErrorCode.InsufficientFunds => $"Insufficient funds: {step?.Amount} {currency} needed.",
        BackendErrorCode.ValueOverflow => "The balance would pass the largest value it can hold.",
        BackendErrorCode.NotYetAvailable => $"\"{step?.Item}\" is not available again yet.",
        BackendErrorCode.CharacterNotFound => "No such character on this account.",
        BackendErrorCode.ValueAlreadyExists when step?.Kind == LedgerStep.NoTruck =>
            $"A truck \"{step.Item}\" or one named \"{step.Name}\" is already owned.",
        BackendErrorCode.ValueAlreadyExists => $"Item \"{step?.Item}\" is already owned.",
        _ => "The operation was refused.",
    });
}
