using Roadvane.Engine;
using UtilityScripts;

namespace Roadvane.Menu;

/// <summary>
/// A page whose real content comes later: its title, a short line on what it will offer and a
/// "coming soon" badge, in the menu's frame so the navigation already leads somewhere tidy.
/// </summary>
public class PlaceholderPage : PageImpl
{
    public string titleId = "";
    public string lineId = "";

    /// <summary>The card in the middle of the page; stand-ins for pages still to come put their controls in it.</summary>
    protected UiImage Card { get; private set; } = null!;

    protected override void Build(UiParent root)
    {
        var content = MenuPageFrame.Build(root, titleId);
        Card = MenuTheme.Card(content, "Img Card", UiLayout.Center(640, 340));
        MenuTheme.Label(Card, "Tx Heading", titleId, UiLayout.TopStrip(56, 36, 40, 40), MenuTheme.TitleSize, TextAlign.MiddleCenter, bold: true);
        var line = MenuTheme.Label(Card, "Tx Line", lineId, UiLayout.TopStrip(70, 104, 40, 40), MenuTheme.BodySize, TextAlign.MiddleCenter, MenuTheme.TextMuted);
        line.WordWrap = true;
        var badge = MenuTheme.Card(Card, "Img Soon", UiLayout.At(UiAnchor.Bottom, 0, 40, 260, 44), MenuTheme.SurfaceRaised);
        badge.CornerRadius = 22;
        MenuTheme.Label(badge, "Tx Soon", "page_soon", UiLayout.Stretch(12, 12), MenuTheme.SmallSize, TextAlign.MiddleCenter, MenuTheme.Accent, bold: true,
            style: CaseStyle.UpperCase);
    }

    public override void VOnRestore() { }
}
