namespace Roadvane.Tests;

/// <summary>
/// Finds the repository's authored content from wherever the test assembly runs: walks up from the
/// output folder to the folder that holds Roadvane.slnx.
/// </summary>
public static class ContentPaths
{
    private static readonly Lazy<string> root = new(FindRoot);

    /// <summary>The repository root (the folder containing Roadvane.slnx).</summary>
    public static string Root => root.Value;

    /// <summary>The content folder under the root.</summary>
    public static string Content => Path.Combine(Root, "content");

    /// <summary>A path below the content folder, for example <c>Of("lang", "en.json")</c>.</summary>
    public static string Of(params string[] parts) => Path.Combine([Content, .. parts]);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Roadvane.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException($"No folder holding Roadvane.slnx above {AppContext.BaseDirectory}");
    }
}
