/*
 * Checks the home page's one-time message, its store links and its buttons to other pages, and
 * then how a web address becomes a process start. The page tests each build their own menu game,
 * because the message has to be stored before the page first shows. The address tests need no
 * game: they read the start info that SystemBrowserLinks builds and launch nothing for an accepted
 * address.
 */
using Roadvane.Platform;
using UtilityScripts;

namespace Roadvane.Tests.Menu;

public sealed class HomepageTests
{
    private static string Home(string below) => MenuTestGame.PathIn(PageTypes.Homepage, below);

    [Fact]
    public void The_message_a_delivery_left_is_shown_once_and_deleted()
    {
        using var menu = new MenuTestGame(beforeOpen: host => host.Preferences.SetString("ign", "New delivery unlocked: Lyon!"));
        menu.Game.Step();
        Assert.True(InGameNotification.Instance!.IsShown);
        Assert.Equal("New delivery unlocked: Lyon!", menu.Game.Ui.TextOf(MenuTestGame.DialogText));
        Assert.False(menu.Game.Host.Preferences.HasKey("ign"));
        Assert.True(menu.Game.Ui.Click(MenuTestGame.DialogOk));

        // Back to the home page: no second showing.
        menu.Manager.ChangePage(PageTypes.Map);
        // The dialog was closed with Ok above, so it could be open after this return only if the
        // message had been shown again.
        menu.Manager.ChangePage(PageTypes.Homepage);
        menu.Game.Step();
        Assert.False(InGameNotification.Instance!.IsShown);
    }

    [Fact]
    public void Without_a_message_no_dialog_opens()
    {
        using var menu = new MenuTestGame();
        // Three frames leave room for a dialog that would open later than the first one.
        menu.Game.Step(3);
        Assert.False(InGameNotification.Instance!.IsShown);
    }

    [Theory]
    [InlineData("Btn RateUs", "https://roadvane.example.com/store")]
    [InlineData("Btn MoreGames", "https://roadvane.example.com/games")]
    public void The_store_links_open_their_address(string button, string address)
    {
        using var menu = new MenuTestGame();
        var links = new RecordingLinks();
        // Replaced before the press, so the address is recorded instead of going to a browser.
        menu.PageOf(PageTypes.Homepage).GameObject.GetComponent<Homepage>()!.linkOpener = links;
        Assert.True(menu.Game.Ui.Click(Home("Prnt Links/" + button)));
        Assert.Equal([address], links.Opened);
    }

    [Fact]
    public void The_free_coins_and_settings_buttons_lead_to_their_pages()
    {
        using var menu = new MenuTestGame();
        Assert.True(menu.Game.Ui.Click(Home("Img Company/Prnt Buttons/Btn FreeCoin")));
        Assert.Equal("Page FreeCoins", menu.Manager.currentPage!.GameObject.Name);
        menu.Manager.PreviousPage();
        Assert.True(menu.Game.Ui.Click(Home("Img Company/Prnt Buttons/Btn Settings")));
        Assert.Same(menu.PageOf(PageTypes.Settings), menu.Manager.currentPage);
    }
}

public sealed class SystemBrowserLinksTests
{
    [Theory]
    [InlineData("https://example.com/a?b=1&c=$(rm -rf ~);echo 'x'", "https://example.com/a?b=1&c=$(rm%20-rf%20~);echo%20'x'")]
    [InlineData("http://example.com/page", "http://example.com/page")]
    public void The_opener_gets_the_address_as_its_one_argument_without_a_shell(string address, string argument)
    {
        var info = SystemBrowserLinks.StartInfo(address)!;
        Assert.Equal(SystemBrowserLinks.OpenerProgram, info.FileName);
        Assert.False(info.UseShellExecute);
        // The whole address has to be one list element. Spaces become %20, while characters a
        // shell would interpret, such as $, ; and quotes, stay as they are because no shell reads
        // them.
        Assert.Equal([argument], info.ArgumentList);
        // .NET refuses to start a process that has both Arguments and ArgumentList filled, so this
        // one must stay empty.
        Assert.Equal("", info.Arguments);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("")]
    public void Only_web_addresses_are_opened(string address)
    {
        // Anything other than an http or https address gives no start info, and Open reports that
        // as false instead of throwing.
        Assert.Null(SystemBrowserLinks.StartInfo(address));
        Assert.False(SystemBrowserLinks.Instance.Open(address));
    }
}
