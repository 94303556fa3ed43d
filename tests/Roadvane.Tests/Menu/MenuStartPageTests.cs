/*
 * Checks which page the first menu scene opens on, given the page name passed in the app's
 * options, and that loading the menu scene a second time goes to the home page whatever was asked
 * for at the start.
 */
using UtilityScripts;

namespace Roadvane.Tests.Menu;

public sealed class MenuStartPageTests
{
    [Theory]
    [InlineData("Garage", "Page Garage")]
    [InlineData("Map", "Page Map")]
    [InlineData("Free", "Page FreeCoins")]
    [InlineData(null, "Page Homepage")]
    public void The_first_menu_opens_on_the_page_asked_for_and_only_that_one_is_shown(string? page, string shown)
    {
        using var menu = new MenuTestGame(page);

        var pages = menu.Game.Ui.Find("Canvas/Pages").Children;
        Assert.Equal([shown], pages.Where(p => p.ActiveSelf).Select(p => p.Name));
        Assert.Equal(shown, menu.Manager.currentPage!.GameObject.Name);
        // An empty history means the start page was opened directly, not by way of the home page.
        Assert.Empty(menu.Manager.previousPages);
    }

    [Fact]
    public void Coming_back_to_the_menu_opens_the_home_page()
    {
        // The start page is Map, so finding the home page after the second load proves a real
        // change.
        using var menu = new MenuTestGame("Map");
        var load = menu.Game.Host.Scenes.LoadAsync("Menu")!;
        menu.Game.StepUntil(() => load.IsDone);
        menu.Game.Step();

        Assert.Same(menu.PageOf(PageTypes.Homepage), menu.Manager.currentPage);
    }
}
