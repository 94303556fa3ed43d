using System.Numerics;

namespace Roadvane.Engine;

/// <summary>
/// Joins boxes that lie in a row touching end to end (same size, turn and colour, each one its own
/// length along its longest side from the last) into one long box. The faces where they touched
/// are inside the row, so it looks exactly the same with a fraction of the triangles: the pieces
/// of a guard rail become one rail per stretch.
/// </summary>
public static class BoxRows
{
    /// <summary>How close (metres) centres and lengths must agree to count as touching.</summary>
    public const float Tolerance = 1e-3f;

    /// <param name="boxes">Each box as the matrix taking the unit box (centred, 1 m) to it, with its colour.</param>
    public static List<(Matrix4x4 ToMesh, Color Color)> Join(IReadOnlyList<(Matrix4x4 ToMesh, Color Color)> boxes)
    {
        var joined = new List<(Matrix4x4, Color)>(boxes.Count);
        foreach (var row in boxes.GroupBy(b => RowKey(b.ToMesh, b.Color)))
        {
            var axis = LongestAxis(row.First().ToMesh, out int which);
            var length = axis.Length();
            var along = axis / length;
            var sorted = row.OrderBy(b => Vector3.Dot(b.ToMesh.Translation, along)).ToList();
            int start = 0;
            for (int i = 1; i <= sorted.Count; i++)
            {
                bool touches = i < sorted.Count
                    && MathF.Abs(Vector3.Dot(sorted[i].ToMesh.Translation - sorted[i - 1].ToMesh.Translation, along) - length) < Tolerance;
                if (touches) continue;
                joined.Add((Stretch(sorted[start].ToMesh, sorted[i - 1].ToMesh, which, i - start), sorted[start].Color));
                start = i;
            }
        }
        return joined;
    }

    /// <summary>Boxes of one row: same colour, same axes (size and turn), same line through their centres.</summary>
    private static (Color, Vector3, Vector3, Vector3, Vector3) RowKey(Matrix4x4 m, Color color)
    {
        var axis = LongestAxis(m, out _);
        var along = Vector3.Normalize(axis);
        var c = m.Translation;
        var offLine = c - along * Vector3.Dot(c, along);
        return (color, Round(new Vector3(m.M11, m.M12, m.M13)), Round(new Vector3(m.M21, m.M22, m.M23)), Round(new Vector3(m.M31, m.M32, m.M33)), Round(offLine));
    }

    private static Vector3 Round(Vector3 v) =>
        new(MathF.Round(v.X / Tolerance) * Tolerance, MathF.Round(v.Y / Tolerance) * Tolerance, MathF.Round(v.Z / Tolerance) * Tolerance);

    private static Vector3 LongestAxis(Matrix4x4 m, out int which)
    {
        Vector3 x = new(m.M11, m.M12, m.M13), y = new(m.M21, m.M22, m.M23), z = new(m.M31, m.M32, m.M33);
        which = x.LengthSquared() >= y.LengthSquared() && x.LengthSquared() >= z.LengthSquared() ? 0 : y.LengthSquared() >= z.LengthSquared() ? 1 : 2;
        return which switch { 0 => x, 1 => y, _ => z };
    }

    /// <summary>The box from the first of a row to the last: <paramref name="count"/> lengths long, centred between them.</summary>
    private static Matrix4x4 Stretch(Matrix4x4 first, Matrix4x4 last, int axis, int count)
    {
        var m = first;
        switch (axis)
        {
            case 0: m.M11 *= count; m.M12 *= count; m.M13 *= count; break;
            case 1: m.M21 *= count; m.M22 *= count; m.M23 *= count; break;
            default: m.M31 *= count; m.M32 *= count; m.M33 *= count; break;
        }
        m.Translation = (first.Translation + last.Translation) / 2f;
        return m;
    }
}
