using Roadvane.Engine;
using Roadvane.Services;

namespace UtilityScripts;

// Stand-in for the menu's page framework until it is merged; replaced by the framework's own PageImpl.
public abstract class PageImpl : Component
{
    public GameServices services = null!;
    public Action? goHome;

    public abstract void VOnRestore();

    protected override void OnEnable() => VOnRestore();

    protected void ToHomepage() => goHome?.Invoke();
}
