/*
 * Drives the company page through its own widgets: the figures and rank, renaming the company, and
 * unlocking or choosing an avatar. A test fills the static Database fields and calls Show, because
 * the page reads them as it is shown; backend answers are queued by operation name before the
 * click that needs them. Frames are then stepped so the answers arrive before the assertions. The
 * purchase and the video test share OpenBuyDialog and AssertUnlocked, since both routes must end
 * in the same state.
 */
using System.Globalization;
using Roadvane.Platform;
using Roadvane.Startup;
using UtilityScript;
using UtilityScripts;

namespace Roadvane.Tests.Menu;

public sealed class CompanypageTests : IDisposable
{
    private const string Info = "Panel CompanyInfo/Default Panel/";
    private const string Dialog = "Panel AvatarChoose/Dialog Buy/Img Background/";
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the culture from before
    /// the switch to en-US, ready for Dispose. The switch matters because the figures are compared
    /// with their separators.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly MenuTestGame _menu = new("Company");

    public CompanypageTests() => CultureInfo.CurrentCulture = new CultureInfo("en-US");

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _menu.Dispose();
    }

    private static string At(string below) => MenuTestGame.PathIn(PageTypes.Company, below);
    private string Text(string below) => _menu.Game.Ui.TextOf(At(below));
    private string Dialogue => _menu.Game.Ui.TextOf($"{nameof(InGameNotification)}/Dialog/Tx Msg");

    /// <summary>
    /// Fills the page from Database, also when it is already the current one: the rank test calls
    /// this twice and sees the new rank the second time. Set Database before the call.
    /// </summary>
    private void Show()
    {
        _menu.Manager.ChangePage(_menu.PageOf(PageTypes.Company));
        _menu.Game.StepSeconds(0.3f);
    }

    private static StatisticValue Stat(string name, int value) => new() { StatisticName = name, Value = value };

    /// <summary>
    /// Income and expense (null: no such statistic), then the three texts. Profit is income minus
    /// expense with absent values as 0: 1,234,567 - 4,567 = 1,230,000, and no income with 300 spent
    /// reads -300.
    /// </summary>
    public static TheoryData<int?, int?, string, string, string> Figures() => new()
    {
        { null, null, "0", "0", "0" },
        { null, 300, "0", "300", "-300" },
        { 1_000, 2_500, "1,000", "2,500", "-1,500" },
        { 1_234_567, 4_567, "1,234,567", "4,567", "1,230,000" },
    };

    [Theory]
    [MemberData(nameof(Figures))]
    public void The_figures_read_absent_statistics_as_zero_and_show_a_loss_with_its_sign(int? income, int? expense, string incomeText,
        string expenseText, string profitText)
    {
        Database.m_statistics = [];
        if (income != null) Database.m_statistics.Add(Stat("income", income.Value));
        if (expense != null) Database.m_statistics.Add(Stat("expense", expense.Value));
        Show();

        Assert.Equal(incomeText, Text(Info + "Prnt Statistics/InfoRow Income/Tx StatValue"));
        Assert.Equal(expenseText, Text(Info + "Prnt Statistics/InfoRow Expense/Tx StatValue"));
        Assert.Equal(profitText, Text(Info + "Prnt Statistics/InfoRow Profit/Tx StatValue"));
    }

    [Fact]
    public void Without_a_rank_entry_the_rank_reads_a_dash_and_the_rest_is_filled()
    {
        // Null rather than an empty list: the figures must also read as 0 when there are no
        // statistics at all.
        Database.m_statistics = null;
        Database.m_userRank = null;
        Database.m_profile = new PlayerProfile { DisplayName = "Tolmar-4711" };
        Database.m_characters = [new CharacterRecord { CharacterId = "c1", CharacterType = "truck_01" }];
        Show();

        Assert.Equal("Rank #-", Text(Info + "Prnt Statistics/Row 01/Img RankBG/Tx Ranking"));
        Assert.Equal("Trucks 1/4", Text(Info + "Prnt Statistics/Row 01/Img TrucksBG/Tx Trucks"));
        Assert.Equal("Tolmar-4711", Text(Info + "Img AvatarBG/Img Name/Tx Name"));
        Assert.Equal("0", Text(Info + "Prnt Statistics/InfoRow Profit/Tx StatValue"));

        // Position counts from zero while the page counts from one, so 6 is shown as #7.
        Database.m_userRank = new LeaderboardEntry { Position = 6 };
        Show();
        Assert.Equal("Rank #7", Text(Info + "Prnt Statistics/Row 01/Img RankBG/Tx Ranking"));
    }

    /// <summary>
    /// Goes through the edit panel as a player would and ends three frames after the click. Backend
    /// answers and expected log lines must be set up before the call, because the request goes out
    /// within it.
    /// </summary>
    private void Rename(string name)
    {
        var game = _menu.Game;
        Assert.True(game.Ui.Click(At(Info + "Btn EditCompany")));
        game.Ui.Type(At("Panel CompanyEdit/Edit Panel/InputField"), name);
        Assert.True(game.Ui.Click(At("Panel CompanyEdit/Edit Panel/Prnt CompanyName/Btn Change")));
        game.Step(3);
    }

    [Fact]
    public void A_name_of_three_characters_is_refused_without_asking_the_backend()
    {
        Database.m_profile = new PlayerProfile { DisplayName = "Tolmar-1" };
        Show();
        _menu.Game.ExpectLogged("is shorter than 4 characters");

        Rename("Abc");

        // The length is checked before anything is sent, so the operation must be missing from the
        // backend's record.
        Assert.DoesNotContain(nameof(IGameBackend.UpdateUserTitleDisplayName), _menu.Backend.Operations);
        Assert.Equal("The name needs at least 4 characters.", Dialogue);
        Assert.Equal("Tolmar-1", Text("Panel CompanyEdit/Edit Panel/Prnt CompanyName/Tx CompanyName"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_name_of_four_characters_is_sent_and_shown_only_once_the_backend_takes_it(bool taken)
    {
        Database.m_profile = new PlayerProfile { DisplayName = "Tolmar-1" };
        Show();
        _menu.Backend.RespondWith(nameof(IGameBackend.UpdateUserTitleDisplayName),
            taken ? new UpdateDisplayNameResult { DisplayName = "Abcd" } : new BackendError(1000, "name taken"));
        if (!taken) _menu.Game.ExpectLogged("name taken");

        Rename("Abcd");

        Assert.Equal("Abcd", _menu.Backend.Last(nameof(IGameBackend.UpdateUserTitleDisplayName)).RequestAs<UpdateDisplayNameRequest>().DisplayName);
        // The page waits for the answer before it shows a name: on an error the edit panel and the
        // info panel both keep "Tolmar-1", although "Abcd" was sent.
        string shown = taken ? "Abcd" : "Tolmar-1";
        Assert.Equal(shown, Text("Panel CompanyEdit/Edit Panel/Prnt CompanyName/Tx CompanyName"));
        Assert.Equal(shown, Text(Info + "Img AvatarBG/Img Name/Tx Name"));
        if (!taken) Assert.Equal("This name could not be saved. Try another one.", Dialogue);
        Assert.False(Processing.Instance!.IsShown);
    }

    /// <summary>
    /// The avatar must not be owned yet, as Btn Buy has to be clickable in its cell. Twenty avatars
    /// share a page; the button number counts from 0 and the page name from 1, so avatar 45 gives
    /// 45 / 20 = 2, hence Btn Pagination (2) and Parent Page03, while avatar 3 is on Parent Page01
    /// and needs no page click.
    /// </summary>
    private void OpenBuyDialog(int avatar)
    {
        var game = _menu.Game;
        Assert.True(game.Ui.Click(At(Info + "Btn EditCompany")));
        Assert.True(game.Ui.Click(At("Panel CompanyEdit/Edit Panel/Prnt CompanyLogo/Btn Choose")));
        if (avatar >= 20) Assert.True(game.Ui.Click(At($"Panel AvatarChoose/Pagination/Btn Pagination ({avatar / 20})")));
        Assert.True(game.Ui.Click(At($"Panel AvatarChoose/Parent Page0{avatar / 20 + 1}/Avatar {avatar}/Btn Buy")));
        Assert.True(game.Ui.Find(At("Panel AvatarChoose/Dialog Buy")).ActiveInHierarchy);
    }

    /// <summary>
    /// After a successful purchase or grant the inventory is loaded again, so this answer has to
    /// contain the new item.
    /// </summary>
    private static void OwnAfterReload(FakeGameBackend backend, string itemId) =>
        backend.RespondWith(nameof(IGameBackend.GetUserInventory), new GetUserInventoryResult { Inventory = [new ItemInstance { ItemId = itemId }] });

    /// <summary>
    /// Unlocking also selects the avatar, so this checks the stored choice as well as the closed
    /// dialog, the cell that now offers Select instead of Buy, and the badge on the info panel.
    /// </summary>
    private void AssertUnlocked(int avatar)
    {
        var game = _menu.Game;
        Assert.Equal(avatar, game.Host.Preferences.GetInt(Storage.Keys.Avatar));
        Assert.Equal("New avatar unlocked!", Dialogue);
        Assert.False(Processing.Instance!.IsShown);
        Assert.False(game.Ui.Find(At("Panel AvatarChoose/Dialog Buy")).ActiveInHierarchy);
        string cell = $"Panel AvatarChoose/Parent Page0{avatar / 20 + 1}/Avatar {avatar}/";
        Assert.True(game.Ui.Find(At(cell + "Img Frame")).ActiveInHierarchy);
        Assert.True(game.Ui.Find(At(cell + "Btn Select")).ActiveInHierarchy);
        Assert.False(game.Ui.Find(At(cell + "Btn Buy")).ActiveInHierarchy);
        Assert.Equal(avatar, game.Ui.Find(At(Info + "Img AvatarBG/Img Avatar")).GetComponent<AvatarBadge>()!.Index);
    }

    [Fact]
    public void Buying_an_avatar_with_money_books_its_price_and_selects_it()
    {
        Database.m_inventory = [];
        // Starts at 0, so the 500 found at the end is the price booked once.
        Database.m_statistics = [Stat("expense", 0)];
        Database.m_catalog = [new CatalogItem { ItemId = "avatar_45", VirtualCurrencyPrices = new() { ["VC"] = 500 } }];
        Show();
        _menu.Backend.RespondWith(nameof(IGameBackend.PurchaseItem), new PurchaseItemResult());
        OwnAfterReload(_menu.Backend, "avatar_45");

        OpenBuyDialog(45);
        Assert.True(_menu.Game.Ui.Click(At(Dialog + "Btn WithMoney")));
        _menu.Game.Step(5);

        var request = _menu.Backend.Last(nameof(IGameBackend.PurchaseItem)).RequestAs<PurchaseItemRequest>();
        Assert.Equal(("avatar_45", 500), (request.ItemId, request.Price));
        Assert.Equal(500, BackendExtension.GetStatistic(Database.m_statistics, "expense"));
        AssertUnlocked(45);
    }

    [Fact]
    public void Without_the_money_the_purchase_says_so_and_leaves_the_avatar_locked()
    {
        Database.m_inventory = [];
        Show();
        _menu.Backend.RespondWith(nameof(IGameBackend.PurchaseItem), new BackendError(Database.InsufficientFunds, "not enough VC"));
        _menu.Game.ExpectLogged("Purchase is failed not enough VC");

        OpenBuyDialog(3);
        Assert.True(_menu.Game.Ui.Click(At(Dialog + "Btn WithMoney")));
        _menu.Game.Step(5);

        Assert.Equal("You don't have enough money.", Dialogue);
        Assert.False(Processing.Instance!.IsShown);
        // Asks for the key rather than the value, since 0 is itself a valid avatar number.
        Assert.False(_menu.Game.Host.Preferences.HasKey(Storage.Keys.Avatar));
        Assert.True(_menu.Game.Ui.Find(At("Panel AvatarChoose/Dialog Buy")).ActiveInHierarchy);
        // A refused purchase changes no ownership, so the inventory is not loaded again.
        Assert.DoesNotContain(nameof(IGameBackend.GetUserInventory), _menu.Backend.Operations);
    }

    /// <summary>
    /// Gives the page an ad network the test controls. The with-expression keeps the page's other
    /// services, but the platform is built new, so the parts the page uses have to be named here.
    /// </summary>
    private FakeAdNetwork UseAds()
    {
        var ads = new FakeAdNetwork();
        // PathIn with nothing below it ends in the separator, which is cut off to reach the page
        // object itself.
        var page = _menu.Game.Ui.Find(MenuTestGame.PathIn(PageTypes.Company, "")[..^1]).GetComponent<Companypage>()!;
        page.services = page.services with
        {
            Platform = new ClientPlatform
            {
                Backend = Database.Backend, Connectivity = new FakeConnectivityProbe(), PlatformAccount = new FakePlatformAccount(),
                Device = new FixedDeviceIdentity(), Ads = ads,
            },
        };
        return ads;
    }

    [Fact]
    public void A_watched_video_grants_the_avatar_free_and_selects_it()
    {
        Database.m_inventory = [];
        Database.m_user = new LoginResult { AccountId = "ACC1" };
        Database.m_statistics = [Stat("expense", 0)];
        var ads = UseAds();
        Show();
        _menu.Backend.RespondWith(nameof(IGameBackend.GrantItemsToUser), new GrantItemsResult { GrantedCount = 1 });
        OwnAfterReload(_menu.Backend, "avatar_12");

        OpenBuyDialog(12);
        Assert.True(_menu.Game.Ui.Click(At(Dialog + "Btn VideoReward")));
        // The click does not wait for the video, so frames are stepped until it shows; FinishVideo
        // comes after that.
        _menu.Game.StepUntil(() => ads.IsVideoShowing, 20);
        ads.FinishVideo(earned: true);
        _menu.Game.Step(5);

        var grant = _menu.Backend.Last(nameof(IGameBackend.GrantItemsToUser)).RequestAs<GrantItemsRequest>();
        Assert.Equal(("ACC1", "1"), (grant.AccountId, grant.CatalogVersion));
        Assert.Equal(["avatar_12"], grant.ItemIds);
        // The grant names the video the server saw opened and closed.
        Assert.Equal(_menu.Backend.Last(nameof(IGameBackend.CloseVideoSession)).RequestAs<CloseVideoRequest>().VideoSession, grant.VideoSession);
        // Two missing sessions would also compare equal above, so the value itself is checked too.
        Assert.NotNull(grant.VideoSession);
        Assert.DoesNotContain(nameof(IGameBackend.PurchaseItem), _menu.Backend.Operations);
        // The free route books no expense: the statistic stays at 0, against 500 in the purchase
        // test.
        Assert.Equal(0, BackendExtension.GetStatistic(Database.m_statistics, "expense"));
        AssertUnlocked(12);
    }

    [Fact]
    public void A_video_closed_early_grants_nothing()
    {
        Database.m_inventory = [];
        var ads = UseAds();
        Show();

        OpenBuyDialog(12);
        Assert.True(_menu.Game.Ui.Click(At(Dialog + "Btn VideoReward")));
        _menu.Game.StepUntil(() => ads.IsVideoShowing, 20);
        // Closing before the reward is earned ends the attempt: the overlay goes, the dialog stays
        // open and no grant is requested.
        ads.FinishVideo(earned: false);
        _menu.Game.Step(5);

        Assert.DoesNotContain(nameof(IGameBackend.GrantItemsToUser), _menu.Backend.Operations);
        Assert.False(Processing.Instance!.IsShown);
        Assert.True(_menu.Game.Ui.Find(At("Panel AvatarChoose/Dialog Buy")).ActiveInHierarchy);
    }

    [Fact]
    public void A_chosen_avatar_is_kept_and_framed_on_the_next_showing_which_opens_the_first_page()
    {
        // Owned from the start, so the cell offers Select and no purchase is made.
        Database.m_inventory = [new ItemInstance { ItemId = "avatar_45" }];
        Show();
        var game = _menu.Game;
        Assert.True(game.Ui.Click(At(Info + "Btn EditCompany")));
        Assert.True(game.Ui.Click(At("Panel CompanyEdit/Edit Panel/Prnt CompanyLogo/Btn Choose")));
        Assert.True(game.Ui.Click(At("Panel AvatarChoose/Pagination/Btn Pagination (2)")));
        Assert.True(game.Ui.Click(At("Panel AvatarChoose/Parent Page03/Avatar 45/Btn Select")));
        Assert.Equal(45, game.Host.Preferences.GetInt(Storage.Keys.Avatar));
        Assert.DoesNotContain(nameof(IGameBackend.PurchaseItem), _menu.Backend.Operations);

        Show();
        Assert.True(game.Ui.Click(At(Info + "Btn EditCompany")));
        Assert.True(game.Ui.Click(At("Panel CompanyEdit/Edit Panel/Prnt CompanyLogo/Btn Choose")));
        Assert.True(game.Ui.Find(At("Panel AvatarChoose/Parent Page01")).ActiveInHierarchy);
        // ActiveSelf, because the first page is open: the frame on Parent Page03 is set but hidden
        // with its parent, so ActiveInHierarchy would be false.
        Assert.True(game.Ui.Find(At("Panel AvatarChoose/Parent Page03/Avatar 45/Img Frame")).ActiveSelf);
        Assert.False(game.Ui.Find(At("Panel AvatarChoose/Parent Page01/Avatar 0/Img Frame")).ActiveSelf);
    }

    [Fact]
    public void The_sixty_avatars_all_look_different()
    {
        // A look is the pair of disc and emblem. Tuples compare by value, so a pair that occurs
        // twice is dropped by Distinct and the count falls below AvatarIcons.Count.
        var looks = Enumerable.Range(0, AvatarIcons.Count).Select(n => (AvatarIcons.Disc(n), AvatarIcons.EmblemOf(n))).ToList();
        Assert.Equal(AvatarIcons.Count, looks.Distinct().Count());
        // An enum can hold a number without a name, and such an emblem would still count as
        // different above.
        Assert.All(Enumerable.Range(0, AvatarIcons.Count), n => Assert.True(Enum.IsDefined(AvatarIcons.EmblemOf(n))));
    }
}
