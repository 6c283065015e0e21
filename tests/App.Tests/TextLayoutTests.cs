/*
 * Checks text layout with made-up glyph widths, so the expected numbers can be worked out by hand
 * and need no font. Text is first turned into codepoints, then broken into lines or shrunk to fit
 * a box, and the lines are placed by anchor. Layout and FitSize write their lines into a list the
 * caller passes in.
 */
using Racing.Engine.Desktop;
using Racing.Engine.UI;

namespace Racing.App.Tests;

public class TextLayoutTests
{
    /// <summary>Latin 10 px, Chinese 20 px at size 20; widths scale with the size.</summary>
    sealed class Metrics : IGlyphMetrics
    {
        /// <summary>
        /// Chinese punctuation also lies above this limit, so it is as wide as a character: 20 px
        /// at size 20.
        /// </summary>
        public float Advance(int cp, float size) => (cp >= 0x2E80 ? 20f : 10f) * size / 20f;
    }

    static readonly Metrics M = new();

    static string[] Lines(string text, float width, float size = 20)
    {
        int[] buf = [];
        // ToCodepoints may replace the buffer, hence the ref, and returns how many entries count;
        // only those n are passed on.
        int n = TextLayout.ToCodepoints(text, ref buf);
        var lines = new List<TextLine>();
        TextLayout.Layout(buf.AsSpan(0, n), M, size, width, lines);
        return lines.Select(l => string.Concat(buf.Skip(l.Start).Take(l.Length).Select(char.ConvertFromUtf32)).TrimEnd()).ToArray();
    }

    /// <summary>
    /// Width 0 means no wrapping. At width 40 two wide characters fit, but a comma may not start a
    /// line, so the character before it moves down too. An opening bracket may not end a line, and
    /// a Latin word moves down whole unless it is wider than the line, when it is cut.
    /// </summary>
    [Theory]
    [InlineData("hello world", 0, new[] { "hello world" })]
    [InlineData("hello world", 100, new[] { "hello", "world" })]
    [InlineData("hello world", 110, new[] { "hello world" })]
    [InlineData("a b c d e f", 35, new[] { "a b", "c d", "e f" })]
    [InlineData("abcdefghij", 40, new[] { "abcd", "efgh", "ij" })]
    [InlineData("欢迎来到赛车", 60, new[] { "欢迎来", "到赛车" })]
    [InlineData("你好，世界", 40, new[] { "你", "好，", "世界" })]
    [InlineData("买《极》", 60, new[] { "买", "《极》" })]
    [InlineData("第一行\n第二行", 0, new[] { "第一行", "第二行" })]
    [InlineData("a\n\nb", 0, new[] { "a", "", "b" })]
    [InlineData("", 100, new[] { "" })]
    [InlineData("赛车race", 60, new[] { "赛车", "race" })]
    public void Breaks_lines(string text, float width, string[] expected) => Assert.Equal(expected, Lines(text, width));

    [Fact]
    public void Trailing_spaces_do_not_count_towards_the_width_and_tabs_are_spaces()
    {
        int[] buf = [];
        int n = TextLayout.ToCodepoints("ab  \tcd\r", ref buf);
        // The tab becomes one space and the carriage return is dropped, which leaves three spaces
        // between the words.
        Assert.Equal("ab   cd", string.Concat(buf.Take(n).Select(char.ConvertFromUtf32)));
        var lines = new List<TextLine>();
        // With its three spaces "ab" would take 50 px, over the limit of 45, yet both lines report
        // 20, the width of their letters alone.
        TextLayout.Layout(buf.AsSpan(0, n), M, 20, 45, lines);
        Assert.Equal(2, lines.Count);
        Assert.Equal(20, lines[0].Width);
        Assert.Equal(20, lines[1].Width);
    }

    [Fact]
    public void Characters_outside_the_basic_plane_are_one_codepoint()
    {
        int[] buf = [];
        Assert.Equal(3, TextLayout.ToCodepoints("a\U0001F697b", ref buf));
        Assert.Equal(0x1F697, buf[1]);
    }

    [Theory]
    [InlineData("赛车赛车赛车", 200, 40, false, 33.3f)] // one line, 6 wide chars must fit 200 px
    [InlineData("赛车", 200, 40, false, 40f)]          // fits at full size
    [InlineData("赛车赛车赛车赛车", 80, 80, true, 26.7f)] // three rows of three
    public void Best_fit_shrinks_until_the_text_fits(string text, float w, float h, bool wrap, float atMost)
    {
        int[] buf = [];
        int n = TextLayout.ToCodepoints(text, ref buf);
        var lines = new List<TextLine>();
        // On one line six characters need 6 x size <= 200, so 33.3 at most. In the 80x80 box,
        // eight characters need three rows of three, so 80 / 3 = 26.7.
        float size = TextLayout.FitSize(buf.AsSpan(0, n), M, 40, 6, w, h, wrap, lines);
        Assert.True(size <= atMost + 0.01f, $"size {size}");
        // Leaves room for a search in steps, but refuses a size below 85% of the best one.
        Assert.True(size > atMost * 0.85f, $"size {size} shrank too far");
        Assert.True(lines.Count * size <= h + 0.5f);
        Assert.All(lines, l => Assert.True(l.Width <= w + 0.5f));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10, 20)]
    [InlineData(TextAnchor.UpperCenter, 55, 20)]
    [InlineData(TextAnchor.UpperRight, 100, 20)]
    [InlineData(TextAnchor.MiddleLeft, 10, 50)]
    [InlineData(TextAnchor.MiddleCenter, 55, 50)]
    [InlineData(TextAnchor.LowerRight, 100, 80)]
    [InlineData(TextAnchor.LowerCenter, 55, 80)]
    public void Places_a_block_of_two_lines_in_nine_ways(TextAnchor anchor, float x, float y)
    {
        // Box 10,20 sized 200x100; line 110 wide; two lines of 20.
        var p = TextLayout.LineOrigin(10, 20, 200, 100, anchor, 110, 0, 2, 20);
        // The free width is 200 - 110 = 90, so the centre starts at 10 + 45 = 55 and the right at
        // 100. Two lines take 40 of the 100 height, so the middle starts at 20 + 30 = 50 and the
        // bottom at 80.
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
        Assert.Equal(y + 20, TextLayout.LineOrigin(10, 20, 200, 100, anchor, 110, 1, 2, 20).Y, 3);
    }
}
