namespace Nerimo.Platform;

/// <summary>
/// Breaks text into lines: at '\n', and (with wrapping) greedily at spaces so that no line is wider
/// than the limit; a word longer than the limit is split between characters. The same layout runs
/// headless and on the desktop, only the metrics differ.
/// </summary>
public static class TextLayout
{
    /// <summary>The ellipsis appended to a cut line.</summary>
    public const string EllipsisText = "…";

    /// <summary>Fills <paramref name="lines"/> (cleared first); a <paramref name="maxWidth"/> of 0 or less means no limit.</summary>
    public static void Layout(string text, float fontSize, bool bold, bool wrap, float maxWidth, IFontMetrics metrics, List<TextLine> lines)
    {
        lines.Clear();
        if (string.IsNullOrEmpty(text) || metrics == null) return;
        bool limit = wrap && maxWidth > 0 && !float.IsInfinity(maxWidth);
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i;
            if (end > start && text[end - 1] == '\r') end--;
            if (limit) WrapParagraph(text, start, end, fontSize, bold, maxWidth, metrics, lines);
            else lines.Add(new TextLine(start, end - start, metrics.MeasureWidth(text.AsSpan(start, end - start), fontSize, bold)));
            start = i + 1;
        }
    }

    private static void WrapParagraph(string text, int start, int end, float size, bool bold, float maxWidth, IFontMetrics m, List<TextLine> lines)
    {
        if (start == end)
        {
            lines.Add(new TextLine(start, 0, 0f));
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            int lastSpace = -1;
            int i = lineStart;
            while (i < end)
            {
                if (text[i] == ' ') lastSpace = i;
                else if (i > lineStart && m.MeasureWidth(text.AsSpan(lineStart, i + 1 - lineStart), size, bold) > maxWidth) break;
                i++;
            }
            if (i >= end)
            {
                AddTrimmed(text, lineStart, end, size, bold, m, lines);
                return;
            }
            int breakAt = lastSpace > lineStart ? lastSpace : i;
            AddTrimmed(text, lineStart, breakAt, size, bold, m, lines);
            lineStart = breakAt;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }

    private static void AddTrimmed(string text, int start, int end, float size, bool bold, IFontMetrics m, List<TextLine> lines)
    {
        while (end > start && text[end - 1] == ' ') end--;
        lines.Add(new TextLine(start, end - start, m.MeasureWidth(text.AsSpan(start, end - start), size, bold)));
    }

    /// <summary>Shortens a line so that it plus the ellipsis fits <paramref name="maxWidth"/>.</summary>
    public static TextLine WithEllipsis(string text, TextLine line, float fontSize, bool bold, float maxWidth, IFontMetrics m)
    {
        float dots = m.MeasureWidth(EllipsisText, fontSize, bold);
        int len = line.Length;
        float w = m.MeasureWidth(text.AsSpan(line.Start, len), fontSize, bold);
        while (len > 0 && maxWidth > 0 && w + dots > maxWidth)
        {
            len--;
            w = m.MeasureWidth(text.AsSpan(line.Start, len), fontSize, bold);
        }
        while (len > 0 && text[line.Start + len - 1] == ' ') len--;
        w = m.MeasureWidth(text.AsSpan(line.Start, len), fontSize, bold);
        return new TextLine(line.Start, len, w + dots, true);
    }
}
