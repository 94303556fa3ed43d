namespace Roadvane.Engine;

/// <summary>
/// Removes its object from the user interface on iOS when it starts: for what that platform's rules
/// keep out of a game (links to other stores, pages of the maker's other games). Everywhere else the
/// object stays.
/// </summary>
public sealed class DeactivateObjectIfIOS : Component
{
    /// <summary>Whether this runs on iOS; the operating system's answer unless set (tests).</summary>
    public bool isIOS = OperatingSystem.IsIOS();

    protected internal override void Start()
    {
        if (isIOS) GameObject.SetActive(false);
    }
}
