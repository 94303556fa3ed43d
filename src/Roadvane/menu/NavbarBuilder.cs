/*
 * Builds the widget tree of the navigation bar and puts the Navbar component on its root. Navbar
 * finds the tabs and the balance text by path, so the object names given here are a contract with
 * its Awake. The brand and the balance get their actions here, while the tabs get theirs from
 * Navbar, which also counts the balance and moves the underline.
 */
using Roadvane.Engine;
using UtilityScripts;

namespace Roadvane.Menu;

/// <summary>
/// Makes the navigation bar: the top bar ("Content/AddNavbar": the brand, which leads home, and the
/// balance, which opens the free coins page) and the bottom bar ("Content/Navbar": one button per page, the page shown underlined).
/// </summary>
public static class NavbarBuilder
{
    /// <summary>
    /// The order sets the tabs from left to right. Navbar ties each name to its page type, so a
    /// name changed only here leaves that tab without an action and logs an error.
    /// </summary>
    private static readonly (string Name, string TextId)[] Tabs =
    [
        ("Btn Company", "title_company"), ("Btn Spin", "title_spin"), ("Btn Rank", "title_leaderboard"),
        ("Btn DailyGift", "title_daily_gift"), ("Btn Garage", "title_garage"), ("Btn Map", "title_map"),
    ];

    /// <param name="freeCoinsPage">Opened by a press on the balance.</param>
    public static Navbar Build(UiParent canvas, Page freeCoinsPage)
    {
        var root = Ui.Rect(canvas, "Navbar", UiLayout.Fill);
        var content = Ui.Rect(root, "Content", UiLayout.Fill);

        var top = Ui.Image(content, "AddNavbar", UiLayout.TopStrip(MenuSceneBuilder.TopBarHeight), color: MenuTheme.Surface);
        Ui.Image(top, "Img Line", UiLayout.BottomStrip(2), color: MenuTheme.Line).RaycastTarget = false;
        // The empty string, unlike the null used for the balance button, gives the button a "Text"
        // child, which is looked up below.
        var home = PlaySFX.Click(Ui.Button(top, "Btn Home", "", UiLayout.At(UiAnchor.Left, MenuTheme.Margin, 0, 240, 48), color: Color.Clear));
        home.Colors = MenuTheme.ButtonStates;
        var brand = home.GameObject.Find("Text")!.GetComponent<UiText>()!;
        brand.Alignment = TextAlign.MiddleLeft;
        brand.Color = MenuTheme.Accent;
        brand.Bold = true;
        brand.FontSize = 30;
        LocText.Attach(brand, "menu_brand");
        home.GameObject.AddComponent<ToHomepage>();

        var coins = PlaySFX.Click(Ui.Button(top, "Btn Currency", null, UiLayout.At(UiAnchor.Right, -MenuTheme.Margin, 0, 220, 44), color: MenuTheme.Line));
        coins.Colors = MenuTheme.SurfaceButtonStates;
        // The manager is looked up at the press, and without one the press does nothing.
        coins.OnClick.AddListener(() => UIManager.Instance?.ChangePage(freeCoinsPage));
        ((UiImage)coins.TargetGraphic!).CornerRadius = 22;
        var coin = Ui.Image(coins, "Img Coin", UiLayout.At(UiAnchor.Left, 8, 0, 30, 30), color: MenuTheme.Accent);
        coin.CornerRadius = 15;
        coin.RaycastTarget = false;
        // A coin, not a bare dot: a deeper face inside the rim, struck with the money sign.
        var face = Ui.Image(coin, "Img Face", UiLayout.Center(22, 22), color: MenuTheme.AccentDeep);
        face.CornerRadius = 11;
        face.RaycastTarget = false;
        var sign = Ui.Text(face, "Tx Sign", "$", UiLayout.Fill, 16, TextAlign.MiddleCenter, MenuTheme.Accent);
        sign.Bold = true;
        sign.RaycastTarget = false;
        // The left inset of 48 clears the coin, which ends at 8 + 30 = 38. "0$" stands until
        // Navbar writes the balance.
        MenuTheme.Plain(coins, "Tx Currency", UiLayout.Stretch(48, 16), MenuTheme.BodySize, TextAlign.MiddleRight, bold: true).Text = "0$";

        // Shares its name with the root; MenuSceneBuilder reaches it as "Navbar/Content/Navbar" to
        // raise it above the banner.
        var bottom = Ui.Image(content, "Navbar", UiLayout.BottomStrip(MenuSceneBuilder.BottomBarHeight), color: MenuTheme.Surface);
        Ui.Image(bottom, "Img Line", UiLayout.TopStrip(2), color: MenuTheme.Line).RaycastTarget = false;
        float width = 1f / Tabs.Length;
        for (int i = 0; i < Tabs.Length; i++)
        {
            // Anchors are fractions of the bar: with six tabs, i = 2 spans 2/6 to 3/6. The last
            // pair makes the tab 8 narrower and 14 lower than that cell.
            var layout = new UiLayout(new(i * width, 0), new((i + 1) * width, 1), new(0.5f, 0.5f), new(0, 1), new(-8, -14));
            var tab = Ui.Button(bottom, Tabs[i].Name, "", layout, color: MenuTheme.Line);
            tab.Colors = MenuTheme.TabStates;
            PlaySFX.Click(tab);
            ((UiImage)tab.TargetGraphic!).CornerRadius = 10;
            var label = tab.GameObject.Find("Text")!.GetComponent<UiText>()!;
            // The 6 kept free at the bottom holds the underline, 4 high and 2 above the edge.
            label.RectTransform.Stretch(6, 6, 0, 6);
            label.Color = MenuTheme.Text;
            label.Bold = true;
            label.FontSize = MenuTheme.SmallSize;
            LocText.Attach(label, Tabs[i].TextId);
            var active = Ui.Image(tab, "Img Active", UiLayout.BottomStrip(4, 2, 24, 24), color: MenuTheme.Accent);
            active.CornerRadius = 2;
            active.RaycastTarget = false;
            // Starts dark; Navbar.MarkCurrent lights the tab of the page shown. The home and free
            // coins pages have no tab, so on them no underline is lit.
            active.GameObject.SetActive(false);
        }

        var navbar = root.GameObject.AddComponent<Navbar>();
        root.GameObject.AddComponent<ObjectStateEvents>();
        return navbar;
    }
}
