using System.Collections;

namespace Roadvane.Engine;

/// <summary>
/// A behaviour attached to a game object. The engine calls the notifications below in this order
/// (see <see cref="Lifecycle"/> and <see cref="GameHost.Tick"/>):
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component first exists on an object that is active in a running scene;</item>
/// <item><see cref="OnEnable"/> after Awake and whenever it becomes enabled and active again;</item>
/// <item><see cref="Start"/> once, before its first physics step or frame notification;</item>
/// <item><see cref="FixedUpdate"/> each physics step, then the physics world steps, then
///   <see cref="OnTriggerEnter"/>/<see cref="OnTriggerStay"/>/<see cref="OnTriggerExit"/>;</item>
/// <item><see cref="Update"/> each frame, then routines, then <see cref="LateUpdate"/>, then tweens;</item>
/// <item><see cref="OnDisable"/> when disabled or deactivated, and <see cref="OnDestroy"/> once at destruction
///   (only for components that were awoken).</item>
/// </list>
/// Frame notifications run in the order the components were registered.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform Transform => GameObject.Transform;
    public GameHost Host => GameObject.Host;
    public GameTime Time => Host.Time;
    public InputState Input => Host.Input;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool OnEnableCalled { get; set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Own switch; the component runs when enabled and its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject == null || IsDestroyed) return;
            if (value) Host.Lifecycle.Activate(this); else Host.Lifecycle.Disable(this);
        }
    }

    /// <summary>Added to an object (components may be configured before they are added).</summary>
    internal bool HasGameObject => _gameObject != null;

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _gameObject != null && _gameObject.ActiveInHierarchy;

    internal void Attach(GameObject go)
    {
        if (_gameObject != null) throw new InvalidOperationException($"{GetType().Name} is already attached to '{_gameObject.Name}'");
        _gameObject = go;
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Starts a cooperative routine owned by this component (see <see cref="Routine"/>).</summary>
    public Routine StartRoutine(IEnumerator routine) => Host.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Host.Routines.StopAll(this);

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => Host.Lifecycle.DestroyComponent(this, immediate: false);

    /// <summary>A shallow field copy, not yet attached; used when objects are instantiated from templates.</summary>
    internal Component CloneDetached()
    {
        var copy = (Component)MemberwiseClone();
        copy._gameObject = null;
        copy.Awoken = copy.Started = copy.OnEnableCalled = copy.IsDestroyed = false;
        copy.OnCloned();
        return copy;
    }

    /// <summary>Lets a component give its copy fresh mutable state (lists, handlers) after a field copy.</summary>
    protected virtual void OnCloned() { }
}
