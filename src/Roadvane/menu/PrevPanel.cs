using Roadvane.Engine;
using UtilityScripts;

/// <summary>A back button inside a page: returns to the panel of the current page shown before.</summary>
public sealed class PrevPanel : Component
{
    protected override void Start() => GameObject.GetComponent<UiButton>()?.OnClick.AddListener(() => UIManager.Instance?.currentPage?.PreviousPanel());
}
