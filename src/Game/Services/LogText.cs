using System.Globalization;
using System.Text;

namespace Racing.Game.Services;

/// <summary>
/// Makes outside text safe to write into a log line: control, line-separator, format (bidirectional
/// overrides) and lone surrogate characters become \uXXXX escapes, so a message cannot forge or garble
/// log lines, and very long text is cut. Ordinary text comes back unchanged.
/// </summary>
internal static class LogText
{
    internal const int MaxLength = 256;

    public static string Safe(string? text)
    {
        if (text == null) return "";
        if (text.Length <= MaxLength && IsPlain(text)) return text;

        var sb = new StringBuilder(MaxLength + 32);
        int i = 0;
        for (; i < text.Length && sb.Length < MaxLength; i++)
        {
            char ch = text[i];
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(ch).Append(text[++i]);
            }
            else if (NeedsEscape(ch) || char.IsSurrogate(ch))
            {
                sb.Append("\\u").Append(((int)ch).ToString("X4", CultureInfo.InvariantCulture));
            }
            else
            {
                sb.Append(ch);
            }
        }
        if (i < text.Length)
            sb.Append("…(").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" chars)");
        return sb.ToString();
    }

    static bool IsPlain(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            if (NeedsEscape(ch) || char.IsSurrogate(ch)) return false;
        }
        return true;
    }

    static bool NeedsEscape(char ch) =>
        char.IsControl(ch)
        || ch == '\u2028' || ch == '\u2029'
        || CharUnicodeInfo.GetUnicodeCategory(ch) == UnicodeCategory.Format;
}
