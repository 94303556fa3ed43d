/*
 * Converts engine colours to Raylib's byte channels, optionally scaling alpha.
 */
using RlColor = Raylib_cs.Color;

namespace Roadvane.Desktop.Rendering;

public static class RaylibColors
{
    public static RlColor From(Roadvane.Engine.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static RlColor From(Roadvane.Engine.Color c, float alpha) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    /// <summary>
    /// Clamping precedes the cast so overbright values saturate: 1.2 gives 306, then 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
