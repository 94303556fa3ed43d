namespace Roadvane.Engine;

/// <summary>
/// Frame pacing the game asks of the front end (the settings' frame rate and vertical sync). The front
/// end applies changes at the start of the next frame; headless hosts ignore them.
/// </summary>
public sealed class DisplaySettings
{
    private int _targetFrameRate = 60;

    /// <summary>Frames per second to aim for; 0 runs as fast as vertical sync (or the machine) allows.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = Math.Clamp(value, 0, 1000);
    }

    /// <summary>Wait for the display's refresh before showing a frame.</summary>
    public bool VSync { get; set; } = true;
}
