using System.Buffers.Binary;

namespace Racing.Engine.Desktop;

/// <summary>
/// Reads which characters a TrueType/OpenType file has glyphs for (its character map), so the font is
/// loaded with exactly those and anything else can be drawn as the missing-glyph box.
/// </summary>
public static class FontCoverage
{
    /// <summary>The characters the font maps to a real glyph, ascending. Throws on a file that is not a font.</summary>
    public static int[] ReadCodepoints(ReadOnlySpan<byte> font)
    {
        var map = ReadCharacterMap(font);
        var array = new int[map.Count];
        map.Keys.CopyTo(array, 0);
        return array;
    }

    /// <summary>Where a table of the font starts, or -1 when it has none.</summary>
    internal static int TableOffset(ReadOnlySpan<byte> font, string tag)
    {
        if (font.Length < 12) throw new InvalidDataException("Too short for a font file.");
        int numTables = U16(font, 4);
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > font.Length) break;
            if (font[rec] == tag[0] && font[rec + 1] == tag[1] && font[rec + 2] == tag[2] && font[rec + 3] == tag[3])
                return (int)U32(font, rec + 8);
        }
        return -1;
    }

    /// <summary>Each character the font has a real glyph for, with that glyph's number, ascending.</summary>
    public static SortedDictionary<int, int> ReadCharacterMap(ReadOnlySpan<byte> font)
    {
        int cmap = TableOffset(font, "cmap");
        if (cmap < 0 || cmap + 4 > font.Length) throw new InvalidDataException("The font has no character map.");

        int subtables = U16(font, cmap + 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + i * 8;
            if (rec + 8 > font.Length) break;
            int platform = U16(font, rec), encoding = U16(font, rec + 2);
            int offset = cmap + (int)U32(font, rec + 4);
            if (offset + 2 > font.Length) continue;
            int format = U16(font, offset);
            // Prefer the full Unicode table, then the Basic Multilingual Plane one.
            int rank = format == 12 && (platform == 3 && encoding == 10 || platform == 0) ? 2
                : format == 4 && (platform == 3 && encoding is 1 or 10 || platform == 0) ? 1
                : -1;
            if (rank > bestRank)
            {
                bestRank = rank;
                best = offset;
            }
        }
        if (best < 0) throw new InvalidDataException("The font has no Unicode character map.");

        var result = new SortedDictionary<int, int>();
        if (U16(font, best) == 12) ReadFormat12(font, best, result);
        else ReadFormat4(font, best, result);
        return result;
    }

    static void ReadFormat4(ReadOnlySpan<byte> f, int at, SortedDictionary<int, int> into)
    {
        int segX2 = U16(f, at + 6);
        int ends = at + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(f, ends + s * 2), start = U16(f, starts + s * 2);
            int delta = (short)U16(f, deltas + s * 2);
            int rangeAt = ranges + s * 2, range = U16(f, rangeAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int g = rangeAt + range + (c - start) * 2;
                    if (g + 2 > f.Length) continue;
                    glyph = U16(f, g);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) into[c] = glyph;
            }
        }
    }

    static void ReadFormat12(ReadOnlySpan<byte> f, int at, SortedDictionary<int, int> into)
    {
        long groups = U32(f, at + 12);
        for (long g = 0; g < groups; g++)
        {
            int rec = at + 16 + (int)g * 12;
            if (rec + 12 > f.Length) break;
            long start = U32(f, rec), end = U32(f, rec + 4), glyph = U32(f, rec + 8);
            if (end > 0x10FFFF || end < start) continue;
            for (long c = start; c <= end; c++, glyph++)
                if (glyph != 0) into[(int)c] = (int)glyph;
        }
    }

    internal static int U16(ReadOnlySpan<byte> f, int at) =>
        at >= 0 && at + 2 <= f.Length ? BinaryPrimitives.ReadUInt16BigEndian(f[at..]) : throw new InvalidDataException("Truncated font.");

    internal static uint U32(ReadOnlySpan<byte> f, int at) =>
        at >= 0 && at + 4 <= f.Length ? BinaryPrimitives.ReadUInt32BigEndian(f[at..]) : throw new InvalidDataException("Truncated font.");
}
