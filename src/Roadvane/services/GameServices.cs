using Roadvane.Content;
using Roadvane.Startup;

namespace Roadvane.Services;

/// <summary>
/// What every scene's code may use: the app services, the platform layers, the authored content and the
/// stored settings. <c>GameApp</c> makes one per run and hands it to the scene builders, which set it on
/// the components they make.
/// </summary>
public sealed record GameServices(IGameShell Shell, ClientPlatform Platform, GameContent Content, StoredSettings Settings);
