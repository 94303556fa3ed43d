using System.Numerics;
using Roadvane.Engine;
using Roadvane.Menu;

/// <summary>One row of the leaderboard: position, avatar, company name and income; the marker lights the player's own row.</summary>
public sealed class RankEntry : Component
{
    public const float Height = 64;

    public UiText m_txPosition = null!, m_txName = null!, m_txStatValue = null!;
    public AvatarBadge m_imgAvatar = null!;
    public UiImage m_imgLocalUser = null!;

    /// <summary>Makes a row "<paramref name="name"/>" in <paramref name="layout"/>.</summary>
    public static RankEntry Create(UiParent parent, string name, UiLayout layout)
    {
        var root = MenuTheme.Card(parent, name, layout, MenuTheme.SurfaceRaised);
        root.CornerRadius = 10;
        var entry = root.GameObject.AddComponent<RankEntry>();
        entry.m_imgLocalUser = Ui.Image(root, "Img LocalUser", UiLayout.LeftStrip(6, 0, 8, 8), color: MenuTheme.Accent);
        entry.m_imgLocalUser.CornerRadius = 3;
        entry.m_imgLocalUser.RaycastTarget = false;
        entry.m_txPosition = MenuTheme.Plain(root, "Tx Position", UiLayout.LeftStrip(90, 14), MenuTheme.HeadingSize, TextAlign.MiddleCenter, MenuTheme.Accent, bold: true);
        entry.m_imgAvatar = AvatarBadge.Create(root, "Img Avatar", UiLayout.At(UiAnchor.Left, 114, 0, 46, 46));
        entry.m_txName = MenuTheme.Plain(root, "Tx Name", UiLayout.Stretch(178, 300), MenuTheme.BodySize, bold: true);
        entry.m_txStatValue = MenuTheme.Plain(root, "Tx StatValue", UiLayout.RightStrip(270, 24), MenuTheme.BodySize, TextAlign.MiddleRight, MenuTheme.Text, bold: true);
        return entry;
    }

    /// <summary>A row for a list that stacks its rows: full width, <see cref="Height"/> high.</summary>
    public static UiLayout ListItem => new(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, Height));

    public void Set(string position, string name, string statValue, int avatar, bool bLocal)
    {
        m_txPosition.Text = position;
        m_txName.Text = name;
        m_txStatValue.Text = statValue;
        m_imgAvatar.Show(avatar);
        m_imgLocalUser.GameObject.SetActive(bLocal);
    }
}
