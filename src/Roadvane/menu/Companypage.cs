/*
 * Lets the player look at the company's figures, rename it and choose or buy its avatar. Build
 * creates the three panels and the buy dialog once, without player data; VOnRestore then fills
 * them from the Database's loaded data and the saved avatar setting, so it must run after Build.
 * Selecting an avatar saves it at once, while buying goes through the dialog, which remembers the
 * item in m_cachedIdAvatar. Both ways of paying end in an inventory reload and Unlocked, which
 * selects the new avatar and refreshes the page. Backend calls keep the shell's busy overlay up
 * until their callback stops it.
 */
using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using Roadvane.Menu;
using UtilityScripts;

/// <summary>
/// The player's company: name, avatar and the figures income, expense, profit, rank and trucks owned
/// (statistics panel); renaming and the avatar (edit panel); and the 60 avatars over three pages of 20,
/// each bought with money or a rewarded video before it can be chosen (avatar panel). Every showing
/// opens on the statistics panel.
/// </summary>
public sealed class Companypage : PageImpl
{
    private static readonly ILogger s_log = Log.For(typeof(Companypage));

    public Panel m_pnlDefault = null!, m_pnlEdit = null!, m_pnlAvatar = null!;

    /// <summary>Avatar n is the catalog item "avatar_" followed by n.</summary>
    public const string m_idAvatarExt = "avatar_";
    /// <summary>
    /// Used both to number the cells and to find an avatar's page. Three pages of 20 match the 60
    /// of AvatarIcons.Count, and CellLayout has room for exactly ten by two, so these numbers have
    /// to change together.
    /// </summary>
    public const int AvatarsPerPage = 20;
    /// <summary>Shortest company name the page sends.</summary>
    public const int MinNameLength = 4;
    /// <summary>Trucks owned are shown against this many.</summary>
    public const int TruckSlots = 4;
    /// <summary>Placement name of the rewarded video that unlocks an avatar.</summary>
    public const string VideoPlacement = "Avatar";

    /// <summary>
    /// The parents of the avatar pages, keyed 0 to 2; OnPressedPagination leaves one of them
    /// active.
    /// </summary>
    public readonly Dictionary<int, UiRect> m_pairPrnts = new();
    /// <summary>
    /// The cells by avatar index, 0 to 59 across all pages, not by their place on a page.
    /// </summary>
    public readonly Dictionary<int, AvatarCell> m_pairAvatars = new();
    /// <summary>
    /// The cell whose frame is lit, kept so that the next selection can put that frame out; null
    /// until VOnRestore finds the saved avatar.
    /// </summary>
    public AvatarCell? m_selectedAvatar;
    public string m_idSelectedAvatar = m_idAvatarExt + "0";
    /// <summary>
    /// The item the buy dialog was last opened for. Both payment handlers read it when pressed, so
    /// OnPressedBuy has to set it first.
    /// </summary>
    public string m_cachedIdAvatar = "";

    private UiText _ranking = null!, _trucks = null!, _income = null!, _expense = null!, _profit = null!, _name = null!, _editName = null!;
    private AvatarBadge _avatar = null!, _editAvatar = null!, _dialogAvatar = null!;
    private UiInputField _nameField = null!;
    /// <summary>The field holds text typed since it was last submitted.</summary>
    private bool _nameEdited;
    /// <summary>
    /// The position in this array is the page number, the same key as in m_pairPrnts.
    /// </summary>
    private readonly UiButton[] _pageButtons = new UiButton[3];
    private GameObject _buyDialog = null!;
    private UiText _dialogPrice = null!;

