using Roadvane.Engine;
using Roadvane.Menu;
using UtilityScripts;
using Theme = Roadvane.Menu.MenuTheme;

namespace Roadvane.Truck;

/// <summary>
/// Makes the garage page's widgets below its page object, under the names <see cref="Garagepage"/> finds
/// them by: the header with the menu's back button and the title, the truck card at the left (an open
/// list takes its place, with the part purchase button below it), "Btn Goback" (back to the chosen truck),
/// previous / buy or choose / next along the bottom, the customisation buttons down the right, and the
/// hidden list and list-element templates the page copies. The page has no backdrop: the showroom truck
/// is the picture. Laid out for the page area between the menu's bars (1280 wide, 584 high on the
/// reference canvas).
/// </summary>
public static class GaragePageBuilder
{
    /// <summary>The card behind the texts, a little see-through so the hall shows.</summary>
    private static readonly Color Glass = Theme.Surface.WithAlpha(0.9f);

    public const float Top = 72f;
    public const float CardWidth = 372f;
    public const float RowWidth = 228f;

    /// <summary>The truck card's widgets below "TruckSelection"; an open list takes the card's place.</summary>
    public static readonly string[] CardParts =
        { "Img Card", "Img Brand", "Tx Type", "Tx Series", "Tx Price", "Img Rule", "Tx Power", "Tx TopSpeed", "Tx Weight" };

    public static void Build(UiParent root)
    {
        var page = root.Object;
        var header = Ui.Rect(page, "Prnt Header", UiLayout.TopStrip(64, 0, Theme.Margin, Theme.Margin));
        Theme.Button(header, "Btn Back", "back", UiLayout.At(UiAnchor.Left, 0, 0, 150, 46), fontSize: Theme.SmallSize).GameObject.AddComponent<PrevPage>();
        Theme.Label(header, "Tx Title", "title_garage", UiLayout.Stretch(170, 0), Theme.HeadingSize, bold: true, style: CaseStyle.UpperCase);

        var selection = Ui.Rect(page, "TruckSelection", UiLayout.Fill).GameObject;
        TruckCard(selection);
        BottomRow(selection);
        CustomizationRow(selection);

        var purchase = Theme.Button(page, "Btn Purchase", null, UiLayout.At(UiAnchor.TopLeft, Theme.Margin, -Top - 352, CardWidth, 56), primary: true);
        Theme.Label(purchase, "Text", "buy_part", UiLayout.Stretch(16, 110, 0, 0), Theme.BodySize, color: Theme.TextOnAccent, bold: true);
        Theme.Plain(purchase, "Tx Price", UiLayout.Stretch(262, 16, 0, 0), Theme.BodySize, TextAlign.MiddleRight, Theme.TextOnAccent, bold: true);

        // Back to the truck chosen for driving, after browsing.
        Theme.Button(page, "Btn Goback", "garage_my_truck", UiLayout.At(UiAnchor.BottomLeft, Theme.Margin, 24, 200, 56), fontSize: Theme.SmallSize);

        ListTemplate(page);
        ElementTemplate(page);
    }

    private static void TruckCard(GameObject selection)
    {
        Theme.Card(selection, "Img Card", UiLayout.At(UiAnchor.TopLeft, Theme.Margin, -Top, CardWidth, 300), Glass);
        var brand = Theme.Card(selection, "Img Brand", UiLayout.At(UiAnchor.TopLeft, Theme.Margin, -Top, CardWidth, 58), Theme.Accent);
        Theme.Plain(brand, "Tx Brand", UiLayout.Stretch(20, 20, 0, 0), 32, color: Theme.TextOnAccent, bold: true);
        float y = -Top - 68;
        foreach (var (path, color) in new[] { ("Tx Type", Theme.Text), ("Tx Series", Theme.Text), ("Tx Price", Theme.Accent) })
        {
            Theme.Plain(selection, path, UiLayout.At(UiAnchor.TopLeft, Theme.Margin + 20, y, 332, 34), Theme.BodySize, color: color, bold: path == "Tx Price");
            y -= 36;
        }
        Ui.Image(selection, "Img Rule", UiLayout.At(UiAnchor.TopLeft, Theme.Margin + 20, y - 4, 332, 2), color: Theme.Line);
        y -= 14;
        foreach (var path in new[] { "Tx Power", "Tx TopSpeed", "Tx Weight" })
        {
            Theme.Plain(selection, path, UiLayout.At(UiAnchor.TopLeft, Theme.Margin + 20, y, 332, 30), Theme.SmallSize + 1, color: Theme.TextMuted);
            y -= 32;
        }
    }

