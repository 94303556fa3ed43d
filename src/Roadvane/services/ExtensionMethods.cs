using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Roadvane.Engine;

/// <summary>Small general-purpose helpers.</summary>
public static class ExtensionMethods
{
    private static readonly ILogger s_log = Log.For(typeof(ExtensionMethods));

    private static readonly JsonSerializerOptions s_cloneJson = new() { IncludeFields = true };

    /// <summary>Draws only for <see cref="Shuffle{T}(IList{T})"/>.</summary>
    public static readonly Random rng = new(Environment.TickCount);

    /// <summary>The app store's page of this game; set by the platform layer.</summary>
    public static string StorePageUrl { get; set; } = "";

    /// <summary>Opens an address outside the game; the platform layer may replace it.</summary>
    public static Action<string> UrlOpener { get; set; } = OpenWithShell;

    public static Vector3 ToVector3(this Vector2 v, float z) => new(v.X, v.Y, z);
    public static Vector2 ToVector2(this Vector3 v) => new(v.X, v.Y);

    /// <summary>Moves the world position along x by <paramref name="x"/>.</summary>
    public static void XAxis(this Transform transform, float x) => transform.Position += new Vector3(x, 0, 0);

    public static bool isPositive(this float value) => value > 0;
    public static bool isPositive(this int value) => value > 0;

    public static void MoveToYAxis(this Transform transform, float yAxis)
    {
        var p = transform.Position;
        transform.Position = new Vector3(p.X, yAxis, p.Z);
    }

    public static void MoveFromYAxis(this Transform transform, float yAxis) => transform.Position += new Vector3(0, yAxis, 0);

    public static T RandomElement<T>(this T[] array) => array[Random.Shared.Next(array.Length)];
    public static T RandomElement<T>(this IList<T> list) => list[Random.Shared.Next(list.Count)];

    /// <summary>In-place shuffle (Fisher–Yates from the end).</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (int m = list.Count; m > 1; m--)
        {
            int k = rng.Next(m);
            (list[k], list[m - 1]) = (list[m - 1], list[k]);
        }
    }

    public static void Shuffle<T>(this T[] array) => Shuffle((IList<T>)array);

    /// <summary>An independent deep copy of a plain record, made by serialising it through a memory stream.</summary>
    public static T DeepClone<T>(this T obj)
    {
        using var stream = new MemoryStream();
        JsonSerializer.Serialize(stream, obj, s_cloneJson);
        stream.Position = 0;
        return JsonSerializer.Deserialize<T>(stream, s_cloneJson)!;
    }

    // Only the check for none: like SafeInvokeDeleteNew, a throw reaches the caller, who knows what it
    // was calling. Raising an event so every subscriber runs is Events.InvokeEach.
    public static void SafeInvoke(this Action? action) => action?.Invoke();
    public static void SafeInvoke<T>(this Action<T>? action, T value) => action?.Invoke(value);

    /// <summary>
    /// Runs a one-shot callback that <paramref name="owner"/> keeps in one of its own fields, and forgets it.
    /// The field is cleared before the call, so a callback stored there during the call is kept and a
    /// callback that throws cannot run a second time. A callback the owner no longer holds is not called.
    /// </summary>
    public static void SafeInvokeDeleteNew<T>(this Action<T>? action, object owner, T value)
    {
        if (action == null) return;
        const BindingFlags own = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var field in owner.GetType().GetFields(own))
        {
            if (!ReferenceEquals(field.GetValue(owner), action)) continue;
            field.SetValue(owner, null);
            action(value);
            return;
        }
    }

    /// <summary>Every object of the running scenes, active or not, in hierarchy order.</summary>
    public static List<GameObject> GetAllObjectsOnlyInScene()
    {
        var list = new List<GameObject>(1000);
        var host = GameHost.Current;
        if (host == null) return list;
        foreach (var scene in host.Scenes.RunningScenes)
            foreach (var root in scene.Roots.ToArray())
                Collect(root, list);
        return list;
    }

    /// <summary>Every component of type T in the running scenes, active or not.</summary>
    public static List<T> GetAllObjectsOnlyInSceneByType<T>() where T : class
    {
        var list = new List<T>(1000);
        var host = GameHost.Current;
        if (host == null) return list;
        foreach (var scene in host.Scenes.RunningScenes) list.AddRange(scene.FindAll<T>(includeInactive: true));
        return list;
    }

    /// <summary>Opens this game's page in the app store (the rate-us button).</summary>
    public static void OpenURLStore()
    {
        if (StorePageUrl.Length == 0)
        {
            s_log.LogWarning("No store page is set for this build");
            return;
        }
        UrlOpener(StorePageUrl);
    }

    private static void Collect(GameObject go, List<GameObject> list)
    {
        if (go.IsDestroyed) return;
        list.Add(go);
        foreach (var c in go.Children) Collect(c, list);
    }

    private static void OpenWithShell(string url)
    {
        try { Process.Start(new ProcessStartInfo(url) { UseShellExecute = true })?.Dispose(); }
        catch (Exception e) { s_log.LogWarning("Could not open '{Url}': {Message}", url, e.Message); }
    }
}
