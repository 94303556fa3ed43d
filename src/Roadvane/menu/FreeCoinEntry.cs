using Roadvane.Engine;

/// <summary>
/// One row of the free coins page: its title, the money it pays and its button. <see cref="id"/> names the
/// row and, for a social row, is the preferences key of its once-only reward, so it never changes.
/// </summary>
public sealed class FreeCoinEntry : Component
{
    public string id = "";
    public int amount;
    public UiButton m_btn = null!;
    public UiText m_txBtn = null!;
    public UiText m_txAmount = null!;
    public UiText m_txName = null!;
}
