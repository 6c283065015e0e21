using Racing.Engine.Tests.Core;
using Racing.Engine.UI;

namespace Racing.Engine.Tests.UI;

/// <summary>A text shown from characters (a clock, a speed) reads like one set as a string, and changes cost nothing.</summary>
public class TextContentTests
{
    static Text NewText()
    {
        var (rt, _) = TestRuntime.Make();
        return rt.CreateObject("t").AddComponent<Text>();
    }

    [Fact]
    public void Characters_and_strings_read_back_alike_and_the_version_moves_only_when_the_text_changes()
    {
        var text = NewText();
        int v = text.Version;
        text.SetContent("00:01:23");
        Assert.Equal("00:01:23", text.Content);
        Assert.Equal("00:01:23", text.Chars.ToString());
        Assert.NotEqual(v, v = text.Version);

        // The same characters, as characters or as a string, are no change for the renderer.
        text.SetContent("00:01:23");
        text.Content = "00:01:23";
        Assert.Equal(v, text.Version);

        text.SetContent("圈数1/3 and a text longer than any before, so the buffer grows");
        Assert.Equal("圈数1/3 and a text longer than any before, so the buffer grows", text.Content);
        text.SetContent("9");
        Assert.Equal("9", text.Content);
        text.Content = "GO";
        Assert.Equal("GO", text.Chars.ToString());
        text.SetContent("");
        Assert.Equal("", text.Content);
        text.Content = null!;
        Assert.Equal("", text.Content);
        Assert.Equal(v + 4, text.Version); // four changes; null is the empty text again
    }

    [Fact]
    public void A_text_rewritten_every_frame_from_characters_allocates_nothing()
    {
        var text = NewText();
        void Count(int frames)
        {
            Span<char> chars = stackalloc char[8];
            for (int i = 0; i < frames; i++)
            {
                i.TryFormat(chars, out int n);
                text.SetContent(chars[..n]);
            }
        }
        Count(10_000); // the buffer grows to five digits once
        Assert.Equal(0, AllocationMeter.BytesAllocatedBy(() => Count(10_000)));
        Assert.Equal("9999", text.Content);
    }
}
