namespace Roadvane.Engine;

/// <summary>An on/off control. Its <see cref="Graphic"/> (the check mark) is shown while on.</summary>
public sealed class UiToggle : UiSelectable
{
    private bool _isOn;
    private UiRef<UiGraphic> _graphic;
    private UiToggleGroup? _group;

    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public UiGraphic? Graphic
    {
        get => _graphic.Get(this);
        set { _graphic.Set(this, value); ShowGraphic(); }
    }

    /// <summary>At most one toggle of a group is on; turning one on turns the others off.</summary>
    public UiToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (_group != null && IsActiveAndEnabled) _group.Register(this);
            if (_isOn) _group?.TurnOthersOff(this);
        }
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        ShowGraphic();
        if (value) _group?.TurnOthersOff(this);
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        var g = Graphic;
        if (g != null) g.Enabled = _isOn;
    }

    protected override void OnClicked()
    {
        // A group that must keep one toggle on ignores a click on the one that is on.
        if (_isOn && _group is { AllowSwitchOff: false }) return;
        IsOn = !_isOn;
    }

    protected internal override void OnEnable()
    {
        _group?.Register(this);
        ShowGraphic();
    }

    protected internal override void OnDisable() => _group?.Unregister(this);

    protected override void OnCloned()
    {
        base.OnCloned();
        _graphic.Rebind();
        OnValueChanged = new UiEvent<bool>();
    }
}

/// <summary>Keeps at most one of its toggles on (tabs, exclusive choices).</summary>
public sealed class UiToggleGroup : Component
{
    private List<UiToggle> _toggles = new();

    /// <summary>When false, clicking the toggle that is on leaves it on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<UiToggle> Toggles => _toggles;

    public UiToggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);

    internal void Register(UiToggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(UiToggle t) => _toggles.Remove(t);

    internal void TurnOthersOff(UiToggle on)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn) t.IsOn = false;
    }

    protected override void OnCloned() => _toggles = new List<UiToggle>();
}
