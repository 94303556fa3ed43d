using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Roadvane.Engine;

namespace Roadvane.Desktop.Platform;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM end the game the way closing its window does: the quit action given
/// to <see cref="OnQuit"/> runs (the host's quit on the main thread: preferences saved, then the
/// backend stopped and exit 0). A signal before the game is ready is kept until it is. A second
/// signal is not held back, so a game that no longer answers still ends.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static readonly ILogger s_log = Log.For(typeof(QuitSignals));

    private readonly object _gate = new();
    private readonly PosixSignalRegistration[] _registrations;
    private Action? _quit;
    private bool _requested;

    public QuitSignals()
    {
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal)];
    }

    public bool Requested
    {
        get { lock (_gate) return _requested; }
    }

    /// <summary>What a signal does from now on; runs at once when one came already. Called on any thread.</summary>
    public void OnQuit(Action quit)
    {
        ArgumentNullException.ThrowIfNull(quit);
        bool now;
        lock (_gate)
        {
            _quit = quit;
            now = _requested;
        }
        if (now) quit();
    }

    private void OnSignal(PosixSignalContext context)
    {
        Action? quit;
        lock (_gate)
        {
            if (_requested) return;
            _requested = true;
            quit = _quit;
        }
        context.Cancel = true;
        s_log.LogInformation("{Signal} received; the game quits", context.Signal);
        quit?.Invoke();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
