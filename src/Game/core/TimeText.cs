namespace Racing.Game.Core;

/// <summary>The text of every race clock, best time and deadline: minutes, seconds and hundredths.</summary>
public static class TimeText
{
    public const string Pattern = "{0:00}:{1:00}:{2:00}";

    /// <summary>
    /// Hundredths are truncated, not rounded (2.675 s shows 00:02:67). A negative or NaN time, which
    /// a clock running past its deadline could produce, shows 00:00:00 rather than minus signs in every field.
    /// </summary>
    public static string Format(float seconds)
    {
        // Single precision on purpose: the shown hundredths follow the float clock.
        int c = (int)(seconds * 100f);
        if (c < 0) c = 0;
        int minutes = c / 6000;
        // Built in place: the race clock changes every frame, and a formatted string would box its three numbers.
        int minuteDigits = 2;
        for (int m = minutes / 100; m > 0; m /= 10) minuteDigits++;
        return string.Create(minuteDigits + 6, (minutes, c % 6000 / 100, c % 100), static (span, t) =>
        {
            int m = t.Item1;
            for (int i = span.Length - 7; i >= 0; i--, m /= 10) span[i] = (char)('0' + m % 10);
            span[^6] = ':';
            span[^5] = (char)('0' + t.Item2 / 10);
            span[^4] = (char)('0' + t.Item2 % 10);
            span[^3] = ':';
            span[^2] = (char)('0' + t.Item3 / 10);
            span[^1] = (char)('0' + t.Item3 % 10);
        });
    }
}