    protected override void Build(UiParent root)
    {
        MenuPageFrame.Build(root, "title_company");
        m_pnlDefault = AddPanel(root, "Panel CompanyInfo", "default");
        m_pnlEdit = AddPanel(root, "Panel CompanyEdit", "edit");
        m_pnlAvatar = AddPanel(root, "Panel AvatarChoose", "avatar");
        BuildStatistics(m_pnlDefault);
        BuildEdit(m_pnlEdit);
        BuildAvatarChoice(m_pnlAvatar);
        // The Page component must already sit on this GameObject. It learns the panels here, with
        // the statistics as the current one, and the other two are hidden by hand because no
        // ChangePanel has run yet.
        var page = GameObject.GetComponent<Page>()!;
        page.panels.AddRange([m_pnlDefault, m_pnlEdit, m_pnlAvatar]);
        page.panelDefault = m_pnlDefault;
        page.currentPanel = m_pnlDefault;
        m_pnlEdit.Hide();
        m_pnlAvatar.Hide();
    }

    private static Panel AddPanel(UiParent root, string name, string id)
    {
        var rect = Ui.Rect(root, name, MenuPageFrame.ContentLayout);
        var panel = rect.GameObject.AddComponent<Panel>();
        panel.id = id;
        return panel;
    }

    private void BuildStatistics(Panel panel)
    {
        var area = Ui.Rect(panel, "Default Panel", UiLayout.Fill);
        var card = MenuTheme.Card(area, "Img AvatarBG", UiLayout.LeftStrip(380));
        _avatar = AvatarBadge.Create(card, "Img Avatar", UiLayout.At(UiAnchor.Top, 0, -36, 200, 200));
        var nameBox = MenuTheme.Card(card, "Img Name", UiLayout.TopStrip(56, 256, 24, 24), MenuTheme.SurfaceRaised);
        nameBox.CornerRadius = 10;
        _name = MenuTheme.Plain(nameBox, "Tx Name", UiLayout.Stretch(14, 14), MenuTheme.HeadingSize, TextAlign.MiddleCenter, bold: true);
        MenuTheme.Button(area, "Btn EditCompany", "edit_company", UiLayout.At(UiAnchor.BottomLeft, 24, 28, 332, MenuTheme.ButtonHeight),
            OnPressedEditCompany, primary: true);

        // The left inset clears the 380 wide avatar card plus a gap; the edit panel repeats the
        // same sum, so both panels line up.
        var stats = MenuTheme.Card(area, "Prnt Statistics", UiLayout.Stretch(380 + MenuTheme.Gap + 6, 0));
        var row = Ui.Rect(stats, "Row 01", UiLayout.TopStrip(120, 28, 28, 28));
        _ranking = Tile(row, "Img RankBG", "Tx Ranking", 0f, 0.5f);
        _trucks = Tile(row, "Img TrucksBG", "Tx Trucks", 0.5f, 1f);
        _income = StatRow(stats, "InfoRow Income", "stat_income", 172);
        _expense = StatRow(stats, "InfoRow Expense", "stat_expense", 252);
        _profit = StatRow(stats, "InfoRow Profit", "stat_profit", 332);
    }

    private static UiText Tile(UiRect row, string name, string textName, float from, float to)
    {
        // The tile spans the share of the row between from and to, and the negative width takes
        // one Gap off it, so that neighbouring tiles don't touch.
        var tile = MenuTheme.Card(row, name, new UiLayout(new Vector2(from, 0), new Vector2(to, 1), new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(-MenuTheme.Gap, 0)), MenuTheme.SurfaceRaised);
        // Narrow insets: in a 4:3 window a tile is barely wider than its longest text ("Camiones 0/4").
        return MenuTheme.Plain(tile, textName, UiLayout.Stretch(8, 8), MenuTheme.TitleSize, TextAlign.MiddleCenter, MenuTheme.Accent, bold: true);
    }

    private static UiText StatRow(UiImage stats, string name, string labelId, float top)
    {
        var row = Ui.Rect(stats, name, UiLayout.TopStrip(64, top, 28, 28));
        Ui.Image(row, "Img Line", UiLayout.BottomStrip(2), color: MenuTheme.Line).RaycastTarget = false;
        MenuTheme.Label(row, "Tx StatLabel", labelId, UiLayout.Stretch(0, 360), MenuTheme.HeadingSize, color: MenuTheme.TextMuted);
        return MenuTheme.Plain(row, "Tx StatValue", UiLayout.RightStrip(340), MenuTheme.HeadingSize, TextAlign.MiddleRight, bold: true);
    }

