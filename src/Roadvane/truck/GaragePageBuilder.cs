using Roadvane.Engine;
using Roadvane.Services;
using UtilityScripts;

namespace Roadvane.Truck;

/// <summary>
/// Builds the garage page's widgets under the names <see cref="Garagepage"/> finds them by: the truck
/// card at the left, previous / buy or choose / next along the bottom, the customisation buttons down the
/// right with the open list beside them, the part purchase button below the list, the back button, and
/// the hidden list and list-element templates the page copies. Laid out on the 1280×720 reference canvas;
/// the top band is left to the navigation bar.
/// </summary>
public static class GaragePageBuilder
{
    public static readonly Color Card = new(0.07f, 0.08f, 0.11f, 0.86f);
    public static readonly Color Accent = Color.FromHex("#F2A541");
    public static readonly Color Control = Color.FromHex("#2D333D");
    public static readonly Color Muted = new(1f, 1f, 1f, 0.72f);
    public static readonly Color Owned = Color.FromHex("#4CC38A");

    /// <summary>Height of the band at the top kept free for the navigation bar.</summary>
    public const float TopBand = 96f;

    public static Garagepage Build(UiParent parent, GameServices services, GarageShowroomBuilder.Showroom? showroom, string name = "Garage")
    {
        var page = Ui.Rect(parent, name, UiLayout.Fill).GameObject;
        var selection = Ui.Rect(page, "TruckSelection", UiLayout.Fill).GameObject;
        TruckCard(selection);
        BottomRow(selection);
        CustomizationRow(selection);

        var purchase = Ui.Button(page, "Btn Purchase", null, UiLayout.At(UiAnchor.TopRight, -248, -TopBand - 404, 300, 64), color: Accent);
        Round(purchase);
        Label(purchase, "Text", "buy_part", UiLayout.Stretch(18, 130, 0, 0), 24, TextAlign.MiddleLeft, Color.Black).Widget.Bold = true;
        var price = Ui.Text(purchase, "Tx Price", "", UiLayout.Stretch(150, 18, 0, 0), 24, TextAlign.MiddleRight, Color.Black);
        price.Bold = true;

        var back = Ui.Button(page, "Btn Goback", null, UiLayout.At(UiAnchor.BottomLeft, 24, 32, 190, 64), color: Control);
        Round(back);
        Label(back, "Text", "back", null, 24, TextAlign.MiddleCenter, Color.White);

        ListTemplate(page);
        ElementTemplate(page);

        // The page object carries its logic; the services go in before the page wakes up.
        page.SetActive(false);
        var garage = page.AddComponent(new Garagepage { services = services, showroomView = showroom?.View });
        return garage;
    }

    private static void TruckCard(GameObject selection)
    {
        var card = Ui.Panel(selection, "Img Card", UiLayout.At(UiAnchor.TopLeft, 24, -TopBand - 8, 372, 336), Card);
        card.CornerRadius = 16;
        var brand = Ui.Panel(selection, "Img Brand", UiLayout.At(UiAnchor.TopLeft, 24, -TopBand - 8, 372, 64), Accent);
        brand.CornerRadius = 16;
        var title = Ui.Text(brand, "Tx Brand", "", UiLayout.Stretch(20, 20, 0, 0), 34, TextAlign.MiddleLeft, Color.Black);
        title.Bold = true;
        float y = -TopBand - 84;
        foreach (var (path, size, color) in new[] { ("Tx Type", 24f, Color.White), ("Tx Series", 24f, Color.White), ("Tx Price", 26f, Accent) })
        {
            var t = Ui.Text(selection, path, "", UiLayout.At(UiAnchor.TopLeft, 44, y, 336, 36), size, TextAlign.MiddleLeft, color);
            t.Bold = path == "Tx Price";
            t.Overflow = TextOverflow.Ellipsis;
            y -= 40;
        }
        Ui.Image(selection, "Img Rule", UiLayout.At(UiAnchor.TopLeft, 44, y - 4, 332, 2), color: new Color(1, 1, 1, 0.18f));
        y -= 16;
        foreach (var path in new[] { "Tx Power", "Tx TopSpeed", "Tx Weight" })
        {
            var t = Ui.Text(selection, path, "", UiLayout.At(UiAnchor.TopLeft, 44, y, 336, 34), 22, TextAlign.MiddleLeft, Muted);
            t.Overflow = TextOverflow.Ellipsis;
            y -= 36;
        }
    }

