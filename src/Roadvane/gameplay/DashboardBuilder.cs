/*
 * Creates the mission's on-screen widgets in one pass and stores references to them in a
 * UIDashboardDisplay, which runs them afterwards. Build takes the rig's driving canvas and adds
 * the timer, destination, instruments, parking countdown and guide picture, then calls BuildPanels
 * for the dialogs on a second canvas. The small helpers at the end give the dialogs, buttons,
 * readings and lamps a shared look and attach the localised texts. The display joins the scene
 * only after its widget fields are filled, so new widgets must be assigned before that last step.
 * Positions are fixed numbers that depend on one another, so resizing one widget usually means
 * moving its neighbours.
 */
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.Services;
using Roadvane.Truck;
using UtilityScripts;

namespace Roadvane.Gameplay;

/// <summary>
/// Builds the mission's driving screen on the rig's driving canvas ("Dashboard" with the timer, the
/// destination, the instruments, the parking panel and the guide picture) and, on a canvas of their
/// own above it, the out-of dialogs, the delivery-completed panel and the pause panel.
/// </summary>
public static class DashboardBuilder
{
    /// <summary>
    /// The alpha differs on purpose of use: 0.8 leaves the road visible behind the driving panels,
    /// while 0.96 makes a dialog nearly opaque so its text stays readable over the scene.
    /// </summary>
    private static readonly Color PanelColor = new(0.05f, 0.06f, 0.08f, 0.8f);
    private static readonly Color DialogColor = new(0.09f, 0.11f, 0.14f, 0.96f);
    /// <summary>
    /// Marks the main action of a panel, not only purchases: the collect and continue buttons use
    /// it too.
    /// </summary>
    private static readonly Color BuyColor = new(0.15f, 0.5f, 0.25f, 1f);
    private static readonly Color VideoColor = new(0.2f, 0.35f, 0.65f, 1f);
    private static readonly Color NeutralColor = new(0.28f, 0.3f, 0.34f, 1f);
    private static readonly Color Amber = Color.FromHex("#FFB400");

    /// <summary>The guide picture's widgets, handed to every parking sensor.</summary>
    public sealed record Guide(GameObject Canvas, UiRect ParkRect, UiRect VehicleRect, UiImage Image);

