using System.Numerics;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using UtilityScripts;

namespace Roadvane.Truck;

/// <summary>
/// The driving screen's controls: top buttons (camera, mirror, next truck, next trailer, lights) and the
/// on-screen pedals and steering of every kind, with <see cref="DrivingControls"/> showing the chosen one.
/// </summary>
public static class DrivingControlsBuilder
{
    private static readonly Color ButtonColor = new(0.1f, 0.12f, 0.15f, 0.7f);
    private static readonly Color PedalGreen = new(0.15f, 0.55f, 0.25f, 0.8f);
    private static readonly Color PedalRed = new(0.65f, 0.15f, 0.12f, 0.8f);

    public static (GameObject Canvas, DrivingControls Controls) Build(Scene scene, VehicleInputMapper mapper)
    {
        var canvas = Ui.Canvas(scene, "Driving Controls", sortOrder: 10);
        var top = Ui.Rect(canvas, "Top Buttons", UiLayout.TopStrip(64, 12));
        // The mission's banner sits at the top: the buttons move down below it.
        top.GameObject.AddComponent(new Roadvane.Ads.BannerInset { side = Roadvane.Platform.BannerPosition.Top });
        // The kit's dashboard buttons: camera and lights it handles itself, mirror, truck and trailer go to the truck add-on.
        var dashboard = canvas.GameObject.AddComponent<VehicleDashboardButtons>();
        dashboard.Vehicle = mapper.Vehicle;
        (string Name, string Label, Action Press)[] topButtons =
        {
            ("Btn Camera", "ctl_camera", dashboard.PressCamera),
            ("Btn Mirror", "ctl_mirror", dashboard.PressMirror),
            ("Btn Truck", "ctl_truck", dashboard.PressTruck),
            ("Btn Trailer", "ctl_trailer", dashboard.PressTrailer),
            ("Btn Lights", "ctl_lights", dashboard.PressLights),
        };
        for (int i = 0; i < topButtons.Length; i++)
        {
            var label = Ui.Button(top, topButtons[i].Name, "", UiLayout.At(UiAnchor.TopRight, -12 - (topButtons.Length - 1 - i) * 132, 0, 120, 52), topButtons[i].Press, ButtonColor, 22)
                .GetComponentInChildren<UiText>(includeInactive: true)!;
            label.Color = Color.White;
            LocText.Attach(label, topButtons[i].Label);
        }


        var controls = canvas.GameObject.AddComponent<DrivingControls>();
        controls.mapper = mapper;
        controls.btnBrake = Pedal(canvas, "Btn Brake", UiLayout.At(UiAnchor.BottomRight, -170, 24, 130, 150), PedalRed, textId: "ctl_brake");
        controls.btnThrottle = Pedal(canvas, "Btn Throttle", UiLayout.At(UiAnchor.BottomRight, -24, 24, 130, 190), PedalGreen, textId: "ctl_gas");

        var buttons = Ui.Rect(canvas, "Buttons", UiLayout.Fill);
        controls.goButtons = buttons.GameObject;
        controls.btnLeft = Pedal(buttons, "Btn Left", UiLayout.At(UiAnchor.BottomLeft, 24, 24, 130, 130), ButtonColor, glyph: "<");
        controls.btnRight = Pedal(buttons, "Btn Right", UiLayout.At(UiAnchor.BottomLeft, 170, 24, 130, 130), ButtonColor, glyph: ">");

        var tilt = Ui.Rect(canvas, "Gyro", UiLayout.Fill);
        controls.goTilt = tilt.GameObject;
        LocText.Attach(Ui.Text(tilt, "Tx Hint", "", UiLayout.At(UiAnchor.BottomLeft, 24, 24, 600, 40), 20, TextAlign.MiddleLeft, Color.White), "ctl_tilt_hint");

        var wheelGroup = Ui.Rect(canvas, "Steering Wheel", UiLayout.Fill);
        controls.goWheel = wheelGroup.GameObject;
        // Pivot in the middle so the drawn wheel turns about its centre.
        var wheelLayout = new UiLayout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(24 + 110, 24 + 110), new Vector2(220, 220));
        var wheel = Ui.Image(wheelGroup, "Img Wheel", wheelLayout, color: new Color(0.08f, 0.08f, 0.1f, 0.75f));
        wheel.CornerRadius = 110f;
        Ui.Image(wheel, "Spoke", UiLayout.Center(200, 26), color: new Color(0.75f, 0.75f, 0.78f, 0.9f)).RaycastTarget = false;
        Ui.Image(wheel, "Top Mark", UiLayout.At(UiAnchor.Top, 0, -6, 20, 40), color: new Color(1f, 0.7f, 0.1f, 0.9f)).RaycastTarget = false;
        controls.wheelRect = wheel.RectTransform;
        return (canvas.GameObject, controls);
    }

    /// <summary>A pedal or steering button labelled with the text <paramref name="textId"/>, or with the sign <paramref name="glyph"/>.</summary>
    private static UiButton Pedal(UiParent parent, string name, UiLayout layout, Color color, string? textId = null, string? glyph = null)
    {
        var b = Ui.Button(parent, name, glyph ?? "", layout, null, color, 30);
        var text = b.GetComponentInChildren<UiText>(includeInactive: true)!;
        text.Color = Color.White;
        if (textId != null) LocText.Attach(text, textId);
        ((UiImage)b.TargetGraphic!).CornerRadius = 16f;
        // A held pedal darkens clearly, so the player sees it is down.
        b.Colors = UiColorBlock.Default with { Pressed = new Color(0.5f, 0.5f, 0.5f) };
        return b;
    }
}