    private static void BottomRow(GameObject selection)
    {
        var prev = Ui.Button(selection, "Btn Prev", "<", UiLayout.At(UiAnchor.Bottom, -262, 32, 84, 84), color: Control, fontSize: 44);
        var next = Ui.Button(selection, "Btn Next", ">", UiLayout.At(UiAnchor.Bottom, 262, 32, 84, 84), color: Control, fontSize: 44);
        foreach (var b in new[] { prev, next })
        {
            ((UiImage)b.TargetGraphic!).CornerRadius = 42;
            var t = b.GameObject.Find("Text")!.GetComponent<UiText>()!;
            t.Color = Color.White;
            t.Bold = true;
        }
        var buy = Ui.Button(selection, "Btn Buy", null, UiLayout.At(UiAnchor.Bottom, 0, 32, 360, 84), color: Accent);
        Round(buy);
        Label(buy, "Text", "buy", null, 32, TextAlign.MiddleCenter, Color.Black, CaseStyle.UpperCase).Widget.Bold = true;
        var choose = Ui.Button(selection, "Btn Choose", "", UiLayout.At(UiAnchor.Bottom, 0, 32, 360, 84), color: Owned, fontSize: 32);
        Round(choose);
        var chooseText = choose.GameObject.Find("Text")!.GetComponent<UiText>()!;
        chooseText.Bold = true;
        chooseText.Color = Color.Black;
    }

    private static void CustomizationRow(GameObject selection)
    {
        var row = Ui.Rect(selection, "Customization Btns", UiLayout.At(UiAnchor.TopRight, -24, -TopBand - 8, 208, 5 * 64)).GameObject;
        var layout = row.AddComponent<UiLayoutGroup>();
        layout.Spacing = 8;
        foreach (var (path, id) in new[] { ("Btn Guards", "guards"), ("Btn Lens", "lens"), ("Btn Exhaust", "exhaust"), ("Btn Color", "paint"), ("Btn FreeView", "free_view") })
        {
            var b = Ui.Button(row, path, null, UiLayout.Item(208, 56), color: Control);
            Round(b);
            var label = Label(b, "Text", id, UiLayout.Stretch(12, 12, 0, 0), 22, TextAlign.MiddleCenter, Color.White);
            label.Widget.Overflow = TextOverflow.Ellipsis;
        }
    }

    private static void ListTemplate(GameObject page)
    {
        var list = Ui.ScrollView(page, "ScrollView Template", UiLayout.At(UiAnchor.TopRight, -248, -TopBand - 8, 300, 384), spacing: 6, color: Card);
        ((UiImage)list.GameObject.GetComponent<UiImage>()!).CornerRadius = 14;
        list.Content!.GetComponent<UiLayoutGroup>()!.Padding = UiPadding.All(8);
    }

    private static void ElementTemplate(GameObject page)
    {
        var element = Ui.Button(page, "CustomElem Template", null, UiLayout.Item(284, 68), color: Control);
        Round(element);
        var icon = Ui.Image(element, "Icon", UiLayout.At(UiAnchor.Left, 14, 0, 40, 40));
        icon.CornerRadius = 8;
        Ui.Text(element, "Tx Name", "", UiLayout.Stretch(66, 10, 6, 30), 19, TextAlign.MiddleLeft, Color.White).Overflow = TextOverflow.Ellipsis;
        var tag = Ui.Image(element, "Image", UiLayout.At(UiAnchor.BottomRight, -10, 6, 104, 24), color: new Color(0, 0, 0, 0.55f));
        tag.CornerRadius = 12;
        var coin = Ui.Image(tag, "Image", UiLayout.At(UiAnchor.Left, 5, 0, 16, 16), color: Accent);
        coin.CornerRadius = 8;
        Ui.Text(tag, "Tx Price", "", UiLayout.Stretch(24, 8, 0, 0), 17, TextAlign.MiddleRight, Color.White);
        var locked = Ui.Image(element, "Img Lock", UiLayout.At(UiAnchor.TopLeft, 4, -4, 16, 16), color: new Color(1, 1, 1, 0.75f));
        locked.CornerRadius = 3;
        var selected = Ui.Image(element, "Img Selected", UiLayout.At(UiAnchor.Left, 0, 0, 6, 68), color: Owned);
        selected.CornerRadius = 3;
        foreach (var g in element.GameObject.GetComponentsInChildren<UiGraphic>())
            if (g.GameObject != element.GameObject) g.RaycastTarget = false;
    }

    private static void Round(UiButton button) => ((UiImage)button.TargetGraphic!).CornerRadius = 14;

    private static LocText Label(UiButton button, string name, string id, UiLayout? layout, float size, TextAlign align, Color color,
        CaseStyle style = CaseStyle.Default) =>
        LocText.Attach(Ui.Text(button, name, "", layout, size, align, color), id, style);
}