    private void BuildEdit(Panel panel)
    {
        var area = Ui.Rect(panel, "Edit Panel", UiLayout.Fill);
        var logo = MenuTheme.Card(area, "Prnt CompanyLogo", UiLayout.LeftStrip(380));
        _editAvatar = AvatarBadge.Create(logo, "Img Avatar", UiLayout.At(UiAnchor.Top, 0, -36, 200, 200));
        MenuTheme.Button(logo, "Btn Choose", "choose_avatar", UiLayout.BottomStrip(MenuTheme.ButtonHeight, 28, 24, 24), OnPressedChooseAvatar);

        var nameCard = MenuTheme.Card(area, "Prnt CompanyName", UiLayout.Stretch(380 + MenuTheme.Gap + 6, 0));
        MenuTheme.Label(nameCard, "Tx Label", "company_name", UiLayout.TopStrip(30, 28, 28, 28), MenuTheme.SmallSize, color: MenuTheme.TextMuted,
            bold: true, style: CaseStyle.UpperCase);
        _editName = MenuTheme.Plain(nameCard, "Tx CompanyName", UiLayout.TopStrip(48, 62, 28, 28), MenuTheme.TitleSize, bold: true);
        MenuTheme.Button(nameCard, "Btn Change", "change", UiLayout.At(UiAnchor.TopRight, -28, -136, 220, MenuTheme.ButtonHeight), OnPressedChange,
            primary: true);
        MenuTheme.Button(nameCard, "Btn Okay", "ok", UiLayout.At(UiAnchor.BottomRight, -28, 28, 220, MenuTheme.ButtonHeight), OnPressedAEOkay);

        // The field sits on the name card, left of the change button; its path is the one the page looks it up by.
        _nameField = Ui.InputField(area, "InputField", UiLayout.At(UiAnchor.TopLeft, 380 + MenuTheme.Gap + 6 + 28, -136, 520, MenuTheme.ButtonHeight),
            services.Shell.Text("company_name_hint"), characterLimit: 24);
        ((UiImage)_nameField.TargetGraphic!).CornerRadius = 10;
        ((UiImage)_nameField.TargetGraphic!).Color = MenuTheme.SurfaceRaised;
        _nameField.TextComponent!.Color = MenuTheme.Text;
        _nameField.TextComponent.FontSize = MenuTheme.BodySize;
        var hint = (UiText)_nameField.Placeholder!;
        hint.Color = MenuTheme.TextMuted;
        hint.FontSize = MenuTheme.BodySize;
        // Ties the hint to its text id, so that it follows a language change; the string passed at
        // creation is only the text of that moment.
        LocText.Attach(hint, "company_name_hint");
        // Ending the edit is what submits the name, whether the field loses focus or
        // OnPressedChange ends the editing. The second listener marks typed text as not yet
        // submitted.
        _nameField.OnEndEdit.AddListener(OnEndEditCompanyName);
        _nameField.OnValueChanged.AddListener(_ => _nameEdited = true);
    }

