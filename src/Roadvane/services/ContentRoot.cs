namespace UtilityScripts;

/// <summary>
/// Where the authored content lives: the content folder copied beside the program, or, when running
/// from a source checkout without a copy, the repository's content folder.
/// </summary>
public static class ContentRoot
{
    private static string? s_path;

    public static string Path
    {
        get => s_path ??= Locate();
        set => s_path = value;
    }

    /// <summary>Full path of a file below the content folder, from a relative path with '/' separators.</summary>
    public static string File(string relative) => System.IO.Path.Combine(Path, relative.Replace('/', System.IO.Path.DirectorySeparatorChar));

    private static string Locate()
    {
        var beside = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (System.IO.File.Exists(System.IO.Path.Combine(dir.FullName, "Roadvane.slnx")))
                return System.IO.Path.Combine(dir.FullName, "content");
        }
        return beside;
    }
}
