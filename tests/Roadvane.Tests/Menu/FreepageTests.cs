/*
 * Drives the free coins page of a running menu game and checks what each row opens, what it asks
 * the backend to add and whether its button can be pressed again. The constructor opens the page
 * and then puts a recording link opener and a fake ad network on it. A test prepares the payment
 * answer with Money, presses a row and steps the game until the dialog shows. Row 0 pays for each
 * watched video, while rows 1 to 4 pay once and keep a 0 in the preferences under their id.
 */
using Roadvane.Engine;
using Roadvane.Platform;
using Roadvane.Services;
using UtilityScripts;

namespace Roadvane.Tests.Menu;

public sealed class FreepageTests : IDisposable
{
    private readonly MenuTestGame _menu;
    private readonly RecordingLinks _links = new();
    private readonly FakeAdNetwork _ads = new();

    public FreepageTests() : this(null) { }

    private FreepageTests(Action<GameHost>? beforeOpen)
    {
        _menu = new MenuTestGame("Free", beforeOpen);
        // The page exists only once the menu game is built, so both fakes go in here, before a
        // test presses a row. Opened addresses then land in _links and the test decides how a
        // video ends.
        Page.linkOpener = _links;
        Page.ads = _ads;
    }

    public void Dispose() => _menu.Dispose();

    private Freepage Page => _menu.Game.Ui.Find("Canvas/Pages/Page FreeCoins").GetComponent<Freepage>()!;
    private static string Row(int row, string below) => $"Canvas/Pages/Page FreeCoins/{Freepage.RowPath(row)}/{below}";
    private bool Open(int row) => _menu.Game.Ui.Get<UiButton>(Row(row, "Btn Earn")).Interactable;

    /// <summary>
    /// Sets the backend's answer to the claim. The error text "gone" comes back at the end of the
    /// log line that the failure test expects.
    /// </summary>
    private void Money(bool paid) =>
        _menu.Backend.RespondWith(nameof(IGameBackend.AddUserVirtualCurrency), paid ? new ModifyCurrencyResult() : new BackendError(2000, "gone"));

    /// <summary>
    /// Leaves for the map and comes back, so that the page is shown a second time and has to set
    /// its rows up again.
    /// </summary>
    private void Reshow()
    {
        _menu.Manager.ChangePage(PageTypes.Map);
        _menu.Manager.PreviousPage();
        _menu.Game.Step();
    }

    public static TheoryData<int, string> SocialRows() => new()
    {
        { 1, "https://www.facebook.com/roadvane" }, { 2, "https://www.instagram.com/roadvane" },
        { 3, "https://www.youtube.com/@roadvane" }, { 4, "https://twitter.com/roadvane" },
    };

    [Theory]
    [MemberData(nameof(SocialRows))]
    public void Each_social_page_opens_and_pays_once(int row, string address)
    {
        Money(paid: true);
        Assert.True(_menu.Game.Ui.Click(Row(row, "Btn Earn")));
        _menu.Game.StepUntil(() => InGameNotification.Instance!.IsShown, 100);

        Assert.Equal([address], _links.Opened);
        var claim = _menu.Backend.Last(nameof(IGameBackend.AddUserVirtualCurrency)).RequestAs<ModifyCurrencyRequest>();
        // Rows count from 1 here and the array from 0, so row 3 is compared with pages[2], the
        // YouTube id.
        string[] pages = [Freepage.FacebookId, Freepage.InstagramId, Freepage.YoutubeId, Freepage.TwitterId];
        Assert.Equal((2000, "social", pages[row - 1], (string?)null), (claim.Amount, claim.Reason, claim.Reference, claim.VideoSession));
        Assert.Equal("2000$ added to your account!", _menu.Game.Ui.TextOf(MenuTestGame.DialogText));
        Assert.False(Open(row));
        // The range starts at 0, so the video row must stay open too.
        Assert.All(Enumerable.Range(0, 5).Where(r => r != row), r => Assert.True(Open(r), $"row {r}"));
        // The fallback of 1 makes a missing key fail, so only a stored 0 passes.
        Assert.Equal(0, _menu.Game.Host.Preferences.GetInt(Page.m_entries[row].id, 1));

        Reshow();
        Assert.False(Open(row));
        Page.m_entries[row].m_btn.OnClick.Invoke();   // even a press that gets through pays nothing more
        Assert.Single(_menu.Backend.All(nameof(IGameBackend.AddUserVirtualCurrency)));
    }

    [Fact]
    public void A_paid_row_stays_paid_in_the_next_run()
    {
        var flags = new List<bool>();
        // The flag is written before the page opens, as if an earlier run had been paid. YouTube
        // is row 3, which lands at index 2 of the flags.
        using (var again = new MenuTestGame("Free", host => host.Preferences.SetInt("fc_youtube", 0)))
            for (int row = 1; row < 5; row++) flags.Add(again.Game.Ui.Get<UiButton>(Row(row, "Btn Earn")).Interactable);
        Assert.Equal([true, true, false, true], flags);
    }

    [Fact]
    public void A_failed_payment_still_opened_the_page_and_leaves_the_row_to_take()
    {
        _menu.Game.ExpectLogged("AddVirtualCurrency Request is failed gone");
        Money(paid: false);
        Assert.True(_menu.Game.Ui.Click(Row(2, "Btn Earn")));
        _menu.Game.StepUntil(() => InGameNotification.Instance!.IsShown, 100);

        Assert.Equal(["https://www.instagram.com/roadvane"], _links.Opened);
        Assert.Equal("Something went wrong. Check your connection and try again.", _menu.Game.Ui.TextOf(MenuTestGame.DialogText));
        Assert.True(Open(2));
        // The key must be missing altogether, so a failed claim leaves nothing behind that would
        // close the row later.
        Assert.False(_menu.Game.Host.Preferences.HasKey("fc_instagram"));
        Assert.False(Processing.Instance!.IsShown);
    }

    [Theory]
    [InlineData(true, "1000$ added to your account!", 1)]
    [InlineData(false, "Something went wrong. Check your connection and try again.", 0)]
    public void The_video_row_pays_its_amount_for_every_watched_video(bool earned, string message, int requests)
    {
        Assert.Equal("Earn 1000$", _menu.Game.Ui.TextOf(Row(0, "Tx Amount")));
        // The backend would pay in both cases, so zero requests after an unfinished video shows
        // that the page itself held the claim back.
        Money(paid: true);
        _ads.IsRewardedVideoReady = true;
        Assert.True(_menu.Game.Ui.Click(Row(0, "Btn Earn")));
        _ads.FinishVideo(earned);
        _menu.Game.StepUntil(() => InGameNotification.Instance!.IsShown, 100);

        Assert.Equal(message, _menu.Game.Ui.TextOf(MenuTestGame.DialogText));
        Assert.Equal(requests, _menu.Backend.All(nameof(IGameBackend.AddUserVirtualCurrency)).Count);
        if (earned)
        {
            var claim = _menu.Backend.Last(nameof(IGameBackend.AddUserVirtualCurrency)).RequestAs<ModifyCurrencyRequest>();
            // The claim must carry the same session that was closed on the backend, which ties the
            // payment to one particular video.
            var video = _menu.Backend.Last(nameof(IGameBackend.CloseVideoSession)).RequestAs<CloseVideoRequest>().VideoSession;
            Assert.Equal((1000, "video", video), (claim.Amount, claim.Reason, claim.VideoSession));
        }
        Assert.True(Open(0));
        Assert.False(Processing.Instance!.IsShown);
    }
}
