/*
 * Awake finds the button on the same object, or logs and destroys the component; Start then hooks
 * its click to UIManager.
 */
using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using UtilityScripts;

/// <summary>A home button: shows the home page.</summary>
public sealed class ToHomepage : Component
{
    private static readonly ILogger s_log = Log.For(typeof(ToHomepage));

    private UiButton? _button;

    protected override void Awake()
    {
        _button = GameObject.GetComponent<UiButton>();
        if (_button != null) return;
        s_log.LogError("ToHomepage: the button look-up returned nothing");
        Destroy();
    }

    /// <summary>
    /// The manager is looked up at each click, so a click without one does nothing, as does one
    /// while the home page is already current.
    /// </summary>
    protected override void Start() => _button?.OnClick.AddListener(() => UIManager.Instance?.ChangePage(PageTypes.Homepage));
}
