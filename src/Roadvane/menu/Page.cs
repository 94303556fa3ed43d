using System.Numerics;
using Microsoft.Extensions.Logging;
using Roadvane.Engine;

/// <summary>
/// One full-screen page of the menu and the panel switcher inside it. Showing a page opens it on its
/// default panel and fades and slides it in; the fade never holds input back, the page takes presses
/// from its first frame.
/// </summary>
public sealed class Page : Component, IMenuScreen
{
    private static readonly ILogger s_log = Log.For(typeof(Page));

    /// <summary>Panels remembered for going back beyond the most recent one; a full history replaces its top.</summary>
    public const int PanelBufferSize = 3;
    /// <summary>How long a page takes to fade and slide in.</summary>
    public const float TransitionSeconds = 0.22f;
    private const float SlideDistance = 24f;

    public readonly List<Panel> panels = new();
    public readonly Stack<Panel> previousPanels = new();
    public Panel? currentPanel;
    /// <summary>The panel every showing of the page opens on; none keeps the panel it had.</summary>
    public Panel? panelDefault;

    private Vector2 _restPosition;

    protected override void Awake()
    {
        currentPanel = panels.Count > 0 ? panels[0] : null;
        _restPosition = GameObject.GetComponent<UiRect>()?.AnchoredPosition ?? Vector2.Zero;
    }

    protected override void OnEnable()
    {
        if (panelDefault != null) ChangePanel(panelDefault);
    }

    public Panel? GetPanel(string id) => panels.FirstOrDefault(p => p.id == id);

    public void ChangePanel(Panel panel)
    {
        if (!panels.Any(p => p.id == panel.id))
        {
            s_log.LogError("Page  method id : ChangePage()");
            return;
        }
        var old = currentPanel;
        currentPanel = panel;
        if (ReferenceEquals(panel, old)) return;
        old?.Hide();
        panel.Show();
        MenuHistory.Record(previousPanels, old, PanelBufferSize);
    }

    public void PreviousPanel() => MenuHistory.Back(previousPanels, ref currentPanel);

    /// <summary>Shows the page object; it fades and slides in over <see cref="TransitionSeconds"/>.</summary>
    public void Show()
    {
        GameObject.SetActive(true);
        if (GameObject.GetComponent<CanvasGroup>() is { } group)
        {
            Host.Tweens.Kill(group);
            group.Alpha = 0;
            group.DoFade(1f, TransitionSeconds).SetEase(Ease.OutQuad);
        }
        if (GameObject.GetComponent<UiRect>() is { } rect)
        {
            Host.Tweens.Kill(rect);
            rect.AnchoredPosition = _restPosition + new Vector2(0, -SlideDistance);
            rect.DoAnchorPos(_restPosition, TransitionSeconds).SetEase(Ease.OutCubic);
        }
    }

    public void Hide()
    {
        if (GameObject.GetComponent<CanvasGroup>() is { } group) Host.Tweens.Kill(group, complete: true);
        if (GameObject.GetComponent<UiRect>() is { } rect) Host.Tweens.Kill(rect, complete: true);
        GameObject.SetActive(false);
    }
}