    private void BuildAvatarChoice(Panel panel)
    {
        var pagination = Ui.Rect(panel, "Pagination", UiLayout.TopStrip(48));
        for (int p = 0; p < 3; p++)
        {
            // A for loop has one variable shared by all its closures, so without this copy each
            // button would open page 3, which doesn't exist.
            int pageIndex = p;
            var button = MenuTheme.Button(pagination, p == 0 ? "Btn Pagination" : $"Btn Pagination ({p})", null,
                UiLayout.At(UiAnchor.Left, p * 60, 0, 48, 48), fontSize: MenuTheme.BodySize);
            var caption = MenuTheme.Plain(button, "Text", UiLayout.Fill, MenuTheme.BodySize, TextAlign.MiddleCenter, bold: true);
            caption.Text = (p + 1).ToString(CultureInfo.InvariantCulture);
            caption.RaycastTarget = false;
            var changer = button.GameObject.AddComponent<ColorChanger>();
            changer.m_type = ColorChanger.Type.INSTANT;
            changer.m_targetColor = MenuTheme.Accent;
            button.OnClick.AddListener(() => OnPressedPagination(pageIndex, button));
            _pageButtons[p] = button;
        }
        MenuTheme.Button(pagination, "Btn Done", "ok", UiLayout.At(UiAnchor.Right, 0, 0, 200, 48), OnPressedAvatarDone, fontSize: MenuTheme.SmallSize);

        for (int p = 0; p < 3; p++)
        {
            var parent = Ui.Rect(panel, $"Parent Page0{p + 1}", UiLayout.Stretch(0, 0, 62, 0));
            m_pairPrnts[p] = parent;
            // The pages lie on top of each other in the same area, so they start inactive until
            // OnPressedPagination shows one.
            parent.GameObject.SetActive(false);
            for (int i = 0; i < AvatarsPerPage; i++)
            {
                // On page 1, cell 5 is avatar 20 * 1 + 5 = 25, with the item id "avatar_25".
                int n = AvatarsPerPage * p + i;
                var cell = AvatarCell.Create(parent, "Avatar " + n, CellLayout(i), n);
                m_pairAvatars[n] = cell;
                string id = m_idAvatarExt + n;
                // Empties the buttons first, so that a press runs just the handler added below.
                // The handlers capture cell and id, which are new in each round of the loop.
                cell.m_btnBuy.OnClick.RemoveAllListeners();
                cell.m_btnSelect.OnClick.RemoveAllListeners();
                cell.m_btnBuy.OnClick.AddListener(() => OnPressedBuy(id));
                cell.m_btnSelect.OnClick.AddListener(() => OnPressedSelect(cell, id));
            }
        }
        BuildBuyDialog(panel);
    }

    /// <summary>Ten cells a row, two rows a page.</summary>
    private static UiLayout CellLayout(int i)
    {
        // Cell 13 is the fourth of the lower row: it spans 0.3 to 0.4 across and 0 to 0.5 upwards.
        // The negative size below leaves gaps between cells.
        float x0 = (i % 10) / 10f, y1 = i < 10 ? 1f : 0.5f;
        return new UiLayout(new Vector2(x0, y1 - 0.5f), new Vector2(x0 + 0.1f, y1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-10, -12));
    }

    private void BuildBuyDialog(Panel panel)
    {
        // Covers the whole avatar panel and takes the clicks, so the cells behind it can't be
        // pressed while the dialog is open.
        var dim = Ui.Image(panel, "Dialog Buy", UiLayout.Fill, color: MenuTheme.Backdrop.WithAlpha(0.82f));
        dim.RaycastTarget = true;
        _buyDialog = dim.GameObject;
        var box = MenuTheme.Card(dim, "Img Background", UiLayout.Center(680, 420), MenuTheme.SurfaceRaised);
        MenuTheme.Label(box, "Tx Title", "buy_avatar", UiLayout.TopStrip(40, 24, 24, 24), MenuTheme.HeadingSize, TextAlign.MiddleCenter, bold: true);
        _dialogAvatar = AvatarBadge.Create(box, "Img Avatar", UiLayout.At(UiAnchor.Top, 0, -74, 120, 120));
        _dialogPrice = MenuTheme.Plain(box, "Tx Price", UiLayout.TopStrip(34, 202, 24, 24), MenuTheme.BodySize, TextAlign.MiddleCenter, MenuTheme.Accent, bold: true);
        MenuTheme.Button(box, "Btn WithMoney", "buy_with_money", UiLayout.BottomStrip(MenuTheme.ButtonHeight, 100, 24, 348), OnPressedBuyWithMoney, primary: true);
        MenuTheme.Button(box, "Btn VideoReward", "watch_video", UiLayout.BottomStrip(MenuTheme.ButtonHeight, 100, 348, 24), OnPressedBuyWithVideo);
        MenuTheme.Button(box, "Btn Back", "back", UiLayout.BottomStrip(48, 32, 240, 240), OnPressedGoBackFromAvatarDialog, fontSize: MenuTheme.SmallSize);
        _buyDialog.SetActive(false);
    }

