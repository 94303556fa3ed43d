using Roadvane.Engine;
using Roadvane.Platform;

namespace Roadvane.Tests;

/// <summary>Online or offline as the test says; counts the checks and answers on the next frame.</summary>
public sealed class FakeConnectivityProbe : IConnectivityProbe
{
    public bool Online { get; set; } = true;
    public int Checks { get; private set; }

    public void Check(Action<bool> onCompleted)
    {
        Checks++;
        var online = Online;
        GameHost.Current!.Queue.Post(() => onCompleted(online));
    }
}