    /// <summary>
    /// Expects the rig's driving canvas and truck to exist already. The returned display is
    /// attached to the dashboard object, and the returned guide starts hidden, so the caller has to
    /// pass it on to whatever shows it.
    /// </summary>
    public static (UIDashboardDisplay Display, Guide Guide) Build(Scene scene, PlayerRig rig, GameServices services)
    {
        var driving = rig.DrivingCanvas;
        // Reuses a group already on the canvas, so the whole driving canvas is governed by one
        // group. The dashboard gets a second group of its own below, which lets the display treat
        // the instruments separately from the canvas as a whole.
        var controlsGroup = driving.GetComponent<CanvasGroup>() ?? driving.AddComponent<CanvasGroup>();
        var dashboard = Ui.Rect(driving, "Dashboard", UiLayout.Fill);
        // Moves the dashboard ahead of the children the canvas already has, such as the driving
        // controls, instead of leaving it last in the sibling order.
        dashboard.GameObject.SetAsFirstSibling();
        var dashboardGroup = dashboard.GameObject.AddComponent<CanvasGroup>();
        var inputs = dashboard.GameObject.AddComponent<VehicleDashboardInputs>();
        inputs.Vehicle = rig.Truck;

        // Created detached and filled step by step; it is added to the dashboard object only at
        // the end of Build, so it never sits in the scene with half of its widgets missing.
        var d = new UIDashboardDisplay { services = services, inputs = inputs, cGroupDashboard = dashboardGroup, cGroupControllerButtons = controlsGroup };
        // Looked up by name among the objects already on the driving canvas, so renaming that
        // object has to be matched here.
        d.topButtons = driving.Find("Top Buttons");

        // Timer, destination and pause, top left.
        var timer = Ui.Panel(dashboard, "Img Timer", UiLayout.At(UiAnchor.TopLeft, 12, -12, 200, 64), PanelColor);
        timer.CornerRadius = 12f;
        // The panel only displays, so it is taken out of hit testing and does not catch presses
        // meant for something else. The other display-only panels do the same.
        timer.RaycastTarget = false;
        d.imgTimer = timer;
        var time = Ui.Text(timer, "Tx Timer", "00:00", UiLayout.Stretch(8, 8), 40, TextAlign.MiddleCenter, Color.White);
        time.Bold = true;
        // The pause button and the destination hang below the timer, so they move with it under a banner.
        d.btnPause = Button(timer, "Btn Pause", "pause", UiLayout.At(UiAnchor.TopLeft, 212, 0, 120, 64), NeutralColor, 22);

        // Offsets are relative to the timer, which is 64 high: -74 leaves a gap of 10 below it.
        // The width of 332 ends flush with the pause button, which starts at 212 and is 120 wide.
        var navigation = Ui.Panel(timer, "Img Destination", UiLayout.At(UiAnchor.TopLeft, 0, -74, 332, 76), PanelColor);
        navigation.CornerRadius = 12f;
        navigation.RaycastTarget = false;
        d.goNavigation = navigation.GameObject;
        LocText.Attach(Ui.Text(navigation, "Tx Destination Title", "", UiLayout.At(UiAnchor.TopLeft, 14, -6, 300, 26), 18, TextAlign.MiddleLeft, Amber), "destination");
        d.txCity = Ui.Text(navigation, "Tx City", "", UiLayout.At(UiAnchor.BottomLeft, 14, 6, 300, 40), 30, TextAlign.MiddleLeft, Color.White);
        d.txCity.Bold = true;

        // Instruments, bottom centre between the steering and the pedals.
        var gauges = Ui.Rect(dashboard, "Gauges", UiLayout.At(UiAnchor.Bottom, 0, 16, 560, 120));
        d.gauges = gauges.GameObject;
        var panel = Ui.Panel(gauges, "Img Gauges", UiLayout.Fill, PanelColor);
        panel.CornerRadius = 14f;
        panel.RaycastTarget = false;
        // The readings share one row, placed by left edge and width: 10 to 120, 122 to 222, 224 to
        // 294, 300 to 410 and 416 to 526, inside a panel 560 wide. Widening one means shifting
        // those to its right. The texts here are only starting values.
        d.KMHLabel = Value(panel, "Tx Speed", "0\nKMH", 10, 110, 30);
        d.RPMLabel = Value(panel, "Tx Rpm", "0", 122, 100, 26);
        Caption(panel, "Tx Rpm Caption", "rpm", 122, 100);
        d.GearLabel = Value(panel, "Tx Gear", "N", 224, 70, 44);
        d.txFuelPercentage = Value(panel, "Tx Fuel", "%100", 300, 110, 28);
        Caption(panel, "Tx Fuel Caption", "fuel", 300, 110);
        // Shares the left end of the fuel reading's column, which starts at 300, instead of taking
        // a slot in the lamp row above.
        d.fuelIndicator = Lamp(panel, "Img Fuel", 304, -40);
        d.DamageLabel = Value(panel, "Tx Health", "%100", 416, 110, 28);
        Caption(panel, "Tx Health Caption", "health", 416, 110);
        var lamps = Ui.Rect(panel, "Lamps", UiLayout.TopStrip(26, 6));
        d.leftIndicator = LampLabel(lamps, "Img Left", null, 0, "←");
        d.ABS = LampLabel(lamps, "Img ABS", "lamp_abs", 1);
        d.ESP = LampLabel(lamps, "Img ESP", "lamp_esp", 2);
        d.Park = LampLabel(lamps, "Img Park", "lamp_park", 3);
        d.heatIndicator = LampLabel(lamps, "Img Heat", "lamp_heat", 4);
        d.rpmIndicator = LampLabel(lamps, "Img Rpm", "lamp_rpm", 5);
        d.rightIndicator = LampLabel(lamps, "Img Right", null, 6, "→");
        d.recordingLabel = Ui.Text(dashboard, "Tx Recording", "", UiLayout.At(UiAnchor.Top, 0, -84, 200, 30), 22);
        d.recordingLabel.GameObject.SetActive(false);

        // Parking countdown, top centre below the mirror's picture (below the top strip's 12 + 64 and the mirror's frame), moving down with them under a banner.
        var parking = Ui.Panel(dashboard, "Img Parking", UiLayout.At(UiAnchor.Top, 0, -12 - 70 - DrivingControlsBuilder.MirrorFrameHeight - 8, 240, 120), PanelColor);
        parking.GameObject.AddComponent(new Roadvane.Ads.BannerInset { side = Roadvane.Platform.BannerPosition.Top });
        parking.CornerRadius = 14f;
        parking.RaycastTarget = false;
        LocText.Attach(Ui.Text(parking, "Tx Parking Title", "", UiLayout.At(UiAnchor.Top, 0, -8, 220, 30), 22, TextAlign.MiddleCenter, Amber), "parking");
        d.txParking = Ui.Text(parking, "Tx Parking", "3", UiLayout.At(UiAnchor.Bottom, 0, 6, 220, 74), 60, TextAlign.MiddleCenter, Color.White);
        d.txParking.Bold = true;
        d.txParking.GameObject.AddComponent(new QuickTweener { type = QuickTweener.TweenType.HearthBeat, duration = 0.5f, multiplier = 1.15f });
        d.goParking = parking.GameObject;
        parking.GameObject.SetActive(false);

        // The top-down guide picture of box and rig, right side.
        var guide = Ui.Panel(dashboard, "Img Park Guide", UiLayout.At(UiAnchor.Right, -12, 40, 200, 240), PanelColor);
        guide.RaycastTarget = false;
        // The box is created before the rig's marker and is translucent, so the marker added after
        // it stays visible where the two overlap.
        var park = Ui.Image(guide, "Park Rect", UiLayout.Center(48, 192), color: new Color(0.2f, 0.85f, 0.35f, 0.45f));
        park.RaycastTarget = false;
        var vehicle = Ui.Image(guide, "Vehicle Rect", UiLayout.Center(20, 60), color: Amber);
        vehicle.RaycastTarget = false;
        guide.GameObject.SetActive(false);

        BuildPanels(scene, d);
        dashboard.GameObject.AddComponent(d);
        // The guide's Canvas is the guide panel's own object, not a UI canvas; switching it on or
        // off shows or hides both rectangles together.
        return (d, new Guide(guide.GameObject, park.RectTransform, vehicle.RectTransform, park));
    }

