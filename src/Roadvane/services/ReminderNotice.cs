using Roadvane.Engine;
using UtilityScripts;

namespace Roadvane.Services;

/// <summary>
/// The in-game notice of a reminder that fell due while no desktop notification service could show it:
/// a card at the top of the screen with its title and text, shown for <see cref="ShowSeconds"/> of real
/// time, one after the other. It takes no presses, so nothing under it is blocked, and it does not wait
/// for the player like the message dialog, which the start of the game may be using at that moment.
/// </summary>
public sealed class ReminderNotice : UniqueSingleton<ReminderNotice>
{
    public const int SortOrder = 1050;
    public const string CardPath = "Img Notice";
    public const float ShowSeconds = 6f;

    public GameObject m_goCard = null!;
    public UiText m_txTitle = null!, m_txMsg = null!;

    private readonly Queue<(string Title, string Text)> _waiting = new();
    private float _shownFor;

    public bool IsShown => m_goCard.ActiveSelf;

    /// <summary>The notices not shown yet, after the one on screen.</summary>
    public int Waiting => _waiting.Count;

    /// <summary>Builds the notice's own canvas in <paramref name="scene"/>, above the busy overlay and below the message dialog.</summary>
    public static ReminderNotice Create(Scene scene)
    {
        var canvas = Ui.Canvas(scene, nameof(ReminderNotice), SortOrder);
        // Light on the game's dark screens, with an amber edge, so it reads as something from outside the page.
        var edge = Ui.Image(canvas, CardPath, UiLayout.At(UiAnchor.Top, 0, -84, 724, 124), null, new Color(1f, 0.76f, 0.1f));
        edge.CornerRadius = 18;
        edge.RaycastTarget = false;
        var card = Ui.Image(edge, "Img Card", UiLayout.Stretch(4, 4, 4, 4), null, new Color(0.97f, 0.97f, 0.95f));
        card.CornerRadius = 15;
        card.RaycastTarget = false;
        var title = Ui.Text(card, "Tx Title", "", UiLayout.TopStrip(44, 10, 24, 24), 26, TextAlign.MiddleLeft, new Color(0.62f, 0.38f, 0.02f));
        title.Bold = true;
        var message = Ui.Text(card, "Tx Msg", "", UiLayout.Stretch(24, 24, 52, 8), 22, TextAlign.UpperLeft, new Color(0.1f, 0.12f, 0.16f));
        message.WordWrap = true;
        message.Overflow = TextOverflow.Ellipsis;
        edge.GameObject.SetActive(false);
        return canvas.GameObject.AddComponent(new ReminderNotice { m_goCard = edge.GameObject, m_txTitle = title, m_txMsg = message });
    }

    /// <summary>Shows the notice now, or after those before it.</summary>
    public void Show(string title, string text)
    {
        _waiting.Enqueue((title, text));
        if (!IsShown) Next();
    }

    protected override void Update()
    {
        if (!IsShown) return;
        // Real time: a paused delivery must not keep the notice on screen for ever.
        _shownFor += Host.Time.UnscaledDeltaTime;
        if (_shownFor >= ShowSeconds) Next();
    }

    private void Next()
    {
        _shownFor = 0;
        if (!_waiting.TryDequeue(out var notice))
        {
            m_goCard.SetActive(false);
            return;
        }
        m_txTitle.Text = notice.Title;
        m_txMsg.Text = notice.Text;
        m_goCard.SetActive(true);
    }
}
