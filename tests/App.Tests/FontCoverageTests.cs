/*
 * Checks that FontCoverage.ReadCodepoints lists the characters of the font deployed beside the
 * tests, in ascending order, and that it refuses malformed data with InvalidDataException.
 */
using Racing.Engine.Desktop;

namespace Racing.App.Tests;

public class FontCoverageTests
{
    static string FontPath => Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", "NotoSansSC-Subset.ttf");

    [Fact]
    public void Reads_the_character_map_of_the_committed_font()
    {
        var cps = FontCoverage.ReadCodepoints(File.ReadAllBytes(FontPath));
        Assert.True(cps.Length > 3000, $"{cps.Length} characters");
        // Order is part of the contract: the binary searches below give meaningless answers on an
        // unsorted array.
        Assert.Equal(cps.Order(), cps);
        foreach (int c in new[] { 'A', 'z', '0', '中', '赛', '车', '，', FontSet.MissingGlyph })
            Assert.True(Array.BinarySearch(cps, c) >= 0, $"U+{c:X4} missing");
        // A rare character and an emoji are not in the subset: they will draw as the box.
        Assert.True(Array.BinarySearch(cps, 0x2A6A5) < 0);
        Assert.True(Array.BinarySearch(cps, 0x1F697) < 0);
    }

    /// <summary>
    /// Empty or cut-short data must end in InvalidDataException, not in an index error from reading
    /// past the end.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0, 1, 2, 3 })]
    public void Rejects_what_is_not_a_font(byte[] data) =>
        Assert.Throws<InvalidDataException>(() => FontCoverage.ReadCodepoints(data));
}