    /// <summary>The dialogs of the mission's end conditions, the completed panel and the pause panel, above the driving screen.</summary>
    private static void BuildPanels(Scene scene, UIDashboardDisplay d)
    {
        // A separate canvas with its own sort order keeps the dialogs independent of the
        // dashboard's canvas groups. The three rows below have centres 170 apart (206, 36, -134),
        // which leaves 10 between dialogs 160 high.
        var canvas = Ui.Canvas(scene, "Mission Panels", sortOrder: 20);
        (d.goFuelDialog, d.btnPurchaseFuel, d.btnWatchAdsFuel) = Outcome(canvas, "Fuel Dialog", 206, "fuel_out_title", "fuel_out_text", "refuel", d);
        (d.goTimeDialog, d.btnPurchaseTime, d.btnWatchAdsTime) = Outcome(canvas, "Time Dialog", 36, "time_out_title", "time_out_text", "add_time", d);
        (d.goRepairDialog, d.btnPurchaseRepair, d.btnWatchAdsRepair) = Outcome(canvas, "Repair Dialog", -134, "health_out_title", "health_out_text", "repair", d);

        var done = Dialog(canvas, "Delivery Completed", UiLayout.Center(640, 360));
        Title(done, "delivery_completed", -20);
        d.txEarnedMoney = Ui.Text(done, "Tx Earned", "", UiLayout.At(UiAnchor.Top, 0, -92, 600, 50), 34, TextAlign.MiddleCenter, Amber);
        d.txEarnedMoney.Bold = true;
        d.txNextLevel = Ui.Text(done, "Tx Next Level", "", UiLayout.At(UiAnchor.Top, 0, -150, 600, 60), 24, TextAlign.MiddleCenter, Color.White);
        // The two buttons are 270 wide and centred 150 either side of the middle, which leaves 30
        // between them and 35 to each edge of the 640 wide panel.
        d.btnCollectPayment = Button(done, "Btn Collect", "collect", UiLayout.At(UiAnchor.Bottom, -150, 28, 270, 72), BuyColor, 28);
        d.btnWatchAdsPayment = Button(done, "Btn Collect Double", "collect_double", UiLayout.At(UiAnchor.Bottom, 150, 28, 270, 72), VideoColor, 28);
        d.goDeliveryCompleted = done.GameObject;

        // Holds four buttons 64 high at a step of 84, the first at -100 and the last ending at
        // 416, which leaves 48 at the bottom. A fifth button needs a height of 548 to keep that
        // margin.
        var pause = Dialog(canvas, "Pause", UiLayout.Center(420, 464));
        Title(pause, "paused", -20);
        d.btnContinue = Button(pause, "Btn Continue", "continue", UiLayout.At(UiAnchor.Top, 0, -100, 340, 64), BuyColor, 26);
        d.btnRestart = Button(pause, "Btn Restart", "restart", UiLayout.At(UiAnchor.Top, 0, -184, 340, 64), NeutralColor, 26);
        // Not stored on the display: its name is the constant owned by MissionSettingsBuilder, so
        // the button can be found through that. It is created before that builder is called with
        // the pause panel below.
        Button(pause, MissionSettingsBuilder.OpenPath, "title_settings", UiLayout.At(UiAnchor.Top, 0, -268, 340, 64), NeutralColor, 26);
        // Joins the menu buttons that the three out-of dialogs added to the same list, so leaving
        // for the menu can be handled in one place.
        d.btnBackBtns.Add(Button(pause, "Btn Menu", "main_menu", UiLayout.At(UiAnchor.Top, 0, -352, 340, 64), NeutralColor, 26));
        d.goPause = pause.GameObject;
        MissionSettingsBuilder.Build(canvas, pause.GameObject, d, d.services);

        // Hidden only once everything is built. A new dialog must be added to this array, or it
        // would be showing when the mission starts.
        foreach (var go in new[] { d.goFuelDialog, d.goTimeDialog, d.goRepairDialog, d.goDeliveryCompleted, d.goPause }) go!.SetActive(false);
    }

