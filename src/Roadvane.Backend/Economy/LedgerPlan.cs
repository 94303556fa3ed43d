namespace Roadvane.Backend.Economy;

/// <summary>
/// A money or item operation as the stores run it: its steps, and the answer (JSON) the run returns
/// and keeps under the request id. With <see cref="AnswerBalance"/> the run writes the balance after
/// the last move into the answer's "balance"; a <see cref="LedgerStep.FirstTruck"/> step writes its
/// character's "characterId" and "characterName".
/// </summary>
public sealed record LedgerPlan(string Operation, string Currency, IReadOnlyList<LedgerStep> Steps, string Answer, bool AnswerBalance);

/// <summary>What a run returns: the answer, and the statistics this run brought to their ceiling (logged once).</summary>
public sealed record LedgerOutcome(string Answer, IReadOnlyList<string> Saturated);
