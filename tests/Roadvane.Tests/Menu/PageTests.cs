/*
 * Builds small pages in code and drives them by showing, hiding and changing panels. Objects are
 * created inside the LoadScene callback, and the checks read them once the load has returned.
 * Where an error is part of the behaviour, its message is announced with ExpectLogged before the
 * step that logs it. The page logic tests use a subclass that only counts its calls.
 */
using Roadvane.Engine;
using Roadvane.TestKit;
using UtilityScripts;

namespace Roadvane.Tests.Menu;

/// <summary>Panels inside one page, the page logic's hook to its showing, and the home button, on small hand-built pages.</summary>
public sealed class PageTests
{
    /// <summary>
    /// Counts the two hooks separately, since building belongs to a page's first use and restoring
    /// to each showing.
    /// </summary>
    private sealed class CountingPage : PageImpl
    {
        public int Built, Restored;
        protected override void Build(UiParent root) => Built++;
        public override void VOnRestore() => Restored++;
    }

    /// <summary>
    /// Builds a page on its own canvas with panels p0, p1 and so on, of which only p0 starts
    /// active. With withDefault set, count has to be at least 1, because the first panel becomes
    /// the default.
    /// </summary>
    private static (Page Page, Panel[] Panels) PageWithPanels(Scene scene, int count, bool withDefault)
    {
        var root = Ui.Rect(Ui.Canvas(scene), "Page", UiLayout.Fill).GameObject;
        var page = root.AddComponent<Page>();
        var panels = new Panel[count];
        for (int i = 0; i < count; i++)
        {
            var go = Ui.Rect(root, "Panel " + i, UiLayout.Fill).GameObject;
            go.SetActive(i == 0);
            panels[i] = go.AddComponent(new Panel { id = "p" + i });
            page.panels.Add(panels[i]);
        }
        if (withDefault) page.panelDefault = panels[0];
        return (page, panels);
    }

    [Fact]
    public void Showing_a_page_opens_its_default_panel_and_a_full_panel_history_drops_its_most_recent_entry()
    {
        using var game = new TestGame();
        Page page = null!;
        Panel[] panels = null!;
        game.LoadScene("Menu", s => (page, panels) = PageWithPanels(s, 6, withDefault: true));
        Assert.Same(panels[0], page.currentPanel);
        for (int i = 1; i <= 4; i++) page.ChangePanel(panels[i]);
        // The newest entry comes first. Four changes put p0 to p3 into the history and leave p4 on
        // show.
        Assert.Equal(["p3", "p2", "p1", "p0"], page.previousPanels.Select(p => p.id));

        page.Hide();
        page.Show();

        // p4 was left for the default panel; the history was full, so p3 went first.
        Assert.Same(panels[0], page.currentPanel);
        Assert.True(panels[0].GameObject.ActiveSelf);
        Assert.False(panels[4].GameObject.ActiveSelf);
        // Giving up p3 and not the oldest entry keeps p0 at the end, so stepping back can still
        // reach the first panel.
        Assert.Equal(["p4", "p2", "p1", "p0"], page.previousPanels.Select(p => p.id));
    }

    [Fact]
    public void Panel_back_steps_return_in_order_and_a_foreign_panel_is_refused()
    {
        using var game = new TestGame();
        Page page = null!;
        Panel[] panels = null!, others = null!;
        game.LoadScene("Menu", s =>
        {
            (page, panels) = PageWithPanels(s, 3, withDefault: false);
            (_, others) = PageWithPanels(s, 4, withDefault: false);
        });
        page.ChangePanel(panels[1]);
        page.ChangePanel(panels[2]);
        game.ExpectLogged("Page  method id : ChangePage()");

        // This panel belongs to the other page, and its id p3 does not occur here either, as this
        // page ends at p2.
        page.ChangePanel(others[3]);
        Assert.Same(panels[2], page.currentPanel);
        page.PreviousPanel();
        // The step goes from p2 to p1, which shows that the refused panel left no entry in the
        // history.
        Assert.Same(panels[1], page.currentPanel);
        page.PreviousPanel();
        // The call before this one already reached p0 and emptied the history, so this one must
        // change nothing.
        page.PreviousPanel();
        Assert.Same(panels[0], page.currentPanel);
        Assert.True(panels[0].GameObject.ActiveSelf);
        Assert.False(panels[1].GameObject.ActiveSelf);
    }

    [Fact]
    public void Page_logic_is_built_once_and_restored_on_every_showing_from_the_first()
    {
        using var game = new ClientTestGame();
        CountingPage logic = null!;
        Page page = null!;
        game.Game.LoadScene("Menu", s =>
        {
            var root = Ui.Rect(Ui.Canvas(s), "Page", UiLayout.Fill).GameObject;
            // The page stays inactive while it is put together; otherwise its logic could start
            // before the state events are attached. The zero counts below confirm that nothing has
            // run yet.
            root.SetActive(false);
            page = root.AddComponent<Page>();
            logic = root.AddComponent(new CountingPage { services = game.Services() });
            root.AddComponent<ObjectStateEvents>();
        });
        Assert.Equal((0, 0), (logic.Built, logic.Restored));

        page.Show();
        page.Hide();
        page.Show();

        // Two showings give one build and two restores, so Build is the place for one-time work
        // and VOnRestore for refreshing.
        Assert.Equal((1, 2), (logic.Built, logic.Restored));
    }

    [Fact]
    public void Page_logic_without_state_events_says_so_and_never_refreshes()
    {
        using var game = new ClientTestGame();
        CountingPage logic = null!;
        game.Game.ExpectLogged("State event is null on Object Lonely page");
        game.Game.LoadScene("Menu", s =>
            logic = Ui.Rect(Ui.Canvas(s), "Lonely page", UiLayout.Fill).GameObject.AddComponent(new CountingPage { services = game.Services() }));
        // Switching the object off and on would count as a new showing, but without
        // ObjectStateEvents the logic never hears of it, so Restored stays at 0 although Build has
        // run.
        logic.GameObject.SetActive(false);
        logic.GameObject.SetActive(true);
        Assert.Equal((1, 0), (logic.Built, logic.Restored));
    }

    [Fact]
    public void A_home_button_without_a_button_removes_itself_with_an_error()
    {
        using var game = new TestGame();
        ToHomepage home = null!;
        game.ExpectLogged("ToHomepage: the button look-up returned nothing");
        game.LoadScene("Menu", s => home = s.CreateRoot("Home").AddComponent<ToHomepage>());
        // The frame gives the removal time to take effect before it is checked.
        game.Step();
        Assert.True(home.IsDestroyed);
    }
}
