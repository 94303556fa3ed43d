using Roadvane.Engine;

/// <summary>One sub-screen of a page; panels of a page are told apart by <see cref="id"/>.</summary>
public sealed class Panel : Component, IMenuScreen
{
    public string id = "";
    /// <summary>The panel's own canvas, when it has one (taken from the panel object at creation).</summary>
    public Canvas? canvas;

    protected override void Awake() => canvas ??= GameObject.GetComponent<Canvas>();

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);
}
