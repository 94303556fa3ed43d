using Roadvane.Engine;
using UtilityScripts;

namespace Roadvane.Menu;

/// <summary>
/// The frame every page but the home page shares: an opaque backdrop, a header with the back button and
/// the page's title, and the content area below it where the page puts its own widgets.
/// </summary>
public static class MenuPageFrame
{
    public const float HeaderHeight = 64;

    /// <summary>Where "Img Content" lies on the page; pages whose panels sit beside it (not inside it) use the same place.</summary>
    public static UiLayout ContentLayout => UiLayout.Stretch(MenuTheme.Margin, MenuTheme.Margin, HeaderHeight + 4, MenuTheme.Margin * 0.6f);

    /// <summary>Makes "Img Background", "Prnt Header/Btn Back" (<see cref="PrevPage"/>), "Prnt Header/Tx Title" and returns "Img Content".</summary>
    public static UiRect Build(UiParent root, string titleId)
    {
        var background = Ui.Image(root, "Img Background", UiLayout.Fill, color: MenuTheme.Backdrop);
        background.RaycastTarget = true;
        var header = Ui.Rect(root, "Prnt Header", UiLayout.TopStrip(HeaderHeight, 0, MenuTheme.Margin, MenuTheme.Margin));
        var back = MenuTheme.Button(header, "Btn Back", "back", UiLayout.At(UiAnchor.Left, 0, 0, 150, 46), fontSize: MenuTheme.SmallSize);
        back.GameObject.AddComponent<PrevPage>();
        MenuTheme.Label(header, "Tx Title", titleId, UiLayout.Stretch(170, 0), MenuTheme.HeadingSize, bold: true, style: CaseStyle.UpperCase);
        return Ui.Rect(root, "Img Content", ContentLayout);
    }
}
