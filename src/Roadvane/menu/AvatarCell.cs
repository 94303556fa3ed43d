using Roadvane.Engine;
using Roadvane.Menu;

/// <summary>
/// One avatar of the company page's choice: its picture, the selection frame, and either the buy button
/// (with the price) or, once owned, the select button.
/// </summary>
public sealed class AvatarCell : Component
{
    public AvatarBadge m_imgIcon = null!;
    public UiImage m_imgFrame = null!;
    public UiButton m_btnBuy = null!, m_btnSelect = null!;
    private UiText _price = null!;

    public static AvatarCell Create(UiParent parent, string name, UiLayout layout, int index)
    {
        var root = MenuTheme.Card(parent, name, layout);
        root.CornerRadius = 12;
        var cell = root.GameObject.AddComponent<AvatarCell>();
        cell.m_imgFrame = Ui.Image(root, "Img Frame", UiLayout.Fill, color: MenuTheme.Accent);
        cell.m_imgFrame.CornerRadius = 12;
        cell.m_imgFrame.RaycastTarget = false;
        var inner = MenuTheme.Card(cell.m_imgFrame, "Img Inner", UiLayout.Stretch(4, 4, 4, 4));
        inner.CornerRadius = 9;
        inner.RaycastTarget = false;
        cell.m_imgIcon = AvatarBadge.Create(root, "Img Icon", UiLayout.At(UiAnchor.Top, 0, -16, 100, 100));
        cell.m_imgIcon.Show(index);
        cell.m_btnBuy = MenuTheme.Button(root, "Btn Buy", null, UiLayout.BottomStrip(40, 10, 8, 8), primary: true);
        cell._price = MenuTheme.Plain(cell.m_btnBuy, "Tx Price", UiLayout.Stretch(4, 4), MenuTheme.SmallSize, TextAlign.MiddleCenter, MenuTheme.TextOnAccent,
            bold: true);
        cell._price.RaycastTarget = false;
        cell.m_btnSelect = MenuTheme.Button(root, "Btn Select", "select", UiLayout.BottomStrip(40, 10, 8, 8), fontSize: MenuTheme.SmallSize);
        return cell;
    }

    /// <summary>Owned avatars offer the select button, the others the buy button with <paramref name="price"/>.</summary>
    public void SetOwned(bool owned, string price)
    {
        m_btnBuy.GameObject.SetActive(!owned);
        m_btnSelect.GameObject.SetActive(owned);
        _price.Text = price;
    }
}
