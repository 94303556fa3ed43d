using System.Numerics;
using Roadvane.Ads;
using Roadvane.Engine;
using Roadvane.Gameplay;
using Roadvane.Platform;
using Roadvane.Services;
using Roadvane.Truck;
using UtilityScripts;

namespace Roadvane.Menu;

/// <summary>
/// Builds "Menu": the showroom with the player's truck behind the pages, one page object per menu page
/// (each with its <see cref="Page"/>, its logic and its <see cref="ObjectStateEvents"/>, in that order),
/// the free coins page, the navigation bar and the <see cref="UIManager"/> that switches between them.
/// </summary>
/// <param name="startPage">The page the first menu of the run opens on (a <see cref="PageTypes"/> name or
/// <see cref="FreeCoinsPageName"/>); null opens the home page.</param>
public sealed class MenuSceneBuilder(GameServices services, string? startPage = null) : ISceneBuilder
{
    /// <summary>The name that opens the free coins page, which has no page type.</summary>
    public const string FreeCoinsPageName = "Free";
    /// <summary>Height of the top bar (brand and balance) and of the bottom bar (the page buttons).</summary>
    public const float TopBarHeight = 64;
    public const float BottomBarHeight = 72;

    private string? _startPage = startPage;

    /// <summary>True when <paramref name="name"/> names a menu page (exactly as <see cref="PageTypes"/> spells it, or "Free").</summary>
    public static bool IsPageName(string name) => name == FreeCoinsPageName || Enum.GetNames<PageTypes>().Contains(name, StringComparer.Ordinal);

    /// <summary>The logic of each page; a new page type gets its line here and nothing else changes.</summary>
    public static PageImpl CreatePage(PageTypes type) => type switch
    {
        PageTypes.Homepage => new Homepage(),
        PageTypes.Company => new Companypage(),
        PageTypes.Spin => new Spinpage(),
        PageTypes.Rank => new Leaderboardpage(),
        PageTypes.DailyGift => new Dailypage(),
        PageTypes.Garage => new Garagepage(),
        PageTypes.Map => new Mappage(),
        PageTypes.Settings => new Settingspage(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no page of this type"),
    };

    /// <summary>The logic of the free coins page.</summary>
    public static PageImpl CreateFreeCoinsPage() => new Freepage();

    public IEnumerable<float> Build(Scene scene)
    {
        BuildYard(scene);
        yield return 0.5f;
        BuildInterface(scene);
        yield return 1f;
    }

    // The company's showroom with the player's own truck, behind every page; the garage dresses it.
    private void BuildYard(Scene scene) => GarageShowroomBuilder.Build(scene, services.Content.Trucks);

    private void BuildInterface(Scene scene)
    {
        // The sound switch and volumes hold from the first menu on, before the settings page is ever shown.
        SoundSettings.Apply(scene.Host.Audio, services.Settings);
        MenuMusic.Create(scene);
        var manager = scene.CreateRoot("UIManager").AddComponent<UIManager>();
        var canvas = Ui.Canvas(scene);
        var pages = Ui.Rect(canvas, "Pages", UiLayout.Stretch(0, 0, TopBarHeight, BottomBarHeight));
        string start = _startPage ?? nameof(PageTypes.Homepage);
        _startPage = null;   // only the first menu of the run; coming back from a delivery opens the home page

        var free = AddPage(pages, "Page FreeCoins", CreateFreeCoinsPage(), null, start == FreeCoinsPageName);
        if (start == FreeCoinsPageName) manager.currentPage = free;
        foreach (var type in Enum.GetValues<PageTypes>())
        {
            var logic = CreatePage(type);
            if (logic is Homepage home) home.freeCoinsPage = free;
            var page = AddPage(pages, "Page " + type, logic, type, start == type.ToString());
            manager.pages.Add(new EnumObject { enumAsInt = (int)type, _object = page.GameObject });
        }
        NavbarBuilder.Build(canvas, free);
        // The menu's banner sits at the bottom: the tabs rise above it and the pages are drawn smaller to fit above them.
        pages.GameObject.AddComponent(new BannerInset { mode = BannerInset.Mode.Fit, side = BannerPosition.Bottom });
        canvas.GameObject.Find("Navbar/Content/Navbar")?.AddComponent(new BannerInset { side = BannerPosition.Bottom });
    }

    private Page AddPage(UiRect parent, string name, PageImpl logic, PageTypes? type, bool shown) => AddPage(parent, name, logic, type, shown, services);

    /// <summary>
    /// A page object below <paramref name="parent"/>: its rectangle, canvas group, <see cref="Page"/>, the
    /// page's logic and its <see cref="ObjectStateEvents"/>, in that order (the logic hooks its refresh to
    /// the state events before they first fire). The mission's settings panel is made the same way.
    /// </summary>
    public static Page AddPage(UiParent parent, string name, PageImpl logic, PageTypes? type, bool shown, GameServices services)
    {
        var root = Ui.Rect(parent, name, UiLayout.Fill);
        root.GameObject.SetActive(shown);
        root.GameObject.AddComponent<CanvasGroup>();
        var page = root.GameObject.AddComponent<Page>();
        logic.services = services;
        logic.pageRef = page;
        if (type != null) logic.pageType = type.Value;
        root.GameObject.AddComponent(logic);
        root.GameObject.AddComponent<ObjectStateEvents>();
        return page;
    }
}
