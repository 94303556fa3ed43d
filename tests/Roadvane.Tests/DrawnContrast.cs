using Roadvane.Engine;

namespace Roadvane.Tests;

/// <summary>
/// The contrast ratio (1 to 21, as the web's accessibility guidelines count it) of graphics as the UI draws them:
/// each graphic's drawn colour laid over the ones below it, the bottom one taken as opaque.
/// </summary>
public static class DrawnContrast
{
    /// <summary>The contrast of <paramref name="front"/> against <paramref name="layers"/> (the topmost first) as drawn now.</summary>
    public static double Of(GameHost host, GameObject front, params GameObject[] layers)
    {
        var items = host.Ui.CollectDrawList();
        Color Drawn(GameObject o) => items.Single(i => i.Graphic.GameObject == o).Color;
        var below = Drawn(layers[^1]) with { A = 1 };
        for (int i = layers.Length - 2; i >= 0; i--) below = Over(Drawn(layers[i]), below);
        var top = Over(Drawn(front), below);
        double a = Luminance(top), b = Luminance(below);
        return (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
    }

    private static Color Over(Color top, Color below) =>
        new(top.R * top.A + below.R * (1 - top.A), top.G * top.A + below.G * (1 - top.A), top.B * top.A + below.B * (1 - top.A));

    private static double Luminance(Color c)
    {
        static double Linear(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }
}
