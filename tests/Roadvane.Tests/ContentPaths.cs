using UtilityScripts;

namespace Roadvane.Tests;

/// <summary>Paths below the game's content folder, found the same way the game finds it.</summary>
public static class ContentPaths
{
    /// <summary>The content folder.</summary>
    public static string Content => ContentRoot.Path;

    /// <summary>A path below the content folder, for example <c>Of("lang", "en.json")</c>.</summary>
    public static string Of(params string[] parts) => Path.Combine([Content, .. parts]);
}
