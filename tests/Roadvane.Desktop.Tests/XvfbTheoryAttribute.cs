namespace Roadvane.Desktop.Tests;

/// <summary>A test that opens the real window under Xvfb; skipped, saying why, where Xvfb is missing.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (DesktopProgram.XvfbRun == null) Skip = "xvfb-run and Xvfb are not installed (./test.sh installs them as root)";
    }
}
