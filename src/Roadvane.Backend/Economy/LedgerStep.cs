namespace Roadvane.Backend.Economy;

/// <summary>
/// One step of a money or item operation, run in order inside the operation's transaction. The same
/// steps run as statements on SQLite (<see cref="LedgerTransaction"/>) and inside the server-side
/// function on PostgreSQL (<see cref="PostgresLedger"/>), so both stores keep the same guarantees.
/// A step that refuses rolls the whole operation back.
/// </summary>
public sealed record LedgerStep
{
    public const string Cooldown = "cooldown", OwnCharacter = "own_character", NoTruck = "no_truck", AddItem = "add_item",
        CreateCharacter = "create_character", Debit = "debit", Credit = "credit", Book = "book", Grant = "grant", FirstTruck = "first_truck",
        Video = "video", OpenPayout = "open_payout", Claim = "claim";

    public required string Kind { get; init; }

    /// <summary>Money of a debit or credit, the increment of a booking, the milliseconds of a cool-down.</summary>
    public long Amount { get; init; }

    public string? Item { get; init; }
    public string? ItemClass { get; init; }
    public string? Character { get; init; }
    public string? Name { get; init; }
    public string? Statistic { get; init; }

    /// <summary>The id of the item instance or character the step makes (made by the server before the run, so a retry answers with it).</summary>
    public string? Id { get; init; }

    /// <summary>The ledger's operation name of a credit when it is not the operation's own ("bundle").</summary>
    public string? Entry { get; init; }

    /// <summary>A video's daily cap, a payout's delay in milliseconds before it can be claimed, a claim's multiplier.</summary>
    public long Limit { get; init; }

    /// <summary>Milliseconds that must pass between two payouts of the same kind opened on the account (0: no wait).</summary>
    public long Period { get; init; }

    /// <summary>Refuses (1014) when the item was bought less than <paramref name="milliseconds"/> ago.</summary>
    public static LedgerStep CooldownOf(string item, long milliseconds) => new() { Kind = Cooldown, Item = item, Amount = milliseconds };

    /// <summary>Refuses (1005) unless the character is the caller's.</summary>
    public static LedgerStep OwnsCharacter(string character) => new() { Kind = OwnCharacter, Character = character };

    /// <summary>Refuses (1031) when the caller has a truck of this type or of this name.</summary>
    public static LedgerStep NoTruckLike(string type, string name) => new() { Kind = NoTruck, Item = type, Name = name };

    /// <summary>Puts an item into the player's inventory (<paramref name="character"/> null) or a truck's; refuses (1031) when it is there.</summary>
    public static LedgerStep AddsItem(string id, string item, string itemClass, string? character) =>
        new() { Kind = AddItem, Id = id, Item = item, ItemClass = itemClass, Character = character };

    public static LedgerStep CreatesCharacter(string id, string name, string type) => new() { Kind = CreateCharacter, Id = id, Name = name, Item = type };

    /// <summary>Takes money with a ledger row; refuses (1059) when the balance is short.</summary>
    public static LedgerStep Debits(long amount, string? item = null, string? character = null) =>
        new() { Kind = Debit, Amount = amount, Item = item, Character = character };

    /// <summary>Gives money with a ledger row; refuses (1007) when the balance would pass 2147483647.</summary>
    public static LedgerStep Credits(long amount, string? item = null, string? entry = null) => new() { Kind = Credit, Amount = amount, Item = item, Entry = entry };

    /// <summary>Adds to a summed statistic; stops at 2147483647 and never refuses.</summary>
    public static LedgerStep Books(string statistic, long amount) => new() { Kind = Book, Statistic = statistic, Amount = amount };

    /// <summary>A ledger row of an item that moves without money.</summary>
    public static LedgerStep Grants(string item, string? character) => new() { Kind = Grant, Item = item, Character = character };

    /// <summary>The first truck: the one the account has, or a new character with a grant row; the answer gets its id and name.</summary>
    public static LedgerStep FirstTruckOf(string type, string id, string name) => new() { Kind = FirstTruck, Item = type, Id = id, Name = name };

    /// <summary>
    /// Pays a verified video once: the caller's own video session, closed, at least <paramref name="milliseconds"/>
    /// long and not paid before (else 1022); refuses (1023) when the account has taken <paramref name="perDay"/>
    /// video rewards in the last 24 hours.
    /// </summary>
    public static LedgerStep PaysVideo(string session, long milliseconds, int perDay) => new() { Kind = Video, Id = session, Amount = milliseconds, Limit = perDay };

    /// <summary>
    /// Opens a payout of <paramref name="kind"/> worth <paramref name="amount"/>, claimable after <paramref name="delayMs"/>;
    /// refuses (1014) when one of its kind was opened less than <paramref name="periodMs"/> ago, and (1021) when its id is taken.
    /// </summary>
    public static LedgerStep OpensPayout(string id, string kind, string reference, long amount, long delayMs = 0, long periodMs = 0) =>
        new() { Kind = OpenPayout, Id = id, Item = kind, Name = reference, Amount = amount, Limit = delayMs, Period = periodMs };

    /// <summary>
    /// Claims the caller's payout once: unknown or another account's (1020), claimed before (1021), not yet due
    /// (1014), or <paramref name="amount"/> not its worth times <paramref name="multiplier"/> (1006).
    /// </summary>
    public static LedgerStep Claims(string id, string kind, long amount, int multiplier) => new() { Kind = Claim, Id = id, Item = kind, Amount = amount, Limit = multiplier };
}
