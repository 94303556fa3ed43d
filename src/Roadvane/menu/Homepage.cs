using Roadvane.Engine;
using Roadvane.Menu;
using Roadvane.Platform;
using UtilityScripts;

/// <summary>
/// The menu's first page: the player's company (name, balance, trucks, a refresh behind the busy overlay),
/// the next destination with the drive button to the map, and the ways to the settings, the free coins
/// page, this game's store page ("rate us") and the maker's other games. The yard with the truck stays
/// visible on the right. A message a finished delivery left ("ign", a newly unlocked level) is shown
/// once, on the page's first start after that delivery, and then deleted.
/// </summary>
public sealed class Homepage : PageImpl
{
    /// <summary>The free coins page, which has no page type; set by the scene builder.</summary>
    public Page? freeCoinsPage;
    /// <summary>The store page and the maker's page.</summary>
    public MenuLinks links = new();
    /// <summary>Opens the links; the platform's unless a test sets one.</summary>
    public ILinkOpener? linkOpener;

    public UiButton btnSettings = null!, btnRateUs = null!, btnMoreGames = null!, btnFreeCoin = null!;
    private UiText _name = null!, _money = null!, _trucks = null!, _next = null!;

    private ILinkOpener Links => linkOpener ?? services.Platform.Links;

    protected override void Build(UiParent root)
    {
        var card = MenuTheme.Card(root, "Img Company", UiLayout.At(UiAnchor.Left, MenuTheme.Margin, 0, 500, 524), MenuTheme.Surface.WithAlpha(0.92f));
        MenuTheme.Label(card, "Tx Company", "title_company", UiLayout.TopStrip(30, 28, 32, 32), MenuTheme.SmallSize, color: MenuTheme.TextMuted,
            bold: true, style: CaseStyle.UpperCase);
        _name = MenuTheme.Plain(card, "Tx Name", UiLayout.TopStrip(48, 60, 32, 32), MenuTheme.TitleSize, bold: true);
        _money = MenuTheme.Plain(card, "Tx Money", UiLayout.TopStrip(40, 116, 32, 32), MenuTheme.HeadingSize, color: MenuTheme.Accent, bold: true);
        _trucks = MenuTheme.Plain(card, "Tx Trucks", UiLayout.TopStrip(30, 160, 32, 32), MenuTheme.BodySize, color: MenuTheme.TextMuted);
        MenuTheme.Button(card, "Btn Refresh", "refresh", UiLayout.At(UiAnchor.TopLeft, 32, -204, 200, 46), OnPressedRefresh, fontSize: MenuTheme.SmallSize);

        var next = MenuTheme.Card(card, "Img Next", UiLayout.TopStrip(60, 262, 32, 32), MenuTheme.SurfaceRaised);
        next.CornerRadius = 10;
        MenuTheme.Label(next, "Tx Label", "destination", UiLayout.Stretch(16, 200), MenuTheme.SmallSize, color: MenuTheme.TextMuted, bold: true,
            style: CaseStyle.UpperCase);
        _next = MenuTheme.Plain(next, "Tx Next", UiLayout.Stretch(150, 16), MenuTheme.BodySize, TextAlign.MiddleRight, bold: true);

        MenuTheme.Button(card, "Btn LetsDrive", "lets_drive", UiLayout.BottomStrip(72, 112, 32, 32), () => UIManager.Instance?.ChangePage(PageTypes.Map),
            primary: true, fontSize: MenuTheme.HeadingSize);
        var row = Ui.Rect(card, "Prnt Buttons", UiLayout.BottomStrip(56, 36, 32, 32));
        btnFreeCoin = MenuTheme.Button(row, "Btn FreeCoin", "title_free_coins", new UiLayout(new(0, 0), new(0.5f, 1), new(0, 0.5f), new(0, 0), new(-7, 0)),
            OnPressedFreeCoin);
        btnSettings = MenuTheme.Button(row, "Btn Settings", "title_settings", new UiLayout(new(0.5f, 0), new(1, 1), new(1, 0.5f), new(0, 0), new(-7, 0)),
            OnPressedSettings);

        // The store links sit at the foot of the yard, right of the company card.
        var linkRow = Ui.Rect(root, "Prnt Links", UiLayout.At(UiAnchor.BottomRight, -MenuTheme.Margin, MenuTheme.Margin, 2 * 220 + MenuTheme.Gap, 50));
        btnRateUs = MenuTheme.Button(linkRow, "Btn RateUs", "rate_us", UiLayout.LeftStrip(220), OnPressedRateUs, fontSize: MenuTheme.SmallSize);
        btnMoreGames = MenuTheme.Button(linkRow, "Btn MoreGames", "more_games", UiLayout.RightStrip(220), OnPressedMoreGames, fontSize: MenuTheme.SmallSize);
    }

    protected override void Start()
    {
        // The message of a finished delivery, shown once: the key goes before the dialog opens.
        var message = services.Settings.NewLevelMessage;
        if (message.Value is not { } text) return;
        message.Delete();
        services.Shell.ShowMessage(InGameNotification.NT_INFO, text);
    }

    public override void VOnRestore()
    {
        _name.Text = Database.m_profile?.DisplayName is { Length: > 0 } name ? name : "—";
        _money.Text = TweenExtensions.ToCoinValues(BackendExtension.GetCurrency(Database.m_currencies, Database.m_CodeCurrency));
        _trucks.Text = string.Format(services.Shell.Text("trucks_owned"), Database.m_characters.Count, 4);
        // The newest delivery the player has unlocked, as the map will offer it.
        var levels = services.Content.Levels;
        var newest = LevelManager.ReadSaveSlot().levelIds.Where(id => id >= 0 && id < levels.Count).DefaultIfEmpty(-1).Last();
        _next.Text = newest < 0 ? "" : $"{levels[newest].cityName}  {TweenExtensions.ToCoinValues(levels[newest].payment)}";
    }

    public void OnPressedSettings() => UIManager.Instance?.ChangePage(PageTypes.Settings);

    public void OnPressedRateUs()
    {
        Links.Open(links.RateUs);
        GameAnalytics.DesignEvent("Menu:RateUs");
    }

    public void OnPressedMoreGames()
    {
        Links.Open(links.MoreGames);
        GameAnalytics.DesignEvent("Menu:MoreGames");
    }

    public void OnPressedFreeCoin()
    {
        GameAnalytics.DesignEvent("Menu:FreeCoin");
        if (freeCoinsPage != null) UIManager.Instance?.ChangePage(freeCoinsPage);
    }

    /// <summary>Asks the backend for the balance behind the busy overlay and tells the player the answer.</summary>
    public void OnPressedRefresh()
    {
        var shell = services.Shell;
        var stop = shell.ShowBusy();
        Database.UpdateCurrencies(ok =>
        {
            stop();
            if (!IsDestroyed) VOnRestore();
            if (ok) shell.ShowMessage(InGameNotification.NT_INFO, string.Format(shell.Text("balance"), TweenExtensions.ToCoinValues(BackendExtension.GetCurrency(Database.m_currencies, Database.m_CodeCurrency))));
            else shell.ShowMessage(InGameNotification.NT_ERR, shell.Text("connection_error"));
        });
    }
}
