namespace Roadvane.Desktop.Diagnostics;

/// <summary>
/// Where the game keeps its log and crash files: the user's state folder, which holds what a program
/// writes about itself rather than the player's data. Linux: $XDG_STATE_HOME/Roadvane, or
/// ~/.local/state/Roadvane; Windows: %LOCALAPPDATA%\Roadvane\logs; macOS: ~/Library/Logs/Roadvane.
/// </summary>
public static class LogFolder
{
    public const string StateVariable = "XDG_STATE_HOME";

    public static string Path(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Roadvane", "logs");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return System.IO.Path.Combine(home, "Library", "Logs", "Roadvane");
        // A relative XDG value is ignored, as the freedesktop base directory rules ask.
        var state = environment(StateVariable);
        if (!string.IsNullOrEmpty(state) && System.IO.Path.IsPathRooted(state)) return System.IO.Path.Combine(state, "Roadvane");
        if (string.IsNullOrEmpty(home)) return System.IO.Path.Combine(System.IO.Path.GetTempPath(), "Roadvane", "logs");
        return System.IO.Path.Combine(home, ".local", "state", "Roadvane");
    }
}
