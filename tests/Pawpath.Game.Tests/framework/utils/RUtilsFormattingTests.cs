/*
 * Checks how RUtils turns numbers, durations and format strings into text. Nearly all tests open a
 * CultureScope first, because the expected separators depend on the running culture: 12.5 under
 * en-US is 12,5 under de-DE. The scope is disposed at the end of the test, so the culture does not
 * leak into the next one. The threading test opens no scope, as its plain small integers have no
 * separators to vary.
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
    public void format_number_groups_thousands_by_the_running_culture(string culture, long n, string expected)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(expected, RUtils.formatNumber(n));
    }

    [Fact]
    public void format_number_of_a_double_shows_a_whole_number()
    {
        using var _ = new CultureScope("en-US");
        // The fraction is rounded, not cut: truncating 1234567.6 would end in 567.
        Assert.Equal("1,234,568", RUtils.formatNumber(1234567.6));
    }

    /// <summary>
    /// The largest unit present picks the pair: days and hours from 86400 seconds, hours and
    /// minutes from 3600, otherwise minutes and seconds. What lies below the pair is dropped, not
    /// rounded, so 3 days 5 hours 59 minutes 59 seconds stays "3d 5h" and 59.9 stays 59 seconds.
    /// Negative input and NaN count as zero.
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
    public void format_timer_shows_the_two_largest_units(double seconds, string expected)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(expected, RUtils.formatTimer(seconds));
    }

    /// <summary>
    /// Hours are the top unit and do not roll over into days: 90000 / 3600 gives 25. For 3725 the
    /// split is 1 * 3600 + 2 * 60 + 5. A negative duration is shown as zero.
    /// </summary>
    [Theory]
    [InlineData(3725, "{0:00}:{1:00}:{2:00}", "01:02:05")]
    [InlineData(90000, "{0:00}:{1:00}:{2:00}", "25:00:00")]
    [InlineData(-1, "{0:00}:{1:00}:{2:00}", "00:00:00")]
    [InlineData(61, "{0}h{1}m{2}s", "0h1m1s")]
    public void format_timer_hours_fills_whole_hours_minutes_and_seconds(double seconds, string format, string expected)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(expected, RUtils.formatTimerHours(seconds, format));
    }

    /// <summary>
    /// Minutes take in the hours, so 3725 becomes 62 * 60 + 5 and prints as 62:05.
    /// </summary>
    [Theory]
    [InlineData(125, "{0}:{1:00}", "2:05")]
    [InlineData(3725, "{0}:{1:00}", "62:05")]
    [InlineData(-3, "{0}:{1:00}", "0:00")]
    public void format_timer_mins_fills_whole_minutes_and_seconds(double seconds, string format, string expected)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(expected, RUtils.formatTimerMins(seconds, format));
    }

    /// <summary>
    /// Shortening starts at 10,000, so 9999 stays whole. Above that the amount is divided by its
    /// unit, then the format and culture apply to the quotient: 12500 / 1000 gives 12.5 and then
    /// the K. Negative amounts stay unshortened whatever their size.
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
    public void shorten_amount_10k_keeps_small_amounts_and_shortens_large_ones(string culture, long amount, string format, string expected)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(expected, RUtils.shortenAmount10K(amount, format));
    }

    /// <summary>
    /// Thousands get no K here, yet the format still applies to the full amount, which is why 12500
    /// prints as 12500.0.
    /// </summary>
    [Theory]
    [InlineData(999999L, "#,##0", "999,999")]
    [InlineData(1500000L, "0.0", "1.5M")]
    [InlineData(12500L, "0.0", "12500.0")]
    public void shorten_amount_1m_starts_at_one_million(long amount, string format, string expected)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(expected, RUtils.shortenAmount1M(amount, format));
    }

    /// <summary>
    /// The threshold decides whether to shorten at all, and the amount then picks the unit. 1500 is
    /// under a threshold of 2000 and stays whole, while 2,000,000 is over 1,500,000 and becomes 2M.
    /// </summary>
    [Theory]
    [InlineData(1500L, 0L, "0.0", "1.5K")]
    [InlineData(1500L, 2000L, "0", "1500")]
    [InlineData(2000000L, 5000000L, "0", "2000000")]
    [InlineData(2000000L, 1500000L, "0", "2M")]
    public void shorten_amount_uses_the_largest_unit_the_threshold_allows(long amount, long threshold, string format, string expected)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(expected, RUtils.shortenAmount(amount, threshold, format));
    }

    /// <summary>
    /// Digits beyond the format are rounded: 12345.6 / 1000 is 12.3456, shown as 12.35. 999.5 is
    /// below its threshold of 1000 and gets no suffix.
    /// </summary>
    [Theory]
    [InlineData("en-US", 12345.6, 10000, "0.00", "12.35K")]
    [InlineData("de-DE", 12345.6, 10000, "0.00", "12,35K")]
    [InlineData("en-US", 999.5, 1000, "0.0", "999.5")]
    [InlineData("en-US", 4.2e9, 0, "0.0", "4.2B")]
    public void shorten_float_amount_formats_with_the_decimal_format(string culture, double amount, double threshold, string format, string expected)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(expected, RUtils.shortenFloatAmount(amount, threshold, format));
    }

    /// <summary>
    /// A null argument adds no text and does not throw, and the double takes its decimal separator
    /// from the culture.
    /// </summary>
    [Theory]
    [InlineData("en-US", "a12.5")]
    [InlineData("de-DE", "a12,5")]
    public void get_string_concatenates_the_arguments_texts(string culture, string expected)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(expected, RUtils.GetString("a", 1, null, 2.5));
        Assert.Equal("", RUtils.GetString());
    }

    /// <summary>
    /// The call passes two arguments, so {2} has nothing to refer to, and "broken {" is malformed.
    /// string.Format throws a FormatException for both; FormatString must hand back the format text
    /// instead.
    /// </summary>
    [Theory]
    [InlineData("en-US", "{0} of {1:#,##0.0}", "3 of 1,234.5")]
    [InlineData("de-DE", "{0} of {1:#,##0.0}", "3 of 1.234,5")]
    [InlineData("en-US", "broken {", "broken {")]
    [InlineData("en-US", "{2}", "{2}")]
    public void format_string_formats_by_culture_or_returns_the_format_when_it_fails(string culture, string format, string expected)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(expected, RUtils.FormatString(format, 3, 1234.5));
    }

    [Fact]
    public void format_string_is_safe_from_many_threads_at_once()
    {
        var results = new string[200];
        // Each iteration writes only its own slot, so the array needs no lock. Working storage
        // shared between calls could mix two results, such as "5-12" where index 5 must give
        // "5-10".
        Parallel.For(0, results.Length, i => results[i] = RUtils.FormatString("{0}-{1}", i, i * 2));
        for (var i = 0; i < results.Length; i++) Assert.Equal($"{i}-{i * 2}", results[i]);
    }
}