    private static void BottomRow(GameObject selection)
    {
        foreach (var (path, x, arrow) in new[] { ("Btn Prev", -250f, "<"), ("Btn Next", 250f, ">") })
        {
            var b = Theme.Button(selection, path, null, UiLayout.At(UiAnchor.Bottom, x, 16, 72, 72));
            ((UiImage)b.TargetGraphic!).CornerRadius = 36;
            Theme.Plain(b, "Text", UiLayout.Stretch(0, 0, 0, 6), 56, TextAlign.MiddleCenter, bold: true).Text = arrow;
        }
        // A solid plate under buy and choose: the chosen truck's faded "selected" button shows it, not the podium.
        Theme.Card(selection, "Img Plate", UiLayout.At(UiAnchor.Bottom, 0, 16, 340, 72), Theme.Surface);
        var choose = Theme.Button(selection, "Btn Choose", null, UiLayout.At(UiAnchor.Bottom, 0, 16, 340, 72));
        ((UiImage)choose.TargetGraphic!).Color = Theme.Success;
        Theme.Plain(choose, "Text", UiLayout.Stretch(16, 16, 0, 0), Theme.HeadingSize, TextAlign.MiddleCenter, Theme.TextOnAccent, bold: true);
        var buy = Theme.Button(selection, "Btn Buy", null, UiLayout.At(UiAnchor.Bottom, 0, 16, 340, 72), primary: true);
        Theme.Label(buy, "Text", "buy", UiLayout.Stretch(16, 16, 0, 0), Theme.HeadingSize, TextAlign.MiddleCenter, Theme.TextOnAccent, bold: true,
            style: CaseStyle.UpperCase);
    }

    private static void CustomizationRow(GameObject selection)
    {
        var row = Ui.Rect(selection, "Customization Btns", UiLayout.At(UiAnchor.TopRight, -Theme.Margin, -Top, RowWidth, 5 * 52 + 4 * 8)).GameObject;
        row.AddComponent<UiLayoutGroup>().Spacing = 8;
        foreach (var (path, id) in new[] { ("Btn Guards", "guards"), ("Btn Lens", "lens"), ("Btn Exhaust", "exhaust"), ("Btn Color", "paint"), ("Btn FreeView", "free_view") })
            Theme.Button(row, path, id, UiLayout.Item(RowWidth, 52));
    }

    private static void ListTemplate(GameObject page)
    {
        var list = Ui.ScrollView(page, "ScrollView Template", UiLayout.At(UiAnchor.TopLeft, Theme.Margin, -Top, CardWidth, 340), spacing: 6, color: Glass);
        list.GameObject.GetComponent<UiImage>()!.CornerRadius = Theme.Radius;
        list.Content!.GetComponent<UiLayoutGroup>()!.Padding = UiPadding.All(8);
    }

    private static void ElementTemplate(GameObject page)
    {
        var element = PlaySFX.Click(Ui.Button(page, "CustomElem Template", null, UiLayout.Item(CardWidth - 16, 68), color: Theme.SurfaceRaised));
        element.Colors = Theme.ButtonStates;
        ((UiImage)element.TargetGraphic!).CornerRadius = 10;
        Ui.Image(element, "Icon", UiLayout.At(UiAnchor.Left, 14, 0, 40, 40)).CornerRadius = 8;
        Theme.Plain(element, "Tx Name", UiLayout.Stretch(66, 10, 6, 30), Theme.SmallSize + 1);
        var tag = Ui.Image(element, "Image", UiLayout.At(UiAnchor.BottomRight, -10, 6, 104, 24), color: Theme.Backdrop.WithAlpha(0.8f));
        tag.CornerRadius = 12;
        Ui.Image(tag, "Image", UiLayout.At(UiAnchor.Left, 5, 0, 16, 16), color: Theme.Accent).CornerRadius = 8;
        Theme.Plain(tag, "Tx Price", UiLayout.Stretch(24, 8, 0, 0), 17, TextAlign.MiddleRight);
        // Locked: the icon is dimmed and carries a small padlock.
        var locked = Ui.Image(element, "Img Lock", UiLayout.At(UiAnchor.Left, 14, 0, 40, 40), color: Theme.Backdrop.WithAlpha(0.6f));
        locked.CornerRadius = 8;
        Ui.Image(locked, "Shackle", UiLayout.At(UiAnchor.Center, 0, 5, 14, 16), color: Theme.Text).CornerRadius = 7;
        Ui.Image(locked, "Hole", UiLayout.At(UiAnchor.Center, 0, 6, 7, 10), color: Theme.Backdrop).CornerRadius = 3.5f;
        Ui.Image(locked, "Body", UiLayout.At(UiAnchor.Center, 0, -5, 20, 14), color: Theme.Text).CornerRadius = 3;
        Ui.Image(element, "Img Selected", UiLayout.At(UiAnchor.Left, 0, 0, 6, 56), color: Theme.Success).CornerRadius = 3;
        foreach (var g in element.GameObject.GetComponentsInChildren<UiGraphic>())
            if (g.GameObject != element.GameObject) g.RaycastTarget = false;
    }
}
