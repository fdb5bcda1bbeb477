/*
 * Pins the texts that RUtils builds for numbers, durations, shortened amounts and composite
 * formats. Separators depend on the running culture, so nearly every test holds a CultureScope for
 * a named culture until it ends, and the result does not depend on the machine's settings. Rows
 * with en-US and de-DE side by side show which parts follow the culture. The others fix
 * thresholds, rounding and the handling of negative or malformed input.
 */
using Quillmar;

namespace Pawpath.Game.Tests.Utils;

[Collection(UtilsCollection.Name)]
public class RUtilsFormattingTests
{
    [Theory]
    [InlineData("en-US", 1234567L, "1,234,567")]
    [InlineData("de-DE", 1234567L, "1.234.567")]
    [InlineData("en-US", 999L, "999")]
    [InlineData("en-US", 0L, "0")]
    [InlineData("en-US", -1234L, "-1,234")]
    public void FormatNumberGroupsThousandsByTheRunningCulture(string culture, long n, string expected)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(expected, RUtils.formatNumber(n));
    }

    [Fact]
    public void FormatNumberOfADoubleShowsAWholeNumber()
    {
        using var _ = new CultureScope("en-US");
        // The value is rounded, not cut: .6 lifts the last digit from 7 to 8.
        Assert.Equal("1,234,568", RUtils.formatNumber(1234567.6));
    }

    /// <summary>
    /// The pair of units depends on size: days and hours from one day, hours and minutes from one
    /// hour, otherwise minutes and seconds, even when minutes are 0. Smaller units are dropped
    /// without rounding, so 3 days, 5 hours, 59 minutes and 59 seconds stays 3d 5h. Negative values
    /// and NaN show as zero; NaN needs care because every ordering comparison with it is false.
    /// </summary>
    [Theory]
    [InlineData(86400 + 3600 + 60, "1d 1h")]
    [InlineData(3 * 86400 + 5 * 3600 + 59 * 60 + 59, "3d 5h")]
    [InlineData(3600 + 120, "1h 2m")]
    [InlineData(3600 + 120 + 30, "1h 2m")]
    [InlineData(3599, "59m 59s")]
    [InlineData(59, "0m 59s")]
    [InlineData(59.9, "0m 59s")]
    [InlineData(0, "0m 0s")]
    [InlineData(-5, "0m 0s")]
    [InlineData(double.NaN, "0m 0s")]
    public void FormatTimerShowsTheTwoLargestUnits(double seconds, string expected)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(expected, RUtils.formatTimer(seconds));
    }

    /// <summary>
    /// The format receives hours, minutes and seconds as arguments 0, 1 and 2. Hours do not wrap
    /// into days: 90000 / 3600 = 25. Negative time counts as zero.
    /// </summary>
    [Theory]
    [InlineData(3725, "{0:00}:{1:00}:{2:00}", "01:02:05")]
    [InlineData(90000, "{0:00}:{1:00}:{2:00}", "25:00:00")]
    [InlineData(-1, "{0:00}:{1:00}:{2:00}", "00:00:00")]
    [InlineData(61, "{0}h{1}m{2}s", "0h1m1s")]
    public void FormatTimerHoursFillsWholeHoursMinutesAndSeconds(double seconds, string format, string expected)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(expected, RUtils.formatTimerHours(seconds, format));
    }

    /// <summary>
    /// Minutes do not wrap into hours: 3725 seconds is 62 minutes and 5 seconds.
    /// </summary>
    [Theory]
    [InlineData(125, "{0}:{1:00}", "2:05")]
    [InlineData(3725, "{0}:{1:00}", "62:05")]
    [InlineData(-3, "{0}:{1:00}", "0:00")]
    public void FormatTimerMinsFillsWholeMinutesAndSeconds(double seconds, string format, string expected)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(expected, RUtils.formatTimerMins(seconds, format));
    }

    /// <summary>
    /// Shortening starts at exactly 10,000, so 9999 stays whole while 10000 becomes 10K. The
    /// culture changes the decimal separator but not the K, M or B suffix. Negative amounts stay
    /// unshortened, however large.
    /// </summary>
    [Theory]
    [InlineData("en-US", 9999L, "0.#", "9999")]
    [InlineData("en-US", 12500L, "0.0", "12.5K")]
    [InlineData("de-DE", 12500L, "0.0", "12,5K")]
    [InlineData("en-US", 10000L, "0.#", "10K")]
    [InlineData("en-US", 2500000L, "0.#", "2.5M")]
    [InlineData("en-US", 3000000000L, "0.#", "3B")]
    [InlineData("de-DE", 1250000000L, "0.00", "1,25B")]
    [InlineData("en-US", -50000L, "0.#", "-50000")]
    public void ShortenAmount10KKeepsSmallAmountsAndShortensLargeOnes(string culture, long amount, string format, string expected)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(expected, RUtils.shortenAmount10K(amount, format));
    }

    /// <summary>
    /// Between 10,000 and a million nothing is shortened, but the format still applies, hence
    /// 12500.0.
    /// </summary>
    [Theory]
    [InlineData(999999L, "#,##0", "999,999")]
    [InlineData(1500000L, "0.0", "1.5M")]
    [InlineData(12500L, "0.0", "12500.0")]
    public void ShortenAmount1MStartsAtOneMillion(long amount, string format, string expected)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(expected, RUtils.shortenAmount1M(amount, format));
    }

    /// <summary>
    /// An amount below the threshold is written whole. Otherwise it is divided by the largest unit
    /// that fits: 2,000,000 passes a threshold of 1,500,000 and becomes 2M, but stays whole with a
    /// threshold of 5,000,000.
    /// </summary>
    [Theory]
    [InlineData(1500L, 0L, "0.0", "1.5K")]
    [InlineData(1500L, 2000L, "0", "1500")]
    [InlineData(2000000L, 5000000L, "0", "2000000")]
    [InlineData(2000000L, 1500000L, "0", "2M")]
    public void ShortenAmountUsesTheLargestUnitTheThresholdAllows(long amount, long threshold, string format, string expected)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(expected, RUtils.shortenAmount(amount, threshold, format));
    }

    /// <summary>
    /// The division comes before the rounding: 12345.6 / 1000 = 12.3456, which the format rounds to
    /// 12.35.
    /// </summary>
    [Theory]
    [InlineData("en-US", 12345.6, 10000, "0.00", "12.35K")]
    [InlineData("de-DE", 12345.6, 10000, "0.00", "12,35K")]
    [InlineData("en-US", 999.5, 1000, "0.0", "999.5")]
    [InlineData("en-US", 4.2e9, 0, "0.0", "4.2B")]
    public void ShortenFloatAmountFormatsWithTheDecimalFormat(string culture, double amount, double threshold, string format, string expected)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(expected, RUtils.shortenFloatAmount(amount, threshold, format));
    }

    /// <summary>
    /// The expected text is "a", "1", nothing for the null, and "2.5" joined together, so the 12 is
    /// not a number of its own. Without arguments the result is empty.
    /// </summary>
    [Theory]
    [InlineData("en-US", "a12.5")]
    [InlineData("de-DE", "a12,5")]
    public void GetStringConcatenatesTheArgumentsTexts(string culture, string expected)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(expected, RUtils.GetString("a", 1, null, 2.5));
        Assert.Equal("", RUtils.GetString());
    }

    /// <summary>
    /// A malformed format, or one that asks for argument 2 when only 0 and 1 exist, comes back
    /// unchanged instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("en-US", "{0} of {1:#,##0.0}", "3 of 1,234.5")]
    [InlineData("de-DE", "{0} of {1:#,##0.0}", "3 of 1.234,5")]
    [InlineData("en-US", "broken {", "broken {")]
    [InlineData("en-US", "{2}", "{2}")]
    public void FormatStringFormatsByCultureOrReturnsTheFormatWhenItFails(string culture, string format, string expected)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(expected, RUtils.FormatString(format, 3, 1234.5));
    }

    [Fact]
    public void FormatStringIsSafeFromManyThreadsAtOnce()
    {
        var results = new string[200];
        // Each iteration writes only its own slot, so the test needs no lock, and text mixed up
        // between threads would show as a wrong pair. Plain non-negative integers read the same in
        // every culture, so no CultureScope is needed.
        Parallel.For(0, results.Length, i => results[i] = RUtils.FormatString("{0}-{1}", i, i * 2));
        for (var i = 0; i < results.Length; i++) Assert.Equal($"{i}-{i * 2}", results[i]);
    }
}
