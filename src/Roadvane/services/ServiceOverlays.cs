using Roadvane.Engine;
using UtilityScripts;

namespace Roadvane.Services;

/// <summary>
/// Builds the app-wide overlays in code: the loading screen, the busy overlay and the message dialog, each
/// on its own root canvas above every scene, with the widget names their components look up. The first
/// scene calls <see cref="CreateAll"/>; the overlays then survive every scene change.
/// </summary>
public static class ServiceOverlays
{
    public const int SceneControllerSortOrder = 900;
    public const int ProcessingSortOrder = 1000;
    public const int NotificationSortOrder = 1100;

    private static readonly Color Backdrop = new(0, 0, 0, 0.6f);
    private static readonly Color Accent = new(1f, 0.76f, 0.1f);

    public static void CreateAll(Scene scene)
    {
        CreateSceneController(scene);
        CreateProcessing(scene);
        CreateNotification(scene);
    }

    /// <summary>"Loading" (with "Img Splash", "Tx Hint", "Bar/Img Bar", "Tx Loading") and "Fade", both hidden.</summary>
    public static SceneController CreateSceneController(Scene scene)
    {
        var canvas = Ui.Canvas(scene, nameof(SceneController), SceneControllerSortOrder);
        var loading = Ui.Panel(canvas, "Loading", UiLayout.Fill, Color.Black);
        Ui.Image(loading, "Img Splash", UiLayout.Fill, null, Color.FromHex("#1B2430"));
        Ui.Text(loading, "Tx Hint", "", UiLayout.BottomStrip(80, 110, 120, 120), 28, TextAlign.MiddleCenter, Color.White);
        var bar = Ui.Image(loading, "Bar", UiLayout.BottomStrip(14, 80, 240, 240), null, new Color(1, 1, 1, 0.25f));
        var fill = Ui.Image(bar, "Img Bar", UiLayout.Fill, null, Accent);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        Ui.Text(loading, "Tx Loading", "LOADING", UiLayout.At(UiAnchor.BottomLeft, 240, 24, 300, 44), 28, TextAlign.MiddleLeft, Color.White);
        var fade = Ui.Image(canvas, "Fade", UiLayout.Fill, null, Color.Black);
        loading.GameObject.SetActive(false);
        fade.GameObject.SetActive(false);
        return canvas.GameObject.AddComponent<SceneController>();
    }

    /// <summary>"Process Canvas" (a screen-covering layer that catches the pointer) with the spinning "Indicator", hidden.</summary>
    public static Processing CreateProcessing(Scene scene)
    {
        var canvas = Ui.Canvas(scene, nameof(Processing), ProcessingSortOrder);
        var layer = Ui.Panel(canvas, "Process Canvas", UiLayout.Fill, Backdrop);
        var indicator = Ui.Image(layer, "Indicator", UiLayout.Center(96, 96), null, Accent);
        indicator.RaycastTarget = false;
        Ui.Image(indicator, "Notch", UiLayout.At(UiAnchor.Top, 0, -8, 16, 28), null, Color.White).RaycastTarget = false;
        layer.GameObject.SetActive(false);
        return canvas.GameObject.AddComponent<Processing>();
    }

    /// <summary>"Dialog" (the first child) with "Window", "Tx Title", "Tx Msg", "Btn Yes", "Btn No", "Btn Ok", hidden.</summary>
    public static InGameNotification CreateNotification(Scene scene)
    {
        var canvas = Ui.Canvas(scene, nameof(InGameNotification), NotificationSortOrder);
        var dialog = Ui.Panel(canvas, "Dialog", UiLayout.Fill, Backdrop);
        Ui.Image(dialog, "Window", UiLayout.Center(760, 420), null, Color.White);
        var title = Ui.Text(dialog, "Tx Title", "Roadvane", UiLayout.Center(700, 60, 0, 160), 34);
        title.Bold = true;
        LocText.Attach(title, "dialog_title");
        Ui.Text(dialog, "Tx Msg", "", UiLayout.Center(680, 200, 0, 20), 28).WordWrap = true;
        Label(Ui.Button(dialog, "Btn Yes", "Yes", UiLayout.Center(200, 72, -130, -140), null, Accent, 32), "yes");
        Label(Ui.Button(dialog, "Btn No", "No", UiLayout.Center(200, 72, 130, -140), null, new Color(0.85f, 0.85f, 0.85f), 32), "no");
        Label(Ui.Button(dialog, "Btn Ok", "OK", UiLayout.Center(240, 72, 0, -140), null, Accent, 32), "ok");
        dialog.GameObject.SetActive(false);
        return canvas.GameObject.AddComponent<InGameNotification>();
    }

    private static void Label(UiButton button, string id) => LocText.Attach(PlaySFX.Click(button).GameObject.FindRequired("Text").GetComponent<UiText>()!, id);

}
