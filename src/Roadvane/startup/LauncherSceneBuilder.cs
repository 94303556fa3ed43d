using System.Numerics;
using Roadvane.Engine;
using Roadvane.Services;
using UtilityScript;

namespace Roadvane.Startup;

/// <summary>
/// The start-up scene: a start screen (title, what the launcher is doing with animated dots, the
/// version label) and the launcher's object with <see cref="Authentication"/> and <see cref="Launcher"/>,
/// both given the run's services.
/// </summary>
public sealed class LauncherSceneBuilder(GameServices services) : ISceneBuilder
{
    public static readonly Color Backdrop = Color.FromHex("#1B2430");
    public static readonly Color Accent = Color.FromHex("#F2A541");

    public IEnumerable<float> Build(Scene scene)
    {
        AppServices.CreateAll(scene, services);

        var camera = scene.CreateRoot("Main Camera").At(new Vector3(0, 2, -6)).AddComponent<Camera>();
        camera.Background = Backdrop;
        camera.Transform.LookAt(Vector3.Zero);
        scene.CreateRoot("Sun").Rotated(new Vector3(50, 30, 0)).AddComponent<Light>();
        var logo = scene.CreateRoot("Logo").At(new Vector3(0, -1.2f, 0)).AddComponent<MeshRenderer>();
        logo.Size = new Vector3(2.4f, 0.12f, 0.12f);
        logo.Color = Accent;

        var canvas = Ui.Canvas(scene, "Canvas");
        Ui.Panel(canvas, "Img Background", UiLayout.Fill, Backdrop);
        Ui.Text(canvas, "Tx Title", "Roadvane", UiLayout.Center(800, 120, 0, 60), 84, TextAlign.MiddleCenter, Accent).Bold = true;
        var status = Ui.Text(canvas, "Tx Status", "", UiLayout.Center(800, 48, 0, -60), 30, TextAlign.MiddleCenter, Color.White);
        var version = Ui.Text(canvas, "Tx Version", "", UiLayout.At(UiAnchor.BottomRight, -20, 16, 240, 32), 20, TextAlign.MiddleRight,
            new Color(1, 1, 1, 0.6f));
        version.GameObject.AddComponent<Versioning>();
        yield return 0.5f;

        var go = scene.CreateRoot("Launcher");
        // Handed over before the components are added: in a running scene their set-up runs at once.
        go.AddComponent(new Authentication { services = services });
        var launcher = go.AddComponent(new Launcher { services = services });
        status.GameObject.AddComponent(new LauncherStatusText { services = services, launcher = launcher });
        yield return 1f;
    }
}
