namespace Roadvane.Desktop.Platform;

/// <summary>On Linux, opening a window without an X display crashes the process; say so first.</summary>
public static class DisplayCheck
{
    public static string? Problem(Func<string, string?> environment)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY"))) return null;
        return """
            Roadvane needs a graphical display, but DISPLAY is not set.
            Start it from a desktop session, or without a screen under Xvfb:
              xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project src/Roadvane.Desktop
            """;
    }
}