    /// <summary>
    /// Builds one out-of dialog and returns its root, purchase button and video button in the order
    /// the caller's tuple assignments expect. The menu button is not returned but added to the
    /// display's shared list.
    /// </summary>
    private static (GameObject, UiButton, UiButton) Outcome(UiParent canvas, string name, float y, string title, string text, string buy, UIDashboardDisplay d)
    {
        // Three can be open at once: each 160 high in its own row, between the banner and the instruments.
        var dialog = Dialog(canvas, name, UiLayout.Center(680, 160, 0, y));
        Ui.Text(dialog, "Tx Title", "", UiLayout.At(UiAnchor.TopLeft, 24, -10, 632, 38), 30, TextAlign.MiddleLeft, Amber).Bold = true;
        // Fetches the title just created, because the chained Bold assignment above keeps no
        // reference to it. The name must be the same in both lines.
        LocText.Attach(dialog.GameObject.Find("Tx Title")!.GetComponent<UiText>()!, title);
        LocText.Attach(Ui.Text(dialog, "Tx Text", "", UiLayout.At(UiAnchor.TopLeft, 24, -50, 632, 34), 22, TextAlign.UpperLeft, Color.White), text);
        // Starts empty and is named by a constant of UIDashboardDisplay, which lets the display
        // find the price label under the dialog's root and fill it in.
        Ui.Text(dialog, UIDashboardDisplay.PricePath, "", UiLayout.At(UiAnchor.TopRight, -24, -10, 180, 38), 28, TextAlign.MiddleRight, Amber).Bold = true;
        // Along the bottom, purchase covers 24 to 224, video 240 to 480 and menu 496 to 656 of the
        // 680 width, with gaps of 16.
        var purchase = Button(dialog, "Btn Purchase", buy, UiLayout.At(UiAnchor.BottomLeft, 24, 14, 200, 54), BuyColor, 24);
        var watch = Button(dialog, "Btn Watch", "watch_video", UiLayout.At(UiAnchor.BottomLeft, 240, 14, 240, 54), VideoColor, 24);
        d.btnBackBtns.Add(Button(dialog, "Btn Menu", "menu", UiLayout.At(UiAnchor.BottomRight, -24, 14, 160, 54), NeutralColor, 24));
        return (dialog.GameObject, purchase, watch);
    }

