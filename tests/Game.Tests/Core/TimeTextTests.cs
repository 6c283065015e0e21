/*
 * Pins the clock text of TimeText.Format: 83.456 s is 1 minute, 23 seconds and 45 hundredths, the
 * rest cut off. Minutes are padded to two digits but may grow longer, as there is no hour field.
 */
using Racing.Game.Core;

namespace Racing.Game.Tests.Core;

public sealed class TimeTextTests
{
    [Theory]
    [InlineData(0f, "00:00:00")]
    [InlineData(59.999f, "00:59:99")]
    [InlineData(2.675f, "00:02:67")] // truncated, not rounded
    [InlineData(83.456f, "01:23:45")]
    [InlineData(0.009f, "00:00:00")]
    [InlineData(60f, "01:00:00")]
    [InlineData(599.99f, "09:59:99")]
    [InlineData(6000f, "100:00:00")]
    [InlineData(60000.5f, "1000:00:50")]
    [InlineData(-0.5f, "00:00:00")] // a clock past its deadline shows zero, not minus signs
    [InlineData(-83.456f, "00:00:00")]
    [InlineData(float.NaN, "00:00:00")]
    public void Times_show_as_minutes_seconds_and_hundredths(float seconds, string text)
    {
        Assert.Equal(text, TimeText.Format(seconds));
    }
}