    /// <summary>
    /// Brings everything shown up to date from data already loaded; it asks the backend for
    /// nothing. Unlocked calls it too, after a purchase, and has to undo its jump to the statistics
    /// panel and the first avatar page.
    /// </summary>
    public override void VOnRestore()
    {
        int n = services.Settings.Avatar.Value;
        m_idSelectedAvatar = m_idAvatarExt + n;
        int parsed = AvatarIndex(m_idSelectedAvatar);
        s_log.LogInformation("SelectedAvatarId str : {AvatarId} int : {Parsed}", m_idSelectedAvatar, parsed);
        page?.ChangePanel(m_pnlDefault);

        int income = BackendExtension.GetStatistic(Database.m_statistics, Database.Income);
        int expense = BackendExtension.GetStatistic(Database.m_statistics, Database.Expense);
        _income.Text = Figure(income);
        _expense.Text = Figure(expense);
        // Widened before subtracting, because the difference of two ints of opposite sign can
        // leave the int range. An income of 2,000 and an expense of 2,500 give -500, shown in the
        // danger colour; exactly zero keeps the normal text colour.
        long profit = (long)income - expense;
        _profit.Text = Figure(profit);
        _profit.Color = profit < 0 ? MenuTheme.Danger : profit > 0 ? MenuTheme.Success : MenuTheme.Text;
        // Without an entry on the leaderboard (no answer at start-up) the rank reads "-".
        string rank = Database.m_userRank is { } entry ? (entry.Position + 1).ToString(CultureInfo.InvariantCulture) : "-";
        _ranking.Text = string.Format(CultureInfo.InvariantCulture, services.Shell.Text("ranking"), rank);
        _trucks.Text = string.Format(CultureInfo.InvariantCulture, services.Shell.Text("trucks_owned"), Database.m_characters.Count, TruckSlots);
        ShowName(Database.m_profile?.DisplayName ?? "");
        _avatar.Show(parsed);
        _editAvatar.Show(parsed);

        // Runs over all 60 cells, including those on hidden pages, so that turning a page needs no
        // further work.
        foreach (var (k, cell) in m_pairAvatars)
        {
            string id = m_idAvatarExt + k;
            bool owned = BackendExtension.ContainsItem(Database.m_inventory, id);
            cell.SetOwned(owned, TweenExtensions.ToCoinValues(BackendExtension.GetPrice(Database.m_catalog, id)));
            // The frame is switched off as well as on here, which clears the one left from an
            // earlier showing. The match is also stored, since OnPressedSelect needs to know which
            // frame to put out.
            bool selected = id == m_idSelectedAvatar;
            cell.m_imgFrame.GameObject.SetActive(selected);
            if (selected) m_selectedAvatar = cell;
        }
        foreach (var parent in m_pairPrnts.Values) parent.GameObject.SetActive(false);
        OnPressedPagination(0, _pageButtons[0]);
    }

    /// <summary>A statistic as a whole number with the device's digit grouping; negative values keep their minus sign.</summary>
    public static string Figure(long value) => value.ToString("#,0", CultureInfo.CurrentCulture);

