using Roadvane.Engine;

/// <summary>Tells its listeners when its object is shown (enabled) and hidden (disabled); every page object and the navigation bar carry one.</summary>
public sealed class ObjectStateEvents : Component
{
    public readonly UiEvent uEventEnabled = new();
    public readonly UiEvent uEventDisabled = new();

    protected override void OnEnable() => uEventEnabled.Invoke();

    protected override void OnDisable() => uEventDisabled.Invoke();
}
