using System.Buffers.Binary;

namespace Roadvane.Tests;

/// <summary>
/// The set of characters a TrueType font has glyphs for, read from its Unicode "cmap" subtable
/// (format 4, platform 3 encoding 1: the Basic Multilingual Plane), and how wide a line of them is
/// drawn ("hmtx" advances, scaled as the desktop's font loader scales: the pixel size spans ascent to descent).
/// </summary>
public sealed class TrueTypeCharacterMap
{
    private readonly byte[] font;
    private readonly int subtable;

    private TrueTypeCharacterMap(byte[] font, int subtable)
    {
        this.font = font;
        this.subtable = subtable;
    }

    public static TrueTypeCharacterMap Read(string path)
    {
        var font = File.ReadAllBytes(path);
        var cmap = FindTable(font, "cmap");
        var count = U16(font, cmap + 2);
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + i * 8;
            var platform = U16(font, record);
            var encoding = U16(font, record + 2);
            var offset = cmap + (int)U32(font, record + 4);
            if (platform == 3 && encoding == 1 && U16(font, offset) == 4)
                return new TrueTypeCharacterMap(font, offset);
        }
        throw new InvalidDataException($"{path} has no Unicode BMP character map of format 4");
    }

    /// <summary>True when the font maps <paramref name="c"/> to a real glyph (not glyph 0, "missing").</summary>
    public bool Covers(char c) => Glyph(c) != 0;

    /// <summary>The width of <paramref name="text"/> on one line at <paramref name="pixelSize"/>.</summary>
    public float Width(string text, float pixelSize)
    {
        var hhea = FindTable(font, "hhea");
        int ascent = (short)U16(font, hhea + 4), descent = (short)U16(font, hhea + 6), metrics = U16(font, hhea + 34);
        var hmtx = FindTable(font, "hmtx");
        float units = 0;
        foreach (var c in text)
            units += U16(font, hmtx + Math.Min(Glyph(c), metrics - 1) * 4);
        return units * pixelSize / (ascent - descent);
    }

    private int Glyph(char c)
    {
        int segments = U16(font, subtable + 6) / 2;
        var ends = subtable + 14;
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            if (U16(font, ends + s * 2) < c)
                continue;
            int start = U16(font, starts + s * 2);
            if (start > c)
                return 0;
            int delta = U16(font, deltas + s * 2);
            var rangeAt = rangeOffsets + s * 2;
            int rangeOffset = U16(font, rangeAt);
            if (rangeOffset == 0)
                return (c + delta) & 0xFFFF;
            int glyph = U16(font, rangeAt + rangeOffset + (c - start) * 2);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private static int FindTable(byte[] font, string tag)
    {
        var count = U16(font, 4);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + i * 16;
            if (System.Text.Encoding.ASCII.GetString(font, record, 4) == tag)
                return (int)U32(font, record + 8);
        }
        throw new InvalidDataException($"font has no '{tag}' table");
    }

    private static ushort U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));
    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at));
}
