using Roadvane.Engine;
using UtilityScripts;

/// <summary>A back button: returns to the page shown before.</summary>
public sealed class PrevPage : Component
{
    protected override void Start() => GameObject.GetComponent<UiButton>()?.OnClick.AddListener(() => UIManager.Instance?.PreviousPage());
}
