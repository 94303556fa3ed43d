namespace Roadvane.Desktop.Rendering;

/// <summary>Breaks a text into lines for a box: at newlines, and at spaces when wrapping.</summary>
public static class TextLayout
{
    public const string Ellipsis = "...";

    /// <summary>
    /// Lines of <paramref name="text"/> no wider than <paramref name="maxWidth"/> (a single word
    /// wider than the box is broken between characters). With <paramref name="maxLines"/> the rest is
    /// dropped, and with <paramref name="ellipsis"/> the last kept line ends in "..." when text was cut.
    /// </summary>
    public static List<string> Lines(string text, float maxWidth, Func<string, float> measure, bool wrap,
        int maxLines = int.MaxValue, bool ellipsis = false)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || measure(paragraph) <= maxWidth) lines.Add(paragraph);
            else WrapParagraph(paragraph, maxWidth, measure, lines);
        }
        if (lines.Count <= maxLines && !(ellipsis && !wrap && lines.Any(l => measure(l) > maxWidth))) return lines;

        bool cut = lines.Count > Math.Max(maxLines, 0);
        if (cut) lines.RemoveRange(Math.Max(maxLines, 0), lines.Count - Math.Max(maxLines, 0));
        if (ellipsis && lines.Count > 0)
        {
            int last = lines.Count - 1;
            if (cut || measure(lines[last]) > maxWidth) lines[last] = WithEllipsis(lines[last], maxWidth, measure);
            for (int i = 0; i < last; i++)
                if (measure(lines[i]) > maxWidth) lines[i] = WithEllipsis(lines[i], maxWidth, measure);
        }
        return lines;
    }

    private static void WrapParagraph(string paragraph, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        var line = "";
        foreach (var word in paragraph.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (measure(candidate) <= maxWidth) { line = candidate; continue; }
            if (line.Length > 0) lines.Add(line);
            line = word;
            // A word that alone is too wide is broken where it no longer fits.
            while (line.Length > 1 && measure(line) > maxWidth)
            {
                int fit = 1;
                while (fit < line.Length && measure(line[..(fit + 1)]) <= maxWidth) fit++;
                if (char.IsHighSurrogate(line[fit - 1]) && fit < line.Length) fit++;
                lines.Add(line[..fit]);
                line = line[fit..];
            }
        }
        lines.Add(line);
    }

    private static string WithEllipsis(string line, float maxWidth, Func<string, float> measure)
    {
        var s = line.TrimEnd();
        while (s.Length > 0 && measure(s + Ellipsis) > maxWidth) s = s[..^1].TrimEnd();
        return s + Ellipsis;
    }
}
