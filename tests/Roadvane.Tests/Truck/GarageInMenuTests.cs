/*
 * Opens the menu at the garage page and checks the page as it is laid out there: what it says
 * without a backend, whether its fields are bound, whether its buttons can be reached and whether
 * its texts fit in each language. Controls are addressed by paths that MenuTestGame.PathIn builds
 * below the page. The text test sets its player data after the menu is up, so it has to leave the
 * garage and return before the page takes the data in.
 */
using Roadvane.Engine;
using Roadvane.Platform;
using Roadvane.Tests.Menu;
using Roadvane.Truck;
using UtilityScript;
using UtilityScripts;
using static Roadvane.Tests.PlayerRecords;

namespace Roadvane.Tests.Truck;

/// <summary>The garage in the real menu scene, with the real dialog and shipped texts.</summary>
public sealed class GarageInMenuTests
{
    [Fact]
    public void Opened_without_a_backend_the_garage_shows_the_showroom_truck_and_the_dialog_says_why_it_cannot_sell()
    {
        using var menu = new MenuTestGame("Garage");
        var game = menu.Game;
        string Path(string below) => MenuTestGame.PathIn(PageTypes.Garage, below);

        Assert.IsType<Garagepage>(menu.PageOf(PageTypes.Garage).GetComponent<PageImpl>());
        Assert.Equal("SANIA", game.Ui.TextOf(Path("TruckSelection/Img Brand/Tx Brand")));
        Assert.Equal("Price: online only", game.Ui.TextOf(Path("TruckSelection/Tx Price")));
        Assert.NotNull(TruckSimAddon.Instance);

        Assert.True(game.Ui.Click(Path("TruckSelection/Btn Next")));
        Assert.Equal("NORDVIK", game.Ui.TextOf(Path("TruckSelection/Img Brand/Tx Brand")));
        Assert.Equal(1, TruckSimAddon.Instance!.indexChasis);
        Assert.True(game.Ui.Click(Path("TruckSelection/Btn Buy")));
        game.Step();

        Assert.True(InGameNotification.Instance!.IsShown);
        Assert.Equal("The shop needs a connection to the server. You can still look around the garage.",
            game.Ui.TextOf($"{nameof(InGameNotification)}/Dialog/Tx Msg"));
        // Neither browsing nor the press on buy may send a request when nobody is signed in.
        Assert.Empty(menu.Backend.Calls);
    }

    [Fact]
    public void The_page_finds_every_control_it_binds()
    {
        using var menu = new MenuTestGame("Garage");
        var page = (Garagepage)menu.PageOf(PageTypes.Garage).GetComponent<PageImpl>()!;

        // GetFields returns public fields, and the filter takes those typed as a component or
        // GameObject. The scrolls array does not pass it, so its entries are checked separately
        // below.
        var missing = typeof(Garagepage).GetFields()
            .Where(f => typeof(Roadvane.Engine.Component).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(Roadvane.Engine.GameObject))
            .Where(f => f.GetValue(page) == null)
            .Select(f => f.Name);
        Assert.Empty(missing);
        Assert.All(page.scrolls, Assert.NotNull);
    }

    /// <summary>
    /// Both sizes are 16:9, so the two runs differ in scale and not in shape.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    public void Every_garage_control_is_reachable_at_both_window_sizes(int width, int height)
    {
        using var menu = new MenuTestGame("Garage");
        var game = menu.Game;
        game.Ui.SetScreenSize(width, height);
        game.Step();

        foreach (var below in new[] { "TruckSelection/Btn Next", "TruckSelection/Btn Prev", "TruckSelection/Btn Buy", "Btn Goback", "Prnt Header/Btn Back" })
            Assert.True(game.Ui.IsReachable(MenuTestGame.PathIn(PageTypes.Garage, below)), below);
    }

    [Theory]
    [MemberData(nameof(MenuTextFitTests.Languages), MemberType = typeof(MenuTextFitTests))]
    public void Every_garage_text_fits_its_box_with_the_truck_owned_and_each_list_open(int language, string name)
    {
        using var menu = new MenuTestGame("Garage", host => host.Preferences.SetInt(Storage.Keys.Language, language));
        menu.Backend.IsSignedIn = true;
        // Every part is priced, but truck_04 is the one truck with a price, because the walk at
        // the end stops there: three presses from index 0 lead to index 3.
        Database.m_catalog = TruckContent.Shipped.Accessories.All.Select(a => CatalogItem(a.id, 1_600))
            .Append(CatalogItem("truck_04", 60_000, "truck")).ToList();
        Database.m_characters = [TruckCharacter("c1", "SANIA", "truck_01")];
        // The garage was already open before these records were set; going home and back runs its
        // refresh with them.
        menu.Manager.ChangePage(PageTypes.Homepage);
        menu.Manager.ChangePage(PageTypes.Garage);
        menu.Game.StepSeconds(0.5f);
        // The inventory query must be pending by now. The answer names no items, so the parts
        // count as not owned.
        menu.Backend.Pending(nameof(IGameBackend.GetCharacterInventory))!.Succeed(new GetCharacterInventoryResult { CharacterId = "c1" });
        var page = (Garagepage)menu.PageOf(PageTypes.Garage).GetComponent<PageImpl>()!;
        var problems = new List<string>();
        void Check(string state)
        {
            menu.Game.Step();
            foreach (var text in page.GameObject.GetComponentsInChildren<UiText>())
                if (MenuTextFitTests.Problem(text) is { } problem) problems.Add($"{name} {state}: {problem}");
        }

        Check("owned");
        for (int list = 0; list < 4; list++)
        {
            page.NavigateScrolls(list);
            page.OnPressedPreview(Garagepage.Lists[list].Group, 0);
            // Every element of the list, not only those scrolled into view.
            foreach (var element in page.scrolls[list]!.Find("Viewport/Content")!.Children)
                foreach (var text in element.GetComponentsInChildren<UiText>())
                    if (MenuTextFitTests.Problem(text) is { } problem) problems.Add($"{name} list {list}: {problem}");
            Check($"list {list}");
        }
        page.NavigateScrolls(-1);
        for (int i = 0; i < 3; i++) page.OnPressedNextTruck();
        Check("not owned");
        // Problems are gathered so that one run reports them all. A text in view is found by both
        // the element loop and Check, which build the same "list 0: ..." message, and Distinct
        // folds the two into one.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }
}
