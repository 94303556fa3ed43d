namespace Roadvane.Engine;

/// <summary>Moves its object to the last place among its siblings when it starts, so it is drawn above them.</summary>
public sealed class SetAsLastSibling : Component
{
    protected internal override void Start() => GameObject.SetAsLastSibling();
}
