using System.Collections;
using System.Numerics;
using Roadvane.Engine;
using UtilityScripts;

namespace UtilityScript;

/// <summary>
/// Stand-in for the start-up scene until the real launcher exists: a dark backdrop with the game's
/// name and a filling bar, moving on to "Menu" after a moment.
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
        logo.GameObject.AddComponent<Turntable>().DegreesPerSecond = 40;

        var canvas = Ui.Canvas(scene);
        var title = Ui.Text(canvas, "Tx Title", "ROADVANE", UiLayout.At(UiAnchor.Top, 0, -120, 800, 90), 64, TextAlign.MiddleCenter, Color.White);
        title.Bold = true;
        Ui.Image(canvas, "Img Track", UiLayout.At(UiAnchor.Bottom, 0, 90, 600, 12), color: new Color(1, 1, 1, 0.15f));
        var bar = Ui.Image(canvas, "Img Bar", UiLayout.At(UiAnchor.Bottom, 0, 90, 600, 12), color: Color.FromHex("#F2A541"));
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0;

        var launcher = scene.CreateRoot("Launcher").AddComponent<LauncherPlaceholder>();
        launcher.Bar = bar;
        yield return 1f;
    }
}

/// <summary>Fills the bar and loads "Menu" once <see cref="LauncherSceneBuilder.SecondsBeforeMenu"/> have passed.</summary>
public sealed class LauncherPlaceholder : Component
{
    public UiImage? Bar { get; set; }

    protected override void Start() => StartRoutine(MoveOn());

    private IEnumerator MoveOn()
    {
        for (float t = 0; t < LauncherSceneBuilder.SecondsBeforeMenu; t += Time.UnscaledDeltaTime)
        {
            if (Bar != null) Bar.FillAmount = t / LauncherSceneBuilder.SecondsBeforeMenu;
            yield return null;
        }
        if (Bar != null) Bar.FillAmount = 1;
        SceneController.Instance?.LoadSceneFadeOut("Menu", -1, true);
    }
}
