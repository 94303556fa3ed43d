namespace Roadvane.Platform;

/// <summary>
/// Opens an outbound web address (the store page, the maker's page, the game's social pages) outside the
/// game, in the system's browser. Tests hand in one that records the addresses instead.
/// </summary>
public interface ILinkOpener
{
    /// <summary>Opens <paramref name="address"/>; false when it could not be handed to the system.</summary>
    bool Open(string address);
}
