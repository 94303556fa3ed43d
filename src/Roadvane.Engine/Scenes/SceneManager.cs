using Microsoft.Extensions.Logging;

namespace Roadvane.Engine;

/// <summary>Builds one scene from content, a frame's worth of work per yielded progress value (0..1).</summary>
public interface ISceneBuilder
{
    IEnumerable<float> Build(Scene scene);
}

/// <summary>
/// A scene load in progress. Building runs over frames; <see cref="Progress"/> rises to 0.9 while it
/// builds and waits there until <see cref="AllowSceneActivation"/> is set; then the old scene is
/// unloaded, the new one starts, progress becomes 1 and <see cref="Completed"/> is raised.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    /// <summary>The builder has run to its end; only activation is left.</summary>
    internal bool Built { get; set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    public Exception? Error { get; internal set; }
    public event Action<SceneLoadOperation>? Completed;

    internal void RaiseCompleted()
    {
        Events.InvokeEach(Completed, this, nameof(Completed));
    }
}

/// <summary>Named scenes of a host, their loading and the objects that survive scene changes.</summary>
public sealed class SceneManager
{
    private static readonly ILogger s_log = Log.For(typeof(SceneManager));

    private readonly GameHost _host;
    private readonly Dictionary<string, ISceneBuilder> _builders = new();
    private readonly List<(SceneLoadOperation Op, Scene Scene, IEnumerator<float> Steps)> _loading = new();

    internal SceneManager(GameHost host)
    {
        _host = host;
        Persistent = new Scene(host, "Persistent");
        Active = new Scene(host, "Empty");
        Persistent.Start();
        Active.Start();
    }

    /// <summary>Objects here survive every scene change.</summary>
    public Scene Persistent { get; }
    public Scene Active { get; private set; }
    public bool IsLoading => _loading.Count > 0;

    /// <summary>The active scene and the persistent one, the scenes whose objects run.</summary>
    public IEnumerable<Scene> RunningScenes
    {
        get
        {
            yield return Persistent;
            yield return Active;
        }
    }

    public event Action<Scene>? SceneActivated;

    public void Register(string name, ISceneBuilder builder) => _builders[name] = builder;
    public bool HasScene(string name) => _builders.ContainsKey(name);
    public IEnumerable<string> SceneNames => _builders.Keys;

    /// <summary>Moves a root object into the persistent scene.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go;
        while (root.Parent != null) root = root.Parent;
        if (root.Scene == Persistent) return;
        root.Scene.RemoveRoot(root);
        root.MoveToScene(Persistent);
        Persistent.AddRoot(root);
    }

    /// <summary>Starts loading a scene; null (and an error line) for an unknown name.</summary>
    public SceneLoadOperation? LoadAsync(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
        {
            s_log.LogError("Scene '{Name}' is not known", name);
            return null;
        }
        var op = new SceneLoadOperation(name);
        var scene = new Scene(_host, name);
        _loading.Add((op, scene, builder.Build(scene).GetEnumerator()));
        return op;
    }

    /// <summary>Loads and activates a scene within this call (tests and tools).</summary>
    public Scene Load(string name)
    {
        var op = LoadAsync(name) ?? throw new InvalidOperationException($"Scene '{name}' is not known");
        op.AllowSceneActivation = true;
        while (!op.IsDone) Advance();
        if (op.Error != null) throw new InvalidOperationException($"Scene '{name}' failed to build", op.Error);
        return Active;
    }

    /// <summary>One frame of loading work for every load in progress.</summary>
    internal void Advance()
    {
        for (int i = 0; i < _loading.Count; i++)
        {
            var (op, scene, steps) = _loading[i];
            if (!op.Built)
            {
                bool more;
                try
                {
                    more = steps.MoveNext();
                    // A builder may report 1 before its last step; it still runs to its end.
                    if (more) op.Progress = Math.Min(Math.Clamp(steps.Current, 0f, 1f) * 0.9f, 0.89f);
                }
                catch (Exception e)
                {
                    s_log.LogError(e, "Building scene '{SceneName}' failed", op.SceneName);
                    op.Error = e;
                    scene.Unload();
                    Finish(i--, op);
                    continue;
                }
                if (!more) { op.Built = true; op.Progress = 0.9f; }
                else continue;
            }
            if (!op.AllowSceneActivation) continue;
            var old = Active;
            old.Unload();
            Active = scene;
            scene.Start();
            op.Progress = 1f;
            Finish(i--, op);
            Events.InvokeEach(SceneActivated, scene, nameof(SceneActivated));
        }
    }

    private void Finish(int index, SceneLoadOperation op)
    {
        _loading.RemoveAt(index);
        op.IsDone = true;
        op.RaiseCompleted();
    }
}
