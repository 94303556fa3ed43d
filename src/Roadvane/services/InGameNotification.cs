using Microsoft.Extensions.Logging;
using Roadvane.Engine;

namespace UtilityScripts;

/// <summary>
/// The one modal message dialog: a message with a confirmation button, or a yes/no question. Each button
/// hides the dialog first and then runs the caller's action, so an action may open the next dialog.
/// Texts arrive already localised.
/// </summary>
public sealed class InGameNotification : UniqueSingleton<InGameNotification>
{
    private static readonly ILogger s_log = Log.For(typeof(InGameNotification));

    public const int NT_INFO = 0;
    public const int NT_ERR = 1;
    public const int NT_DIALOG = 2;

    public const string TitlePath = "Tx Title";
    public const string MessagePath = "Tx Msg";
    public const string YesPath = "Btn Yes";
    public const string NoPath = "Btn No";
    public const string OkPath = "Btn Ok";

    public Action? m_act1;
    public Action? m_act2;
    public UiText? m_txMsg;
    public UiText? m_txTitle;
    public UiButton? m_btnYes;
    public UiButton? m_btnNo;
    public UiButton? m_btnOk;
    /// <summary>The dialog's visible root: the first child of the dialog object.</summary>
    public GameObject? m_goCanvas;

    private bool _bound;

    public bool IsShown => m_goCanvas is { ActiveSelf: true };

    protected override void Awake()
    {
        base.Awake();
        if (destroy) return;
        Bind();
    }

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        m_goCanvas ??= GameObject.ChildCount > 0 ? GameObject.Children[0] : null;
        if (m_goCanvas == null)
        {
            s_log.LogError("InGameNotification : the dialog object has no dialog below it");
            return;
        }
        m_txTitle ??= m_goCanvas.Find(TitlePath)?.GetComponent<UiText>();
        m_txMsg ??= m_goCanvas.Find(MessagePath)?.GetComponent<UiText>();
        m_btnYes ??= m_goCanvas.Find(YesPath)?.GetComponent<UiButton>();
        m_btnNo ??= m_goCanvas.Find(NoPath)?.GetComponent<UiButton>();
        m_btnOk ??= m_goCanvas.Find(OkPath)?.GetComponent<UiButton>();
        m_btnYes?.OnClick.AddListener(OnPressedAct1);
        m_btnOk?.OnClick.AddListener(OnPressedAct1);
        m_btnNo?.OnClick.AddListener(OnPressedAct2);
    }

    /// <summary>
    /// Shows <paramref name="message"/>: <see cref="NT_DIALOG"/> with yes (<paramref name="act1"/>) and no
    /// (<paramref name="act2"/>), <see cref="NT_INFO"/> and <see cref="NT_ERR"/> with one confirmation button
    /// (<paramref name="act1"/>). A dialog still open is replaced without running its actions.
    /// </summary>
    public void Show(int type, string message, Action? act1 = null, Action? act2 = null)
    {
        Bind();
        m_act1 = act1;
        m_act2 = act2;
        if (m_txMsg != null) m_txMsg.Text = message;
        m_goCanvas?.SetActive(true);
        m_btnYes?.GameObject.SetActive(false);
        m_btnNo?.GameObject.SetActive(false);
        m_btnOk?.GameObject.SetActive(false);
        if (type == NT_DIALOG)
        {
            m_btnYes?.GameObject.SetActive(true);
            m_btnNo?.GameObject.SetActive(true);
        }
        else m_btnOk?.GameObject.SetActive(true);
    }

    public void OnPressedAct1()
    {
        m_goCanvas?.SetActive(false);
        Events.InvokeEach(m_act1, nameof(m_act1));
    }

    public void OnPressedAct2()
    {
        m_goCanvas?.SetActive(false);
        Events.InvokeEach(m_act2, nameof(m_act2));
    }
}
