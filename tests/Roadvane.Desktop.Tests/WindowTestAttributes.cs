namespace Roadvane.Desktop.Tests;

/// <summary>A test that opens the real window under Xvfb; skipped, saying why, where Xvfb is missing.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (DesktopProgram.XvfbRun == null) Skip = "xvfb-run and Xvfb are not installed (./test.sh installs them as root)";
    }
}

/// <summary>A test of Linux behaviour; skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only";
    }
}
