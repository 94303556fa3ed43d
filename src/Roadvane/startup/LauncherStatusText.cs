using Roadvane.Engine;
using Roadvane.Services;
using UtilityScript;
using UtilityScripts;

namespace Roadvane.Startup;

/// <summary>Shows the launcher's status in the selected language, with dots that count up while it works.</summary>
public sealed class LauncherStatusText : Component
{
    public const int MaxDots = 3;
    public const float DotInterval = 0.4f;

    /// <summary>Set by the scene builder: the texts come from its shell.</summary>
    public GameServices services = null!;
    public Launcher? launcher;
    private UiText? _text;
    private int _dots;
    private double _nextDot;

    protected override void Awake() => _text = GetComponent<UiText>();

    protected override void Update()
    {
        if (_text == null || launcher == null || launcher.IsDestroyed) return;
        if (Time.UnscaledTime >= _nextDot)
        {
            _dots = _dots >= MaxDots ? 0 : _dots + 1;
            _nextDot = Time.UnscaledTime + DotInterval;
        }
        var label = services.Shell.Text(launcher.Status);
        if (label == Localization.MissingText) label = "";
        _text.Text = label + new string('.', _dots);
    }
}
