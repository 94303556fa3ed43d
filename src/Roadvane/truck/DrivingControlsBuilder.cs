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

    /// <summary>The mirror's frame on the screen, canvas units (the picture inside is 10 smaller each way).</summary>
    public const float MirrorFrameWidth = 330f, MirrorFrameHeight = 130f;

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
        var built = new UiButton[topButtons.Length];
        for (int i = 0; i < topButtons.Length; i++)
        {
            built[i] = PlaySFX.Click(Ui.Button(top, topButtons[i].Name, "", UiLayout.At(UiAnchor.TopRight, -12 - (topButtons.Length - 1 - i) * 132, 0, 120, 52), topButtons[i].Press, ButtonColor, 22));
            var label = built[i].GetComponentInChildren<UiText>(includeInactive: true)!;
            label.Color = Color.White;
            LocText.Attach(label, topButtons[i].Label);
        }

        // The rear-view mirror's picture hangs below the buttons, top centre, and moves down with them under a banner.
        var frame = Ui.Panel(top, "Img Mirror", UiLayout.At(UiAnchor.Top, 0, -70, MirrorFrameWidth, MirrorFrameHeight), new Color(0.06f, 0.07f, 0.09f, 0.95f));
        frame.CornerRadius = 10f;
        frame.RaycastTarget = false;
        var picture = Ui.Image(frame, "Picture", UiLayout.Stretch(5, 5, 5, 5), color: Color.White);
        picture.Sprite = RearViewMirror.PictureId;
        picture.RaycastTarget = false;

        var controls = canvas.GameObject.AddComponent<DrivingControls>();
        controls.mapper = mapper;
        controls.goMirrorPicture = frame.GameObject;
        controls.btnMirror = built[1];
        controls.btnLights = built[4];
        // Pedals and steering buttons stay clear of the instruments in the bottom centre down to 4:3.
        controls.btnBrake = Pedal(canvas, "Btn Brake", UiLayout.At(UiAnchor.BottomRight, -146, 24, 110, 150), PedalRed, textId: "ctl_brake");
        controls.btnThrottle = Pedal(canvas, "Btn Throttle", UiLayout.At(UiAnchor.BottomRight, -24, 24, 110, 190), PedalGreen, textId: "ctl_gas");

        var buttons = Ui.Rect(canvas, "Buttons", UiLayout.Fill);
        controls.goButtons = buttons.GameObject;
        controls.btnLeft = Pedal(buttons, "Btn Left", UiLayout.At(UiAnchor.BottomLeft, 24, 24, 110, 130), ButtonColor, glyph: "<");
        controls.btnRight = Pedal(buttons, "Btn Right", UiLayout.At(UiAnchor.BottomLeft, 146, 24, 110, 130), ButtonColor, glyph: ">");

        var tilt = Ui.Rect(canvas, "Gyro", UiLayout.Fill);
        controls.goTilt = tilt.GameObject;
        // Above the instruments' row, which it would otherwise run into.
        LocText.Attach(Ui.Text(tilt, "Tx Hint", "", UiLayout.At(UiAnchor.BottomLeft, 24, 150, 600, 40), 20, TextAlign.MiddleLeft, Color.White), "ctl_tilt_hint");

        var wheelGroup = Ui.Rect(canvas, "Steering Wheel", UiLayout.Fill);
        controls.goWheel = wheelGroup.GameObject;
        // Pivot in the middle so the drawn wheel turns about its centre.
        var wheelLayout = new UiLayout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(24 + 110, 24 + 110), new Vector2(220, 220));
        // A steering wheel: rim, dark centre, three spokes to the hub and a mark at the top, all round so it reads as a wheel at any angle.
        var wheel = Ui.Image(wheelGroup, "Img Wheel", wheelLayout, color: new Color(0.22f, 0.23f, 0.26f, 0.9f));
        wheel.CornerRadius = 110f;
        // The mark turns about the wheel's centre like the spokes; the centre disc leaves only its end on the rim showing.
        var mark = Ui.Image(wheel, "Top Mark", UiLayout.Center(18, 108), color: new Color(1f, 0.7f, 0.1f, 0.95f));
        mark.RectTransform.Pivot = new Vector2(0.5f, 0f);
        mark.CornerRadius = 4f;
        mark.RaycastTarget = false;
        var centre = Ui.Image(wheel, "Centre", UiLayout.Center(172, 172), color: new Color(0.06f, 0.06f, 0.08f, 0.85f));
        centre.CornerRadius = 86f;
        centre.RaycastTarget = false;
        foreach (var (name, angle) in new[] { ("Spoke L", 90f), ("Spoke R", -90f), ("Spoke Down", 180f) })
        {
            var spoke = Ui.Image(wheel, name, UiLayout.Center(24, 90), color: new Color(0.62f, 0.63f, 0.67f, 0.95f));
            spoke.RectTransform.Pivot = new Vector2(0.5f, 0f);
            spoke.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathUtil.Deg2Rad);
            spoke.CornerRadius = 6f;
            spoke.RaycastTarget = false;
        }
        var hub = Ui.Image(wheel, "Hub", UiLayout.Center(56, 56), color: new Color(0.35f, 0.36f, 0.4f, 1f));
        hub.CornerRadius = 28f;
        hub.RaycastTarget = false;
        controls.wheelRect = wheel.RectTransform;

        // The red flash of a knock, in bands round the edges, over the controls and taking no presses.
        var flash = Ui.Rect(canvas, "Impact Flash", UiLayout.Fill);
        var edges = new[]
        {
            Ui.Image(flash, "Top", UiLayout.TopStrip(40), color: ImpactFlash.FlashColor),
            Ui.Image(flash, "Bottom", UiLayout.BottomStrip(40), color: ImpactFlash.FlashColor),
            Ui.Image(flash, "Left", UiLayout.LeftStrip(40), color: ImpactFlash.FlashColor),
            Ui.Image(flash, "Right", UiLayout.RightStrip(40), color: ImpactFlash.FlashColor),
        };
        foreach (var e in edges) e.RaycastTarget = false;
        flash.GameObject.AddComponent(new ImpactFlash { edges = edges, vehicle = mapper.Vehicle });
        return (canvas.GameObject, controls);
    }

    /// <summary>A pedal or steering button labelled with the text <paramref name="textId"/>, or with the sign <paramref name="glyph"/>.</summary>
    private static UiButton Pedal(UiParent parent, string name, UiLayout layout, Color color, string? textId = null, string? glyph = null)
    {
        var b = Ui.Button(parent, name, glyph ?? "", layout, null, color, 26);
        var text = b.GetComponentInChildren<UiText>(includeInactive: true)!;
        text.Color = Color.White;
        if (textId != null) LocText.Attach(text, textId);
        ((UiImage)b.TargetGraphic!).CornerRadius = 16f;
        // A held pedal darkens clearly, so the player sees it is down.
        b.Colors = UiColorBlock.Default with { Pressed = new Color(0.5f, 0.5f, 0.5f) };
        return b;
    }
}
