using System.Collections;
using System.Numerics;
using Roadvane.Engine;

namespace UtilityScript;

/// <summary>
/// Stand-in for the start-up scene until the real launcher exists: a dark backdrop that moves on
/// to "Menu" after a moment.
/// </summary>
public sealed class LauncherSceneBuilder : ISceneBuilder
{
    public const float SecondsBeforeMenu = 1f;

    public IEnumerable<float> Build(Scene scene)
    {
        var camera = scene.CreateRoot("Main Camera").At(new Vector3(0, 2, -6)).AddComponent<Camera>();
        camera.Background = Color.FromHex("#1B2430");
        camera.Transform.LookAt(Vector3.Zero);
        scene.CreateRoot("Sun").Rotated(new Vector3(50, 30, 0)).AddComponent<Light>();
        var logo = scene.CreateRoot("Logo").AddComponent<MeshRenderer>();
        logo.Size = new Vector3(2, 0.4f, 0.4f);
        logo.Color = Color.FromHex("#F2A541");
        scene.CreateRoot("Launcher").AddComponent<LauncherPlaceholder>();
        yield return 1f;
    }
}

/// <summary>Loads "Menu" once <see cref="LauncherSceneBuilder.SecondsBeforeMenu"/> have passed.</summary>
public sealed class LauncherPlaceholder : Component
{
    protected override void Start() => StartRoutine(MoveOn());

    private IEnumerator MoveOn()
    {
        yield return new WaitForRealSeconds(LauncherSceneBuilder.SecondsBeforeMenu);
        Host.Scenes.LoadAsync("Menu");
    }
}
