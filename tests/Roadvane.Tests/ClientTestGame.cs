using Roadvane.Content;
using Roadvane.Engine;
using Roadvane.Platform;
using Roadvane.Services;
using Roadvane.Startup;
using Roadvane.TestKit;
using UtilityScript;
using UtilityScripts;

namespace Roadvane.Tests;

/// <summary>
/// A test game with the client's static state fresh: an empty player data store, no analytics, no
/// installed platform, and (unless a test says otherwise) a scripted backend behind <see cref="Database"/>.
/// </summary>
public sealed class ClientTestGame : IDisposable
{
    public ClientTestGame(IGameBackend? backend = null, string? preferencesPath = null)
    {
        ResetStatics();
        Game = new TestGame(preferencesPath);
        Fake = backend as FakeGameBackend ?? (backend == null ? new FakeGameBackend() : null);
        Database.Backend = backend ?? Fake!;
    }

    public TestGame Game { get; }
    public FakeGameBackend? Fake { get; }
    public FakeGameBackend Backend => Fake ?? throw new InvalidOperationException("this game talks to a real backend");
    public GameHost Host => Game.Host;

    /// <summary>
    /// The services a scene of this game hands its components: <paramref name="shell"/> (a recording fake
    /// unless given), <paramref name="platform"/> (offline with this game's backend unless given), the
    /// shipped content unless other is given, and the settings of this game's preferences.
    /// </summary>
    public GameServices Services(IGameShell? shell = null, ClientPlatform? platform = null, GameContent? content = null) => new(
        shell ?? new FakeGameShell(),
        platform ?? new ClientPlatform
        {
            Backend = Database.Backend,
            Connectivity = new FakeConnectivityProbe(),
            PlatformAccount = new FakePlatformAccount(),
            Device = new FixedDeviceIdentity(),
        },
        content ?? GameContent.Shipped(),
        StoredSettings.Of(Host.Preferences));

    private static void ResetStatics()
    {
        Database.Reset();
        GameAnalytics.Reset();
        ClientPlatform.Uninstall();
        Launcher.bAnalyticsInitialized = false;
        SingletonSlots.ResetAll();
    }

    public void Dispose()
    {
        try { Game.Dispose(); }
        finally { ResetStatics(); }
    }
}
