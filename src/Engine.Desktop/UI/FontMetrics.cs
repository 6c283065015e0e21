namespace Racing.Engine.Desktop;

/// <summary>
/// Widths of characters read from the font file itself, as the rasteriser scales them (the line height is
/// ascender minus descender), so text can be measured without a window: layout checks run headless.
/// </summary>
public sealed class FontMetrics : IGlyphMetrics
{
    readonly Dictionary<int, int> _advanceUnits = new();
    readonly float _lineUnits;
    int _missingAdvance;

    FontMetrics(float lineUnits, int missingAdvance)
    {
        _lineUnits = lineUnits;
        _missingAdvance = missingAdvance;
    }

    /// <summary>Reads the character map and the horizontal metrics. Throws on a file that is not a font.</summary>
    public static FontMetrics Read(ReadOnlySpan<byte> font)
    {
        int hhea = FontCoverage.TableOffset(font, "hhea"), hmtx = FontCoverage.TableOffset(font, "hmtx");
        if (hhea < 0 || hmtx < 0) throw new InvalidDataException("The font has no horizontal metrics.");
        int ascender = (short)FontCoverage.U16(font, hhea + 4), descender = (short)FontCoverage.U16(font, hhea + 6);
        int longMetrics = FontCoverage.U16(font, hhea + 34);
        if (longMetrics <= 0) throw new InvalidDataException("The font has no horizontal metrics.");
        var metrics = new FontMetrics(ascender - descender, Advance(font, hmtx, longMetrics, 0));
        foreach (var (codepoint, glyph) in FontCoverage.ReadCharacterMap(font))
            metrics._advanceUnits[codepoint] = Advance(font, hmtx, longMetrics, glyph);
        if (metrics._advanceUnits.TryGetValue(FontSet.MissingGlyph, out int box)) metrics._missingAdvance = box;
        return metrics;
    }

    // Glyphs past the last long metric share its advance.
    static int Advance(ReadOnlySpan<byte> font, int hmtx, int longMetrics, int glyph) =>
        FontCoverage.U16(font, hmtx + 4 * Math.Min(glyph, longMetrics - 1));

    public float Advance(int codepoint, float pixelSize)
    {
        int units = _advanceUnits.TryGetValue(codepoint, out int a) ? a : _missingAdvance;
        return units * pixelSize / _lineUnits;
    }
}
