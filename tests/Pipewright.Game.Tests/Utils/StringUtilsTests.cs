/*
 * Fixes the texts that StringUtils makes of money amounts and durations. ToKMB is tested for int
 * and float separately, because the two switch rows at different amounts. The duration test runs
 * five formatters over one table of seconds under the invariant culture, and a last test covers
 * values that no TimeSpan can hold.
 */
using System.Globalization;
using Pipewright.Game.Utils;

namespace Pipewright.Game.Tests.Utils;

public sealed class StringUtilsTests
{
    /// <summary>
    /// In the K and M rows the comma is the thousands separator and the digits after the first one
    /// behind it are cut, so 999,999 gives "$999,9K". From a billion on there is a decimal point
    /// and rounding: 1.25 billion gives "$1.3B".
    /// </summary>
    [Theory]
    [InlineData(0, "$0")]
    [InlineData(999, "$999")]
    [InlineData(-5, "$-5")]
    [InlineData(-999, "$-999")]
    [InlineData(1000, "$1,0K")]
    [InlineData(1500, "$1,5K")]
    [InlineData(12345, "$12,3K")]
    [InlineData(999_999, "$999,9K")]
    [InlineData(1_000_000, "$1,0M")]
    [InlineData(2_500_000, "$2,5M")]
    [InlineData(999_999_999, "$999,9M")]
    [InlineData(1_000_000_000, "$1.0B")]
    [InlineData(1_500_000_000, "$1.5B")]
    [InlineData(1_250_000_000, "$1.3B")] // halves away from zero
    [InlineData(int.MaxValue, "$2.1B")]
    [InlineData(-1_500_000_000, "-$1.5B")]
    public void Integer_amounts(int amount, string text) => Assert.Equal(text, StringUtils.ToKMB(amount));

    /// <summary>
    /// Small amounts go down to a whole number, so −5.5 gives −6. The T row already takes 5e11,
    /// shown as 0.5. W is the last row, so float.MaxValue, about 3.403e38, becomes 340.3 times
    /// 1e36.
    /// </summary>
    [Theory]
    [InlineData(0f, "$0")]
    [InlineData(999f, "$999")]
    [InlineData(12.7f, "$12")]
    [InlineData(-5.5f, "$-6")]
    [InlineData(999.5f, "$1,0K")]   // the currency text of 999.5 is "$1,000"
    [InlineData(1500f, "$1,5K")]
    [InlineData(2_500_000f, "$2,5M")]
    [InlineData(1e9f, "$1,000,0M")] // the B row needs more than 1e9
    [InlineData(1.5e9f, "$1.5B")]
    [InlineData(5e11f, "$0.5T")]
    [InlineData(2.5e12f, "$2.5T")]
    [InlineData(3e15f, "$3.0Q")]
    [InlineData(4.2e18f, "$4.2P")]
    [InlineData(1e21f, "$1.0A")]
    [InlineData(1e24f, "$1.0L")]
    [InlineData(1e27f, "$1.0Z")]
    [InlineData(1e30f, "$1.0Y")]
    [InlineData(1e33f, "$1.0E")]
    [InlineData(1e36f, "$1.0W")]
    [InlineData(float.MaxValue, "$340.3W")]
    [InlineData(-5e11f, "-$0.5T")]
    [InlineData(float.PositiveInfinity, "∞")] // the en-US symbols, as the rest of the money texts
    [InlineData(float.NegativeInfinity, "-∞")]
    public void Float_amounts(float amount, string text) => Assert.Equal(text, StringUtils.ToKMB(amount));

    [Fact]
    public void Durations_in_their_five_forms()
    {
        // Texts such as "2.5 minutes" need a decimal point, so the culture is fixed for the loop
        // and restored afterwards.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            (float Seconds, string OneLine, string HourMinutes, string Minutes, string WithSeconds, string TwoLines)[] cases =
            [
                (0f, "00:00", "00H:00m", "0 minutes", "00:00:00", "00 Hours \n 00 Minutes"),
                (59f, "00:00", "00H:00m", "1 minute", "00:00:59", "00 Hours \n 00 Minutes"),
                (120f, "00:02", "00H:02m", "2 minutes", "00:02:00", "00 Hours \n 02 Minutes"),
                (150f, "00:02", "00H:02m", "2.5 minutes", "00:02:30", "00 Hours \n 02 Minutes"),
                (3661f, "01:01", "01H:01m", "61.0166666666667 minutes", "01:01:01", "01 Hours \n 01 Minutes"),
                (90_000f, "01:00", "01H:00m", "1500 minutes", "01:00:00", "01 Hours \n 00 Minutes"), // whole days are dropped
                (59.9996f, "00:01", "00H:01m", "1 minutes", "00:01:00", "00 Hours \n 01 Minutes"), // rounded to the millisecond
                (-3661f, "-01:-01", "-01H:-01m", "-61.0166666666667 minutes", "-01:-01:-01", "-01 Hours \n -01 Minutes"),
            ];
            // The minutes form counts the whole duration where the others show clock parts: 90,000
            // s is 25 hours, so it says 1500 minutes while they show hour 01.
            foreach (var c in cases)
            {
                Assert.Equal(c.OneLine, StringUtils.ToDateFromSecondsOneLine(c.Seconds));
                Assert.Equal(c.HourMinutes, StringUtils.ToDateHourMinutes_Format1(c.Seconds));
                Assert.Equal(c.Minutes, StringUtils.ToDateMinutes_Format1(c.Seconds));
                Assert.Equal(c.WithSeconds, StringUtils.ToDateFromSecondsOneLineWithSeconds(c.Seconds));
                Assert.Equal(c.TwoLines, StringUtils.ToDateFromSecondsTwoLines(c.Seconds));
            }
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    /// <summary>
    /// 1e30 is finite but far above the TimeSpan limit of about 9.2e11 seconds. Assert.Throws
    /// accepts only this exact exception type, not the OverflowException of TimeSpan.FromSeconds.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(1e30f)]
    public void Durations_outside_a_time_span_are_refused(float seconds) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => StringUtils.ToDateFromSecondsOneLine(seconds));
}
