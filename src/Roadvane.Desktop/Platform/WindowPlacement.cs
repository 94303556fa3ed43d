using Roadvane.Services;

namespace Roadvane.Desktop.Platform;

/// <summary>A rectangle on the desktop in pixels: the window's, or a monitor's.</summary>
public readonly record struct ScreenBounds(int X, int Y, int Width, int Height)
{
    public bool Overlaps(ScreenBounds other, int margin) =>
        X + margin < other.X + other.Width && other.X + margin < X + Width &&
        Y + margin < other.Y + other.Height && other.Y + margin < Y + Height;
}

/// <summary>
/// The window's size, place and full-screen state kept between runs in the stored settings. What is
/// read back is fitted onto the monitors there are now: a window stored on a monitor since unplugged,
/// or larger than the screen, opens centred on the first monitor and no larger than it.
/// </summary>
public sealed class WindowPlacement(StoredSettings settings)
{
    /// <summary>How much of the window's top strip must lie on a monitor to be grabbed and moved.</summary>
    public const int GrabMargin = 48;

    /// <summary>The stored windowed bounds, or null before the first run remembered any.</summary>
    public ScreenBounds? Stored =>
        settings.WindowWidth.IsStored && settings.WindowHeight.IsStored
            ? new ScreenBounds(settings.WindowX.Value, settings.WindowY.Value, settings.WindowWidth.Value, settings.WindowHeight.Value)
            : null;

    public bool FullScreen => settings.WindowFullScreen.Value;

    /// <summary>Keeps the window's windowed bounds (left as they were while it fills the screen) and whether it fills the screen.</summary>
    public void Remember(ScreenBounds windowed, bool fullScreen)
    {
        settings.WindowFullScreen.Value = fullScreen;
        if (fullScreen) return;
        settings.WindowX.Value = windowed.X;
        settings.WindowY.Value = windowed.Y;
        settings.WindowWidth.Value = Math.Max(StoredSettings.MinWindowWidth, windowed.Width);
        settings.WindowHeight.Value = Math.Max(StoredSettings.MinWindowHeight, windowed.Height);
    }

    /// <summary>
    /// Where a window of <paramref name="stored"/> bounds opens among <paramref name="monitors"/> (the first
    /// is the primary one): where it was when enough of its top lies on a monitor, else centred on the first;
    /// no larger than that monitor. Null position means "where the system puts it" (no monitors known).
    /// </summary>
    public static (int Width, int Height, (int X, int Y)? Position) Fit(ScreenBounds stored, IReadOnlyList<ScreenBounds> monitors)
    {
        if (monitors.Count == 0) return (stored.Width, stored.Height, null);
        var top = new ScreenBounds(stored.X, stored.Y, stored.Width, GrabMargin);
        ScreenBounds? under = monitors.Where(m => top.Overlaps(m, GrabMargin / 2)).Cast<ScreenBounds?>().FirstOrDefault();
        var home = under ?? monitors[0];
        int width = Math.Clamp(stored.Width, StoredSettings.MinWindowWidth, Math.Max(StoredSettings.MinWindowWidth, home.Width));
        int height = Math.Clamp(stored.Height, StoredSettings.MinWindowHeight, Math.Max(StoredSettings.MinWindowHeight, home.Height));
        if (under != null) return (width, height, (stored.X, stored.Y));
        return (width, height, (home.X + (home.Width - width) / 2, home.Y + (home.Height - height) / 2));
    }
}
