using System.Reflection;
using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using UtilityScripts;

namespace UtilityScript;

/// <summary>
/// The version label: "V" and the app's version, or the text of the content resource "version" when
/// there is one (read once per run). The app's version is the build's informational version, which the
/// build takes from the git tags, without its build metadata (the commit after "+").
/// </summary>
public sealed class Versioning : Component
{
    private static readonly ILogger s_log = Log.For(typeof(Versioning));

    public const string ResourceName = "version.txt";

    public UiText? txComp;

    private static string? s_resource;
    private static bool s_resourceLoaded;

    public static string AppVersion { get; } = FromInformational(
        typeof(Versioning).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>The version shown to players: the informational version up to its build metadata.</summary>
    public static string FromInformational(string? informational)
    {
        var text = informational?.Trim();
        if (string.IsNullOrEmpty(text)) return "0.0.0";
        int plus = text.IndexOf('+');
        return plus > 0 ? text[..plus] : plus == 0 ? "0.0.0" : text;
    }

    protected override void Start()
    {
        txComp ??= GetComponent<UiText>();
        if (txComp == null) return;
        txComp.Text = "V" + AppVersion;
        if (!s_resourceLoaded)
        {
            s_resource = LoadResource();
            s_resourceLoaded = true;
        }
        if (s_resource != null) txComp.Text = "V" + s_resource;
    }

    private static string? LoadResource()
    {
        var path = ContentRoot.File(ResourceName);
        try
        {
            if (!File.Exists(path)) return null;
            var text = File.ReadAllText(path).Trim();
            return text.Length > 0 ? text : null;
        }
        catch (IOException e)
        {
            s_log.LogWarning("Version resource '{Path}' could not be read: {Message}", path, e.Message);
            return null;
        }
    }

    /// <summary>Reads the resource again on the next start (a new test game).</summary>
    internal static void Reset()
    {
        s_resource = null;
        s_resourceLoaded = false;
    }
}
