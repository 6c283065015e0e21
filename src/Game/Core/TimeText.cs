namespace Racing.Game.Core;

/// <summary>The text of every race clock, best time and deadline: minutes, seconds and hundredths.</summary>
public static class TimeText
{
    /// <summary>Room for the longest time text (a float clock's largest minutes, then ":ss:hh").</summary>
    public const int MaxLength = 16;

    /// <summary>
    /// Hundredths are truncated, not rounded (2.675 s shows 00:02:67). A negative or NaN time, which
    /// a clock running past its deadline could produce, shows 00:00:00 rather than minus signs in every field.
    /// </summary>
    public static string Format(float seconds)
    {
        Span<char> text = stackalloc char[MaxLength];
        return new string(text[..Write(seconds, text)]);
    }

    /// <summary>Writes the time text into <paramref name="into"/> (at least <see cref="MaxLength"/> long) and returns its length.</summary>
    public static int Write(float seconds, Span<char> into)
    {
        // Single precision on purpose: the shown hundredths follow the float clock.
        int c = (int)(seconds * 100f);
        if (c < 0) c = 0;
        int minutes = c / 6000, secs = c % 6000 / 100, hundredths = c % 100;
        // Built by hand: the race clock changes every frame, and a format call would box its three numbers.
        int minuteDigits = 2;
        for (int m = minutes / 100; m > 0; m /= 10) minuteDigits++;
        int length = minuteDigits + 6;
        var span = into[..length];
        for (int i = minuteDigits - 1, m = minutes; i >= 0; i--, m /= 10) span[i] = (char)('0' + m % 10);
        span[^6] = ':';
        span[^5] = (char)('0' + secs / 10);
        span[^4] = (char)('0' + secs % 10);
        span[^3] = ':';
        span[^2] = (char)('0' + hundredths / 10);
        span[^1] = (char)('0' + hundredths % 10);
        return length;
    }
}
