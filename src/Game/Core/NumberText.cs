using System.Globalization;
using Racing.Engine.UI;

namespace Racing.Game.Core;

/// <summary>
/// Texts made of words and whole numbers ("圈数2/3", "87km/h"), written into the text's own buffer: a HUD
/// number that changes every frame then costs no new string. Written piece by piece rather than through an
/// interpolated span, which boxes its numbers until the runtime has optimised the code.
/// </summary>
public static class NumberText
{
    const int Room = 128;

    /// <summary>Shows <paramref name="before"/>, the number, then <paramref name="after"/>.</summary>
    public static void Show(Text? text, string before, int number, string after = "")
    {
        if (text == null) return;
        Span<char> chars = stackalloc char[Room];
        int n = 0;
        if (Put(chars, ref n, before) && Put(chars, ref n, number) && Put(chars, ref n, after)) text.SetContent(chars[..n]);
        else text.Content = before + number.ToString(CultureInfo.InvariantCulture) + after;
    }

    /// <summary>Shows <paramref name="before"/>, then "n/of".</summary>
    public static void Show(Text? text, string before, int n, int of)
    {
        if (text == null) return;
        Span<char> chars = stackalloc char[Room];
        int at = 0;
        if (Put(chars, ref at, before) && Put(chars, ref at, n) && Put(chars, ref at, "/") && Put(chars, ref at, of)) text.SetContent(chars[..at]);
        else text.Content = before + n.ToString(CultureInfo.InvariantCulture) + "/" + of.ToString(CultureInfo.InvariantCulture);
    }

    static bool Put(Span<char> into, ref int at, string part)
    {
        if (!part.AsSpan().TryCopyTo(into[at..])) return false;
        at += part.Length;
        return true;
    }

    static bool Put(Span<char> into, ref int at, int number)
    {
        if (!number.TryFormat(into[at..], out int written, default, CultureInfo.InvariantCulture)) return false;
        at += written;
        return true;
    }
}
