namespace Racing.Engine.Desktop;

/// <summary>Widths of characters at a line height in pixels.</summary>
public interface IGlyphMetrics
{
    float Advance(int codepoint, float pixelSize);
}

/// <summary>One laid-out line: a run of the codepoint array and its width (trailing spaces not counted).</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Line breaking for the UI: "\n" always breaks; with a width limit, lines break after spaces and
/// between Chinese characters (never before closing punctuation such as "，" or after opening "《"),
/// and a word longer than the line is cut between characters.
/// </summary>
public static class TextLayout
{
    /// <summary>Converts a text to codepoints for drawing: tabs become spaces, carriage returns go.</summary>
    public static int ToCodepoints(string text, ref int[] buffer) => ToCodepoints(text.AsSpan(), ref buffer);

    public static int ToCodepoints(ReadOnlySpan<char> text, ref int[] buffer)
    {
        if (buffer.Length < text.Length) buffer = new int[Math.Max(text.Length, buffer.Length * 2)];
        int n = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\r') continue;
            if (cp == '\t') cp = ' ';
            buffer[n++] = cp;
        }
        return n;
    }

    /// <summary>Lays codepoints out into lines; maxWidth ≤ 0 means no wrapping.</summary>
    public static void Layout(ReadOnlySpan<int> text, IGlyphMetrics metrics, float size, float maxWidth, List<TextLine> lines)
    {
        lines.Clear();
        int lineStart = 0;
        while (true)
        {
            int newline = text[lineStart..].IndexOf('\n');
            int paraEnd = newline < 0 ? text.Length : lineStart + newline;
            LayoutParagraph(text, lineStart, paraEnd, metrics, size, maxWidth, lines);
            if (newline < 0) break;
            lineStart = paraEnd + 1;
        }
    }

    static void LayoutParagraph(ReadOnlySpan<int> text, int start, int end, IGlyphMetrics metrics, float size, float maxWidth, List<TextLine> lines)
    {
        if (start == end)
        {
            lines.Add(new TextLine(start, 0, 0));
            return;
        }
        int lineStart = start;
        float width = 0;
        int lastBreak = -1;
        for (int i = start; i < end; i++)
        {
            int c = text[i];
            if (i > lineStart && CanBreakBefore(text[i - 1], c)) lastBreak = i;
            float w = metrics.Advance(c, size);
            if (maxWidth > 0 && i > lineStart && c != ' ' && width + w > maxWidth)
            {
                int cut = lastBreak > lineStart ? lastBreak : i;
                lines.Add(MakeLine(text, lineStart, cut, metrics, size));
                lineStart = cut;
                while (lineStart < end && text[lineStart] == ' ') lineStart++;
                lastBreak = -1;
                width = 0;
                for (int j = lineStart; j < i; j++) width += metrics.Advance(text[j], size);
            }
            width += w;
        }
        if (lineStart < end || lines.Count == 0) lines.Add(MakeLine(text, lineStart, end, metrics, size));
    }

    static TextLine MakeLine(ReadOnlySpan<int> text, int start, int end, IGlyphMetrics metrics, float size)
    {
        int visibleEnd = end;
        while (visibleEnd > start && text[visibleEnd - 1] == ' ') visibleEnd--;
        float w = 0;
        for (int i = start; i < visibleEnd; i++) w += metrics.Advance(text[i], size);
        return new TextLine(start, end - start, w);
    }

    /// <summary>
    /// The largest size from <paramref name="maxSize"/> down to <paramref name="minSize"/> at which the text fits the
    /// box (every line inside the height; without wrapping also inside the width). Leaves its layout in <paramref name="lines"/>.
    /// </summary>
    public static float FitSize(ReadOnlySpan<int> text, IGlyphMetrics metrics, float maxSize, float minSize, float width, float height,
        bool wrap, List<TextLine> lines)
    {
        minSize = MathF.Min(minSize, maxSize);
        float size = maxSize;
        while (true)
        {
            Layout(text, metrics, size, wrap ? width : 0, lines);
            if (Fits(lines, size, width, height) || size <= minSize) return size;
            size = MathF.Max(minSize, size * 0.92f);
        }
    }

    static bool Fits(List<TextLine> lines, float size, float width, float height)
    {
        if (lines.Count * size > height + 0.5f) return false;
        foreach (var l in lines)
            if (l.Width > width + 0.5f) return false;
        return true;
    }

    /// <summary>Top-left of a line inside a box for one of the nine alignments.</summary>
    public static System.Numerics.Vector2 LineOrigin(float boxX, float boxY, float boxW, float boxH, Racing.Engine.UI.TextAnchor anchor,
        float lineWidth, int lineIndex, int lineCount, float lineHeight)
    {
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float x = col switch { 0 => boxX, 1 => boxX + (boxW - lineWidth) * 0.5f, _ => boxX + boxW - lineWidth };
        float block = lineCount * lineHeight;
        float top = row switch { 0 => boxY, 1 => boxY + (boxH - block) * 0.5f, _ => boxY + boxH - block };
        return new System.Numerics.Vector2(x, top + lineIndex * lineHeight);
    }

    /// <summary>Whether a line may start at <paramref name="c"/> when it follows <paramref name="prev"/>.</summary>
    public static bool CanBreakBefore(int prev, int c)
    {
        if (prev == ' ') return c != ' ';
        if (IsClosing(c) || IsOpening(prev)) return false;
        return IsWide(prev) || IsWide(c);
    }

    static bool IsWide(int c) =>
        c is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000;

    static bool IsClosing(int c) => c switch
    {
        '，' or '。' or '、' or '；' or '：' or '！' or '？' or '）' or '》' or '」' or '』' or '】' or '〉' or '…' or '·' => true,
        ',' or '.' or ';' or ':' or '!' or '?' or ')' or ']' or '}' or '%' => true,
        _ => false,
    };

    static bool IsOpening(int c) => c is '（' or '《' or '「' or '『' or '【' or '〈' or '(' or '[' or '{';
}
