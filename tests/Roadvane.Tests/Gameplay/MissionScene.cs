using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.Gameplay;
using Roadvane.Platform;
using Roadvane.Services;
using Roadvane.Startup;
using Roadvane.Truck;

namespace Roadvane.Tests.Gameplay;

/// <summary>
/// The real "ShipmentState" scene built by <see cref="ShipmentStateSceneBuilder"/> in a client test game
/// with a scripted backend: a signed-in player (unless told otherwise) who has seen the tutorial (unless
/// told otherwise), on the stored route <c>route</c>, stepped until the mission has set up.
/// </summary>
public sealed class MissionScene : IDisposable
{
    /// <param name="language">
    /// With a language code, the scene runs with the game's own texts, dialogs and ad handler (the app's
    /// services in that language) instead of the recording shell.
    /// </param>
    /// <param name="houseAds">With <paramref name="language"/>: the game's own ads, so the banner shows over the driving screen.</param>
    public MissionScene(int route = 0, bool signedIn = true, bool tutorialSeen = true, bool waitForSetUp = true, int? language = null, bool houseAds = false)
    {
        Client = new ClientTestGame();
        Backend.IsSignedIn = signedIn;
        GameAnalytics.Initialize(Backend);
        if (language is { } code)
        {
            Host.Preferences.SetInt(UtilityScript.Storage.Keys.Language, code);
            var platform = houseAds
                ? new ClientPlatform
                {
                    Backend = Database.Backend,
                    Connectivity = new FakeConnectivityProbe(),
                    PlatformAccount = new FakePlatformAccount(),
                    Device = new FixedDeviceIdentity(),
                    Ads = Roadvane.Ads.HouseAdNetwork.Create(Host.Scenes.Persistent, new Roadvane.Ads.HouseAdSettings(),
                        Roadvane.Ads.HouseAdCreatives.From(Roadvane.Content.GameContent.Shipped())),
                }
                : null;
            Services = Client.Services(new AppGameShell(Host), platform);
            AppServices.CreateAll(Host.Scenes.Persistent, Services);
        }
        else Services = Client.Services(Shell);
        Services.Settings.Route.Value = route;
        if (tutorialSeen) Services.Settings.GameTut.Value = true;
        Host.Scenes.Register("ShipmentState", new ShipmentStateSceneBuilder(Services));
        Host.Scenes.Load("ShipmentState");
        Game.Step();
        if (waitForSetUp) Game.StepUntil(() => Controller is { IsSetUp: true }, maxFrames: 20);
    }

    public ClientTestGame Client { get; }
    public FakeGameShell Shell { get; } = new();
    public GameServices Services { get; }
    public Roadvane.TestKit.TestGame Game => Client.Game;
    public GameHost Host => Client.Host;
    public FakeGameBackend Backend => Client.Backend;

    public GamePlayController Controller => GamePlayController.Instance!;
    public UIDashboardDisplay Dashboard => Host.Scenes.Active.FindFirst<UIDashboardDisplay>()!;
    public VehicleController Truck => VehicleSceneManager.Instance!.ActivePlayerVehicle!;
    public UtilityScripts.EventManager<GameSceneEvent> Bus => Controller.gameEvents!;
    public bool Paused => Host.Time.TimeScale == 0f;

    /// <summary>Clicks a widget below the mission's panels, e.g. "Fuel Dialog/Btn Purchase".</summary>
    public bool Click(string path) => Game.Ui.Click("Mission Panels/" + path);

    public GameObject? Panel(string path) => Host.Scenes.Active.Find("Mission Panels/" + path);

    /// <summary>Answers the last purchase request: success, or the backend's error code.</summary>
    public void AnswerPurchase(int code = 0)
    {
        var call = Backend.Pending(nameof(IGameBackend.PurchaseItem)) ?? throw new InvalidOperationException("no purchase is waiting");
        if (code == 0) call.Succeed(new PurchaseItemResult());
        else call.Fail(code);
    }

    public void AnswerAddMoney(bool ok, int failure = 1000)
    {
        var call = Backend.Pending(nameof(IGameBackend.AddUserVirtualCurrency)) ?? throw new InvalidOperationException("no payment is waiting");
        if (ok) call.Succeed(new ModifyCurrencyResult { VirtualCurrency = "VC", Balance = 1000 });
        else call.Fail(failure, "payment refused");
    }

    public void Dispose() => Client.Dispose();
}
