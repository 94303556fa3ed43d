using Roadvane.Engine;
using Roadvane.Services;
using Roadvane.Truck;

namespace Roadvane.Gameplay;

/// <summary>
/// The first mission's tutorial over the driving screen: the steps (pedals, steering, camera, timer,
/// pause), the darkening overlay with its cut-out and the pointing arrow. A player who has seen it
/// gets nothing (the tutorial removes itself).
/// </summary>
public static class TutorialBuilder
{
    public static void Build(Scene scene, GameServices services, PlayerRig rig, UIDashboardDisplay dashboard)
    {
        if (services.Settings.GameTut.IsStored) return;
        var canvas = Ui.Canvas(scene, "Tutorial Canvas", sortOrder: 30);

        var templates = Ui.Rect(canvas, "Templates", UiLayout.Fill);
        var mask = Ui.Image(templates, "Mask", UiLayout.Fill, color: new Color(0f, 0f, 0f, 0.6f));
        mask.GameObject.AddComponent<UiCutout>();
        // An arrow pointing right (the tutorial mirrors it to point left): a clear image the size of the
        // arrow, a shaft and a head made of a square turned by 45 degrees.
        var amber = Color.FromHex("#FFB400");
        var arrow = Ui.Image(templates, "Arrow", UiLayout.Center(80, 48), color: new Color(1, 1, 1, 0));
        arrow.RaycastTarget = false;
        Ui.Image(arrow, "Shaft", UiLayout.At(UiAnchor.Left, 0, 0, 56, 16), color: amber).RaycastTarget = false;
        var head = Ui.Image(arrow, "Head", UiLayout.At(UiAnchor.Right, -10, 0, 34, 34), color: amber);
        head.RaycastTarget = false;
        head.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, MathF.PI / 4);
        templates.GameObject.SetActive(false);

        var driving = rig.DrivingCanvas;
        var steering = services.Settings.ControlSettings.Value switch
        {
            0 => rig.Controls.btnLeft?.GetComponent<UiRect>(),
            2 => rig.Controls.wheelRect,
            _ => null,   // tilting has no control on the screen
        };
        (UiRect? Rect, string Id)[] steps =
        {
            (rig.Controls.btnThrottle?.GetComponent<UiRect>(), "tut_gas"),
            (rig.Controls.btnBrake?.GetComponent<UiRect>(), "tut_brake"),
            (steering, "tut_steer"),
            (driving.Find("Top Buttons/Btn Camera")?.GetComponent<UiRect>(), "tut_camera"),
            (dashboard.imgTimer?.RectTransform, "tut_timer"),
            (dashboard.btnPause?.GetComponent<UiRect>(), "tut_settings"),
        };
        var tutorial = new QuickTutorial { services = services, maskObject = mask.GameObject, arrowTemplate = arrow };
        foreach (var (rect, id) in steps)
            if (rect != null) tutorial.tutPieces.Add(new QuickTutorial.TutPiece { rect = rect, locId = id });
        canvas.GameObject.AddComponent(tutorial);
    }
}
