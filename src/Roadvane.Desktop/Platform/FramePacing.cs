using Raylib_cs;
using Roadvane.Engine;

namespace Roadvane.Desktop.Platform;

/// <summary>Applies the host's frame rate and vertical sync to the window when they change.</summary>
public sealed class FramePacing
{
    private readonly bool _measuring;
    private (int Rate, bool VSync)? _applied;

    /// <param name="measuring">Frame-rate measurements run uncapped whatever the settings say.</param>
    public FramePacing(bool measuring) => _measuring = measuring;

    public void Apply(DisplaySettings display)
    {
        var wanted = _measuring ? (0, false) : (display.TargetFrameRate, display.VSync);
        if (_applied == wanted) return;
        _applied = wanted;
        if (wanted.Item2) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(TargetFor(wanted.Item1, wanted.Item2, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor())));
    }

    /// <summary>
    /// The cap handed to Raylib: the asked rate, or with vertical sync and no rate the display's own
    /// (at least 60), since vertical sync is not honoured everywhere (Xvfb, some drivers) and the loop
    /// must not spin; 0 (uncapped) only when neither is asked for.
    /// </summary>
    public static int TargetFor(int rate, bool vsync, int monitorRefresh) =>
        rate > 0 ? rate : vsync ? Math.Max(monitorRefresh, 60) : 0;
}
