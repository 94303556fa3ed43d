using Microsoft.Extensions.Logging;
using Roadvane.Engine;

namespace UtilityScripts;

/// <summary>
/// The menu's page switcher: one page shown at a time, and a short history for going back. The history
/// keeps at most <see cref="bufferSize"/> + 1 pages: once full, the oldest stay and each new change
/// replaces the most recent entry.
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    private static readonly ILogger s_log = Log.For(typeof(UIManager));

    public Page? currentPage;
    public readonly Stack<Page> previousPages = new();
    public int bufferSize = 3;
    /// <summary>One entry per page: <c>enumAsInt</c> its <see cref="PageTypes"/> value, <c>_object</c> its page object.</summary>
    public readonly List<EnumObject> pages = new();

    /// <summary>Raised with the page shown after every change (the navigation bar marks its button).</summary>
    public event Action<Page>? PageChanged;

    protected override void Start()
    {
        currentPage ??= pages.Select(e => e._object as GameObject).FirstOrDefault(go => go is { ActiveSelf: true })?.GetComponent<Page>();
        if (currentPage != null) Events.InvokeEach(PageChanged, currentPage, nameof(PageChanged));
    }

    public Page? GetPage(PageTypes type) =>
        pages.FirstOrDefault(e => e.enumAsInt == (int)type)?._object is GameObject go ? go.GetComponent<Page>() : null;

    public void ChangePage(PageTypes type)
    {
        var found = GetPage(type);
        if (found == null)
        {
            s_log.LogError("UIManager  method id : ChangePage() {Type}", type);
            return;
        }
        if (ReferenceEquals(found, currentPage)) return;
        Switch(found);
    }

    /// <summary>Changes to a page object; changing to the page shown shows it again (its refresh runs) and records it.</summary>
    public void ChangePage(Page newPage) => Switch(newPage);

    public void PreviousPage()
    {
        if (MenuHistory.Back(previousPages, ref currentPage)) Events.InvokeEach(PageChanged, currentPage!, nameof(PageChanged));
    }

    private void Switch(Page newPage)
    {
        var old = currentPage;
        currentPage = newPage;
        old?.Hide();
        newPage.Show();
        MenuHistory.Record(previousPages, old, bufferSize);
        Events.InvokeEach(PageChanged, newPage, nameof(PageChanged));
    }
}
