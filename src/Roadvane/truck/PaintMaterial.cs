using Roadvane.Engine;

namespace Roadvane.Truck;

/// <summary>
/// The paint of one truck model: the body panels that share its colour (cab, sleeper, fairing, bonnet,
/// wings). Setting <see cref="Color"/> repaints them all at once.
/// </summary>
public sealed class PaintMaterial
{
    private Color _color;

    public PaintMaterial(IEnumerable<MeshRenderer> panels, Color color)
    {
        Panels = panels.ToList();
        Color = color;
    }

    public IReadOnlyList<MeshRenderer> Panels { get; }

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            foreach (var panel in Panels) panel.Color = value;
        }
    }
}