    /// <summary>The avatar index after "avatar_"; 0 when the id carries none.</summary>
    public static int AvatarIndex(string itemId)
    {
        // "avatar_37" is cut after its last underscore and gives 37. NumberStyles.None accepts
        // digits only, so "avatar_-5", "avatar_" and a number too big for an int give 0, as does
        // an id with no underscore.
        int cut = itemId.LastIndexOf('_');
        return cut >= 0 && int.TryParse(itemId.AsSpan(cut + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    private void ShowName(string name)
    {
        // The name stands on two panels, statistics and edit, so both texts are set together.
        _name.Text = name;
        _editName.Text = name;
    }

    public void OnPressedEditCompany() => page?.ChangePanel(m_pnlEdit);

    public void OnPressedChooseAvatar() => page?.ChangePanel(m_pnlAvatar);

    /// <summary>Ends the name field's editing, which submits its text; a text already submitted when the field lost focus is not sent again.</summary>
    public void OnPressedChange()
    {
        // Ending the edit fires OnEndEdit, which sends the text, so calling the handler here as
        // well would send it twice. If the click has already taken the focus away, that event has
        // run and cleared _nameEdited, and nothing more is sent.
        if (_nameField.IsFocused) _nameField.DeactivateInputField();
        else if (_nameEdited) OnEndEditCompanyName(_nameField.Text);
    }

    public void OnPressedAEGoBack() => m_pnlEdit.Hide();

    public void OnPressedAEOkay()
    {
        m_pnlEdit.Hide();
        page?.ChangePanel(m_pnlDefault);
    }

    private void OnPressedAvatarDone() => page?.ChangePanel(m_pnlEdit);

    public void OnEndEditCompanyName(string text)
    {
        // Cleared before the length check, so a name refused as too short counts as submitted too
        // and the message doesn't come twice for one press.
        _nameEdited = false;
        var shell = services.Shell;
        // Length counts chars, spaces included: "abc" is refused here, "abcd" goes on to the
        // backend. An empty field is refused in the same way.
        if (text.Length < MinNameLength)
        {
            s_log.LogError("Company name \"{Text}\" is shorter than {MinNameLength} characters", text, MinNameLength);
            shell.ShowInfo("more_char_required");
            return;
        }
        var stop = shell.ShowBusy();
        Database.UpdateUserName(text, ok =>
        {
            stop();
            // The answer may come after the page is gone. The overlay belongs to the shell and is
            // closed first in any case; the page's own texts may only be touched while it lives.
            if (IsDestroyed) return;
            if (ok)
            {
                ShowName(Database.m_profile?.DisplayName ?? text);
                // Emptying the field without the change event keeps _nameEdited false; otherwise
                // the next press of the change button would submit the empty text.
                _nameField.SetTextWithoutNotify("");
            }
            else shell.ShowMessage(InGameNotification.NT_ERR, shell.Text("company_name_err"));
        });
    }

    /// <summary>
    /// Shows avatar page i and lights its button. The two arguments must belong together, and i
    /// must be 0 to 2, or the lookup in m_pairPrnts throws.
    /// </summary>
    public void OnPressedPagination(int i, UiButton btn)
    {
        foreach (var parent in m_pairPrnts.Values) parent.GameObject.SetActive(false);
        // Resetting all the buttons first spares the page from remembering which one was lit.
        foreach (var button in _pageButtons) button.GameObject.GetComponent<ColorChanger>()!.ToDefault();
        btn.GameObject.GetComponent<ColorChanger>()!.ToTarget();
        m_pairPrnts[i].GameObject.SetActive(true);
    }

    public void OnPressedSelect(AvatarCell cell, string itemId)
    {
        // The old frame goes out before the new one is lit; in the other order, selecting the
        // current cell again would leave it without a frame.
        m_selectedAvatar?.m_imgFrame.GameObject.SetActive(false);
        cell.m_imgFrame.GameObject.SetActive(true);
        m_selectedAvatar = cell;
        m_idSelectedAvatar = itemId;
        int n = AvatarIndex(itemId);
        // Writing the setting is what makes the choice last: VOnRestore reads it back at the next
        // showing.
        services.Settings.Avatar.Value = n;
        _avatar.Show(n);
        _editAvatar.Show(n);
    }

    public void OnPressedBuy(string itemId)
    {
        // Only opens the dialog and remembers the item; nothing is bought until one of its two
        // payment buttons is pressed.
        m_cachedIdAvatar = itemId;
        _dialogAvatar.Show(AvatarIndex(itemId));
        _dialogPrice.Text = string.Format(CultureInfo.InvariantCulture, services.Shell.Text("truck_price"),
            Figure(BackendExtension.GetPrice(Database.m_catalog, itemId)));
        _buyDialog.SetActive(true);
    }

    public void OnPressedGoBackFromAvatarDialog() => _buyDialog.SetActive(false);

    public void OnPressedBuyWithMoney()
    {
        var shell = services.Shell;
        var stop = shell.ShowBusy();
        // Copied before the call, so the callbacks unlock the item that was paid for even if
        // m_cachedIdAvatar changes meanwhile.
        string itemId = m_cachedIdAvatar;
        Database.Purchase(itemId, (ok, code) =>
        {
            if (!ok)
            {
                shell.ShowMessage(InGameNotification.NT_ERR, shell.Text(code == Database.InsufficientFunds ? "insufficient_money" : "connection_error"));
                stop();
                return;
            }
            // Ownership is read from the local inventory, which has to be reloaded before the cell
            // can show as owned. The overlay stays up through both calls, and Unlocked closes it.
            Database.UpdateInventory(reloaded => Unlocked(itemId, reloaded, stop));
        }, expense: true);
    }

    public void OnPressedBuyWithVideo()
    {
        string itemId = m_cachedIdAvatar;
        ShowRewardedVideo(VideoPlacement, rewarded =>
        {
            // A video that wasn't watched to the end grants nothing and leaves the dialog open for
            // another try.
            if (!rewarded)
            {
                s_log.LogInformation("User is not rewarded.");
                return;
            }
            // The overlay goes up only once the video is over, to cover the grant and the
            // inventory reload.
            var stop = services.Shell.ShowBusy();
            s_log.LogInformation("User is rewarded.");
            var request = new Roadvane.Platform.GrantItemsRequest
            {
                AccountId = Database.m_user?.AccountId,
                ItemIds = [itemId],
                CatalogVersion = Database.m_strCatalogVersion,
                VideoSession = Roadvane.Ads.VideoSessions.TakeRewarded(),
            };
            // A grant joins the same path as a purchase with money: reload, then Unlocked. On
            // failure no reload follows, so the overlay must be closed here.
            Database.Backend.GrantItemsToUser(request, result =>
            {
                Database.UpdateInventory(reloaded => Unlocked(itemId, reloaded, stop));
                s_log.LogInformation("GrantItemsToUser is successful. {GrantedCount}", result.GrantedCount);
            }, error =>
            {
                s_log.LogError("GrantItemsToUser is failed. {ErrorReport}", error.ErrorReport);
                stop();
            });
        });
    }

    /// <summary>
    /// Shows a rewarded video and tells whether it was watched to the end, through the menu's one video
    /// path; it asks the platform's network directly until the game's ad handler takes over this call.
    /// </summary>
    private void ShowRewardedVideo(string placement, Action<bool> onFinished)
    {
        s_log.LogInformation("Rewarded video for {Placement}", placement);
        RewardedVideo.Show(services.Platform.Ads, services.Platform.Ads, placement, onFinished);
    }

    /// <summary>
    /// The shared end of both ways of paying, run when the inventory reload has answered.
    /// </summary>
    private void Unlocked(string itemId, bool reloaded, Action stop)
    {
        stop();
        // The steps below need the fresh inventory and a living page, so either one missing ends
        // it here, with the overlay already closed.
        if (!reloaded || IsDestroyed) return;
        int n = AvatarIndex(itemId);
        // Selecting comes before VOnRestore, because that reads the saved setting: in the other
        // order the page would be refreshed with the old avatar.
        if (m_pairAvatars.TryGetValue(n, out var cell)) OnPressedSelect(cell, itemId);
        VOnRestore();
        // VOnRestore has just switched to the statistics panel and page 0, so the player is
        // brought back to the avatars. Avatar 45 lies on page 45 / 20 = 2, the third.
        page?.ChangePanel(m_pnlAvatar);
        // Open the page the new avatar is on, not the first.
        OnPressedPagination(n / AvatarsPerPage, _pageButtons[n / AvatarsPerPage]);
        _buyDialog.SetActive(false);
        services.Shell.ShowInfo("avatar_buy");
    }
}
