using System.Text.Json;
using Roadvane.Engine;
using Roadvane.Platform;
using Roadvane.TestKit;
using Roadvane.Truck;
using UtilityScripts;
using static Roadvane.Tests.PlayerRecords;

namespace Roadvane.Tests.Truck;

/// <summary>
/// The menu's showroom with the garage page on a canvas, over a scripted backend: a signed-in player
/// with the shipped catalog, a balance and trucks as given. Dialogs and busy waits go to a recording shell.
/// </summary>
public sealed class GarageFixture : IDisposable
{
    public const string PagePath = "Canvas/Page Garage";

    private static readonly JsonSerializerOptions CatalogJson = new() { PropertyNameCaseInsensitive = true };

    private static readonly List<CatalogItem> ShippedCatalog = JsonSerializer.Deserialize<CatalogFile>(
        File.ReadAllText(ContentPaths.Of("catalog", "catalog.json")), CatalogJson)!.Items;

    private sealed record CatalogFile(List<CatalogItem> Items);

    private readonly Roadvane.Services.GameServices _services;

    public ClientTestGame Client { get; } = new();
    public FakeGameShell Shell { get; } = new();
    public Garagepage Page { get; private set; } = null!;
    public Page Home { get; private set; } = null!;
    public UIManager Manager => UIManager.Instance!;

    public TestGame Game => Client.Game;
    public FakeGameBackend Backend => Client.Backend;

    /// <param name="trucks">the player's trucks; the default truck "c1" when not given</param>
    public GarageFixture(int money = 50_000, bool signedIn = true, bool catalog = true, CharacterRecord[]? trucks = null, int chassis = 0)
    {
        Backend.IsSignedIn = signedIn;
        if (catalog) Database.m_catalog = ShippedCatalog;
        Database.m_currencies = new() { ["VC"] = money };
        Database.m_characters = (trucks ?? [TruckCharacter("c1", "SANIA", "truck_01")]).ToList();
        Game.Host.Preferences.SetInt(TruckChassis.m_sKeyChassis, chassis);
        _services = Client.Services(Shell);
        var services = _services;
        Game.LoadScene("Menu", s =>
        {
            GarageShowroomBuilder.Build(s, services.Content.Trucks);
            var manager = s.CreateRoot("UIManager").AddComponent<UIManager>();
            var canvas = Ui.Canvas(s);
            Home = AddPage(canvas, "Page Homepage", new Roadvane.Menu.PlaceholderPage(), PageTypes.Homepage, manager);
            Page = (Garagepage)AddPage(canvas, "Page Garage", new Garagepage(), PageTypes.Garage, manager).GetComponent<PageImpl>()!;
            manager.currentPage = Home;
            Home.GameObject.SetActive(true);
        });
    }

    // A page object as the menu makes one: the page, its logic, then its state events.
    private Page AddPage(Canvas canvas, string name, PageImpl logic, PageTypes type, UIManager manager)
    {
        var root = Ui.Rect(canvas, name, UiLayout.Fill).GameObject;
        root.SetActive(false);
        var page = root.AddComponent<Page>();
        logic.services = _services;
        logic.pageRef = page;
        logic.pageType = type;
        root.AddComponent(logic);
        root.AddComponent<ObjectStateEvents>();
        manager.pages.Add(new EnumObject { enumAsInt = (int)type, _object = root });
        return page;
    }

    /// <summary>Changes to the garage (its refresh runs) and lets a frame pass.</summary>
    public void Open()
    {
        Manager.ChangePage(PageTypes.Garage);
        Game.Step();
    }

    /// <summary>Leaves the garage for the home page.</summary>
    public void Leave()
    {
        Manager.ChangePage(PageTypes.Homepage);
        Game.Step();
    }

    /// <summary>Answers the pending inventory query of a truck with these items.</summary>
    public void AnswerInventory(string characterId, params string[] items) =>
        Backend.Pending(nameof(IGameBackend.GetCharacterInventory))!.Succeed(new GetCharacterInventoryResult
        {
            CharacterId = characterId, Inventory = items.Select(i => Item(i)).ToList(),
        });

    /// <summary>Opens the page with the default truck owning <paramref name="items"/>.</summary>
    public void OpenOwned(params string[] items)
    {
        Open();
        AnswerInventory("c1", items);
    }

    /// <summary>On the default truck owning nothing: opens list <paramref name="list"/>, previews part <paramref name="k"/> of it, presses buy and says yes.</summary>
    public void BuyPart(int list, TruckAccessoriesTables.AccessoryType group, int k)
    {
        OpenOwned();
        Page.NavigateScrolls(list);
        Page.OnPressedPreview(group, k);
        Page.OnPressedPurchaseAddon();
        Shell.Press1();
    }

    public TruckAccessory ShownAccessory => TruckSimAddon.Instance!.GetChassis.GameObject.GetComponentInChildren<TruckAccessory>(includeInactive: true)!;

    public bool IsShown(string path) => Game.Ui.Find($"{PagePath}/{path}").ActiveInHierarchy;

    public string Text(string path) => Game.Ui.TextOf($"{PagePath}/{path}");

    public int Calls(string operation) => Backend.All(operation).Count;

    public void Dispose() => Client.Dispose();
}
