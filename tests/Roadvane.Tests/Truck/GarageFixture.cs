using System.Text.Json;
using Roadvane.Engine;
using Roadvane.Platform;
using Roadvane.TestKit;
using Roadvane.Truck;
using static Roadvane.Tests.PlayerRecords;

namespace Roadvane.Tests.Truck;

/// <summary>
/// The menu's showroom with the garage page on a canvas, over a scripted backend: a signed-in player
/// with the shipped catalog, a balance and trucks as given. Dialogs and busy waits go to a recording shell.
/// </summary>
public sealed class GarageFixture : IDisposable
{
    public const string PagePath = "Canvas/Garage";

    private static readonly List<CatalogItem> ShippedCatalog = JsonSerializer.Deserialize<CatalogFile>(
        File.ReadAllText(ContentPaths.Of("catalog", "catalog.json")), new JsonSerializerOptions { PropertyNameCaseInsensitive = true })!.Items;

    private sealed record CatalogFile(List<CatalogItem> Items);

    public ClientTestGame Client { get; } = new();
    public FakeGameShell Shell { get; } = new();
    public Garagepage Page { get; private set; } = null!;
    public int HomeVisits { get; private set; }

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
        var services = Client.Services(Shell);
        Game.LoadScene("Menu", s =>
        {
            var showroom = GarageShowroomBuilder.Build(s, services.Content.Trucks);
            var canvas = Ui.Canvas(s);
            Page = GaragePageBuilder.Build(canvas, services, showroom);
            Page.goHome = () => HomeVisits++;
        });
    }

    /// <summary>Shows the page (its refresh runs) and lets a frame pass.</summary>
    public void Open()
    {
        Page.GameObject.SetActive(true);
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

    public TruckAccessory ShownAccessory => TruckSimAddon.Instance!.GetChassis.GameObject.GetComponentInChildren<TruckAccessory>(includeInactive: true)!;

    public bool IsShown(string path) => Game.Ui.Find($"{PagePath}/{path}").ActiveInHierarchy;

    public string Text(string path) => Game.Ui.TextOf($"{PagePath}/{path}");

    public int Calls(string operation) => Backend.All(operation).Count;

    public void Dispose() => Client.Dispose();
}
