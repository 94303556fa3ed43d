using System.Diagnostics;

namespace Roadvane.Desktop;

/// <summary>Where a frame's time goes on the main thread: the game's tick, and issuing the drawing.</summary>
public sealed class FrameTimes
{
    private readonly Stopwatch _watch = new();
    private double _tick, _draw;
    private int _frames;

    public void StartTick() => _watch.Restart();
    public void EndTick() => _tick += _watch.Elapsed.TotalMilliseconds;
    public void StartDraw() => _watch.Restart();

    public void EndDraw()
    {
        _draw += _watch.Elapsed.TotalMilliseconds;
        _frames++;
    }

    /// <summary>Mean milliseconds per frame since the last reset.</summary>
    public (double Tick, double Draw) Mean => _frames == 0 ? (0, 0) : (_tick / _frames, _draw / _frames);

    public void Reset()
    {
        _tick = _draw = 0;
        _frames = 0;
    }
}
