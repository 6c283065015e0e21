/*
 * Checks that the game's font can draw the text the game shows, by reading the font file's own
 * character map and listing what it lacks. ReadCharacterMap finds the cmap table, walks its
 * subtables and hands each to the reader for its format, and both readers add code points to one
 * shared set. The tests subtract that set from the dictionary files and from the computer drivers'
 * names. Numbers in the font are big-endian.
 */
using System.Buffers.Binary;
using Racing.Game.Services;

namespace Racing.Game.Tests.Localization;

/// <summary>Every character of the dictionaries has a glyph in the game's font (else it draws as a box).</summary>
public sealed class FontCoverageTests
{
    static string FontFile => Path.Combine(LocalizationKit.ContentResources, "Fonts", "NotoSansSC-Subset.ttf");

    [Theory]
    [InlineData(Language.ChineseSimplified)]
    [InlineData(Language.English)]
    public void The_font_draws_every_dictionary_character(Language language)
    {
        var covered = ReadCharacterMap(File.ReadAllBytes(FontFile));
        var text = File.ReadAllText(LocalizationKit.DictionaryFile(language));

        // Runes, not chars, are compared, so a character outside the 16-bit range counts as one
        // code point. Values below 0x20, such as line breaks, need no glyph. The raw file is read,
        // so its XML markup is checked too.
        var missing = text.EnumerateRunes()
            .Where(r => r.Value >= 0x20 && !covered.Contains(r.Value))
            .Select(r => r.ToString())
            .Distinct()
            .ToList();

        Assert.True(missing.Count == 0,
            $"not in the font: {string.Concat(missing)} (run tools/font/subset_font.py)");
    }

    [Fact]
    public void The_font_draws_every_computer_drivers_name()
    {
        var covered = ReadCharacterMap(File.ReadAllBytes(FontFile));
        var row = new Racing.Game.Race.MRank();
        var missing = string.Concat(row.namesChinese.Concat(row.namesEnglish)).EnumerateRunes()
            .Where(r => r.Value >= 0x20 && !covered.Contains(r.Value)).Select(r => r.ToString()).Distinct().ToList();
        Assert.True(missing.Count == 0, $"not in the font: {string.Concat(missing)}");
    }

    /// <summary>Code points of the Unicode character map (format 4 or 12) of a TrueType font.</summary>
    static HashSet<int> ReadCharacterMap(byte[] font)
    {
        var data = font.AsSpan();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // Table records are 16 bytes each and follow a 12-byte header; the tag is in the first
            // four bytes and the table's offset from the start of the file is at byte 8.
            var record = data.Slice(12 + 16 * i, 16);
            if (record[..4].SequenceEqual("cmap"u8)) cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
        }
        Assert.True(cmap >= 0, "the font has no character map");

        var result = new HashSet<int>();
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(data[(cmap + 2)..]);
        for (int i = 0; i < subtables; i++)
        {
            var record = data.Slice(cmap + 4 + 8 * i, 8);
            // Subtable offsets count from the start of the cmap table, not of the file.
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(data[offset..]);
            if (format == 4) ReadFormat4(data[offset..], result);
            else if (format == 12) ReadFormat12(data[offset..], result);
        }
        return result;
    }

    static void ReadFormat4(ReadOnlySpan<byte> table, HashSet<int> result)
    {
        int segments = BinaryPrimitives.ReadUInt16BigEndian(table[6..]) / 2;
        // Four parallel arrays follow one another, with two padding bytes after the first. With 2
        // segments they begin at 14, 20, 24 and 28.
        int ends = 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(table[(ends + 2 * s)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(table[(starts + 2 * s)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(table[(deltas + 2 * s)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(table[(ranges + 2 * s)..]);
            // 0xFFFF is left out because the closing segment of the table uses it as an end mark.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits: character 0x41 with delta -29 gives glyph 36, and a
                // negative sum comes back into range.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own slot in the array, hence the slot's
                    // position is added before stepping two bytes per character.
                    int at = ranges + 2 * s + rangeOffset + 2 * (c - start);
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(table[at..]);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                // Glyph 0 is the missing-character box, so it does not count as covered.
                if (glyph != 0) result.Add(c);
            }
        }
    }

    static void ReadFormat12(ReadOnlySpan<byte> table, HashSet<int> result)
    {
        // The group count is at byte 12 and the 12-byte groups start at 16. Each holds an
        // inclusive range of code points, which may go beyond 16 bits.
        int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(table[12..]);
        for (int g = 0; g < groups; g++)
        {
            var group = table.Slice(16 + 12 * g, 12);
            int start = (int)BinaryPrimitives.ReadUInt32BigEndian(group);
            int end = (int)BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
            for (int c = start; c <= end; c++) result.Add(c);
        }
    }
}
