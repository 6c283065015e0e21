using System.Globalization;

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
        return string.Format(CultureInfo.InvariantCulture, Pattern, c / 6000, c % 6000 / 100, c % 100);
    }
}
