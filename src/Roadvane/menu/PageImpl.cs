using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using Roadvane.Services;

namespace UtilityScripts;

/// <summary>
/// The logic of one menu page. It builds its widgets once, when its page object is first shown, and
/// keeps them; <see cref="VOnRestore"/> runs on every showing and re-reads the player's data, and again
/// when the language changes while the page is shown (for the texts it formats itself).
/// </summary>
public abstract class PageImpl : Component
{
    private static readonly ILogger s_log = Log.For(typeof(PageImpl));

    /// <summary>Set by the scene builder before the page is added.</summary>
    public GameServices services = null!;
    public Page? pageRef;
    public PageTypes pageType;

    /// <summary>The page object's <see cref="Page"/>: <see cref="pageRef"/> when set, otherwise looked up by <see cref="pageType"/> and kept.</summary>
    public Page? page => pageRef ??= UIManager.Instance?.GetPage(pageType);

    /// <summary>
    /// The creation step: hooks <see cref="VOnRestore"/> to the showing of the page object, then builds the
    /// page. The page object's <see cref="ObjectStateEvents"/> sits after this component, so the first
    /// showing already finds the page built and hooked.
    /// </summary>
    protected override void Awake()
    {
        var events = GameObject.GetComponent<ObjectStateEvents>();
        if (events == null) s_log.LogError("State event is null on Object {Name}", GameObject.Name);
        else events.uEventEnabled.AddListener(VOnRestore);
        Build(GameObject);
        if (services != null) services.Shell.LanguageChanged += OnLanguageChanged;
    }

    protected override void OnDestroy()
    {
        if (services != null) services.Shell.LanguageChanged -= OnLanguageChanged;
    }

    /// <summary>Makes the page's widgets below <paramref name="root"/>, once.</summary>
    protected abstract void Build(UiParent root);

    /// <summary>The page's refresh, run every time the page is shown.</summary>
    public abstract void VOnRestore();

    private void OnLanguageChanged()
    {
        if (IsActiveAndEnabled) VOnRestore();
    }
}
