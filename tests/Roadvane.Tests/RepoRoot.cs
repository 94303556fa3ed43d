namespace Roadvane.Tests;

/// <summary>The checkout's root folder (the one holding content/), found from the test binaries upwards.</summary>
internal static class RepoRoot
{
    public static string Path { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Roadvane.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Roadvane.slnx not found above " + AppContext.BaseDirectory);
    }
}
