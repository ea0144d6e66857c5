/*
 * Checks that CanvasHandler.FormatTime cuts the fraction rather than rounding it, so 3599.999 s
 * reads 59:59:99, and lets minutes run past 99.
 */
using Streetline.Game.Ui;

namespace Streetline.Game.Tests.Racing;

public sealed class RaceClockTests
{
    [Theory]
    [InlineData(0f, "00:00:00")]
    [InlineData(75.456f, "01:15:45")]
    [InlineData(3599.999f, "59:59:99")]
    [InlineData(6000.5f, "100:00:50")]
    public void Race_time_reads_minutes_seconds_and_hundredths(float seconds, string expected) =>
        Assert.Equal(expected, CanvasHandler.FormatTime(seconds));
}
