/*
 * Checks how the menu's page manager moves between pages and what it keeps in its history. Each
 * test drives a fresh MenuTestGame, which starts on Homepage with an empty history, through
 * ChangePage and PreviousPage, then compares currentPage and previousPages. The helpers turn Page
 * objects back into PageTypes through the manager's own table, so a history reads as a list of
 * types, most recent first.
 */
using Roadvane.Engine;
using UtilityScripts;

namespace Roadvane.Tests.Menu;

public sealed class UIManagerTests : IDisposable
{
    private readonly MenuTestGame _menu = new();

    public void Dispose() => _menu.Dispose();

    private PageTypes[] History() => _menu.Manager.previousPages.Select(TypeOf).ToArray();

    /// <summary>
    /// Finds the table entry whose object carries this very page. Single throws when no entry or
    /// more than one matches, so a broken table fails the test instead of naming a wrong type.
    /// </summary>
    private PageTypes TypeOf(Page page) =>
        (PageTypes)_menu.Manager.pages.Single(e => ReferenceEquals(((GameObject)e._object!).GetComponent<Page>(), page)).enumAsInt;

    [Fact]
    public void A_full_history_keeps_its_oldest_pages_and_replaces_the_most_recent()
    {
        // Each change records the page being left. Homepage, Company, Spin and Rank fill four
        // entries; leaving DailyGift then overwrites the front one, Rank.
        foreach (var type in new[] { PageTypes.Company, PageTypes.Spin, PageTypes.Rank, PageTypes.DailyGift, PageTypes.Garage })
            _menu.Manager.ChangePage(type);

        // Five changes with a buffer of 3: Rank was recorded, then dropped when DailyGift was recorded.
        Assert.Equal([PageTypes.DailyGift, PageTypes.Spin, PageTypes.Company, PageTypes.Homepage], History());
        Assert.Equal(PageTypes.Garage, TypeOf(_menu.Manager.currentPage!));
        _menu.Manager.ChangePage(PageTypes.Map);
        Assert.Equal([PageTypes.Garage, PageTypes.Spin, PageTypes.Company, PageTypes.Homepage], History());
    }

    [Fact]
    public void Back_returns_to_the_page_recorded_last_without_recording_itself_and_stops_at_an_empty_history()
    {
        _menu.Manager.ChangePage(PageTypes.Map);
        _menu.Manager.ChangePage(PageTypes.Settings);

        // Map is taken off the history and Settings is not put on it, which leaves Homepage alone.
        _menu.Manager.PreviousPage();
        Assert.Equal(PageTypes.Map, TypeOf(_menu.Manager.currentPage!));
        Assert.Equal([PageTypes.Homepage], History());
        Assert.True(_menu.PageOf(PageTypes.Map).GameObject.ActiveSelf);
        Assert.False(_menu.PageOf(PageTypes.Settings).GameObject.ActiveSelf);

        // The first call uses up Homepage; the second finds an empty history and must leave
        // Homepage showing.
        _menu.Manager.PreviousPage();
        _menu.Manager.PreviousPage();
        Assert.Equal(PageTypes.Homepage, TypeOf(_menu.Manager.currentPage!));
        Assert.Empty(History());
    }

    [Fact]
    public void Changing_by_type_to_the_page_shown_does_nothing_but_by_object_shows_it_again_and_records_it()
    {
        var home = _menu.PageOf(PageTypes.Homepage);
        int restores = 0;
        // Homepage ends up active after either overload, so this count is what tells them apart.
        home.GameObject.GetComponent<ObjectStateEvents>()!.uEventEnabled.AddListener(() => restores++);

        _menu.Manager.ChangePage(PageTypes.Homepage);
        Assert.Equal(0, restores);
        Assert.Empty(History());

        _menu.Manager.ChangePage(home);
        Assert.Equal(1, restores);
        Assert.Equal([PageTypes.Homepage], History());
        Assert.True(home.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_unknown_page_type_is_refused_with_an_error_and_changes_nothing()
    {
        _menu.Game.ExpectLogged("UIManager  method id : ChangePage() 7");

        _menu.Manager.ChangePage((PageTypes)7);

        Assert.Equal(PageTypes.Homepage, TypeOf(_menu.Manager.currentPage!));
        Assert.Empty(History());
    }

    [Fact]
    public void A_page_fades_in_without_holding_back_presses()
    {
        _menu.Manager.ChangePage(PageTypes.Settings);
        var group = _menu.PageOf(PageTypes.Settings).GameObject.GetComponent<CanvasGroup>()!;
        // After one frame alpha has left 0 but not reached 1, and the Back button must already be
        // reachable.
        _menu.Game.Step();

        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Assert.True(_menu.Game.Ui.IsReachable(MenuTestGame.PathIn(PageTypes.Settings, "Prnt Header/Btn Back")));
        _menu.Game.StepSeconds(Page.TransitionSeconds);
        Assert.Equal(1f, group.Alpha);
    }
}