    private static UiImage Dialog(UiParent canvas, string name, UiLayout layout)
    {
        var dialog = Ui.Panel(canvas, name, layout, DialogColor);
        dialog.CornerRadius = 16f;
        return dialog;
    }

    private static void Title(UiImage panel, string id, float y)
    {
        // Takes the text width from the panel's size, leaving 20 on either side: 600 for the
        // delivery panel, 380 for the pause panel. This relies on a layout of fixed size; in a
        // stretched one the size delta is not the width.
        var title = Ui.Text(panel, "Tx Title", "", UiLayout.At(UiAnchor.Top, 0, y, panel.RectTransform.SizeDelta.X - 40, 50), 34, TextAlign.MiddleCenter, Amber);
        title.Bold = true;
        LocText.Attach(title, id);
    }

    private static UiButton Button(UiParent parent, string name, string textId, UiLayout layout, Color color, float size)
    {
        // Created with empty text, since the localised text is attached to the label below.
        // PlaySFX.Click hands the same button back, so the sound is set up in the same expression.
        var b = PlaySFX.Click(Ui.Button(parent, name, "", layout, null, color, size));
        // Includes inactive objects, so the label is found even if the button is built under a
        // hidden parent.
        var label = b.GetComponentInChildren<UiText>(includeInactive: true)!;
        label.Color = Color.White;
        label.Bold = true;
        LocText.Attach(label, textId);
        ((UiImage)b.TargetGraphic!).CornerRadius = 12f;
        return b;
    }

    private static UiText Value(UiImage panel, string name, string text, float x, float width, float size)
    {
        // Spans 20 to 84 from the bottom of the 120 high panel: the captions fit into the 18 units
        // beneath it, and the top 36 stay free for the lamp row.
        var t = Ui.Text(panel, name, text, UiLayout.At(UiAnchor.BottomLeft, x, 20, width, 64), size, TextAlign.MiddleCenter, Color.White);
        t.Bold = true;
        return t;
    }

    private static void Caption(UiImage panel, string name, string id, float x, float width) =>
        LocText.Attach(Ui.Text(panel, name, "", UiLayout.At(UiAnchor.BottomLeft, x, 2, width, 18), 14, TextAlign.MiddleCenter, new Color(0.7f, 0.72f, 0.75f)), id);

    private static UiImage Lamp(UiImage panel, string name, float x, float y)
    {
        var lamp = Ui.Image(panel, name, UiLayout.At(UiAnchor.TopLeft, x, y, 14, 14), color: Color.White);
        // Half of the 14 unit side, which turns the square into a round lamp.
        lamp.CornerRadius = 7f;
        lamp.RaycastTarget = false;
        return lamp;
    }

    /// <summary>A lamp of the row labelled with its localised name, or with <paramref name="symbol"/> (the indicators' arrows, which a blank lamp lacked).</summary>
    private static UiImage LampLabel(UiRect row, string name, string? textId, int index, string? symbol = null)
    {
        // Slots are 76 apart for lamps 68 wide, a gap of 8. Index 6, the last in use, runs from
        // 470 to 538 and still fits the 560 wide panel; an index of 7 would not.
        var lamp = Ui.Image(row, name, UiLayout.At(UiAnchor.Left, 14 + index * 76, 0, 68, 22), color: Color.White);
        lamp.CornerRadius = 5f;
        lamp.RaycastTarget = false;
        if (textId == null && symbol == null) return lamp;
        // Mid grey reads on a lit (white, yellow, red) lamp and on a dark one alike.
        var label = Ui.Text(lamp, "Text", symbol ?? "", UiLayout.Fill, symbol == null ? 14 : 20, TextAlign.MiddleCenter, new Color(0.5f, 0.5f, 0.52f));
        label.Bold = true;
        // A lamp with a symbol only is left without localisation, so its arrow is the same in
        // every language.
        if (textId != null) LocText.Attach(label, textId);
        return lamp;
    }
}
