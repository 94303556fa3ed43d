using Roadvane.Platform;

namespace Roadvane.Tests.Menu;

/// <summary>A link opener that writes down the addresses instead of starting a browser.</summary>
public sealed class RecordingLinks : ILinkOpener
{
    public List<string> Opened { get; } = [];

    public bool Open(string address)
    {
        Opened.Add(address);
        return true;
    }
}
