/*
 * Checks the RUtils functions that convert one value into another: cutting text, rounding,
 * truncating, hex, byte order and URL escaping. They are called without an engine, so no test here
 * starts one. The tests are mostly tables of input and expected output whose rows hold the edge
 * cases, such as null, empty, negative or odd-length input. The last test adds properties that
 * must hold for whole texts, including that unescaping restores the input.
 */
using Quillmar;

namespace Pawpath.Game.Tests.Utils;

public class RUtilsTextTests
{
    /// <summary>
    /// The three dots count towards the limit: a limit of 8 leaves five letters. Below 3 there is
    /// no room for dots and the text is simply cut. The emoji takes two chars, so with a limit of 6
    /// the three kept chars would split it; it is dropped whole and the result has 5 chars.
    /// </summary>
    [Theory]
    [InlineData("abcdefghij", 8, "abcde...")]
    [InlineData("abcdefgh", 8, "abcdefgh")]
    [InlineData("abc", 10, "abc")]
    [InlineData("abcd", 3, "...")]
    [InlineData("abcd", 2, "ab")]
    [InlineData("abcd", 0, "")]
    [InlineData("", 0, "")]
    [InlineData(null, 5, "")]
    [InlineData("ab\U0001F43Ecdef", 6, "ab...")]
    public void cut_string_keeps_short_texts_and_ellipsizes_long_ones(string? text, int maxLength, string expected)
    {
        var cut = RUtils.CutString(text, maxLength);
        Assert.Equal(expected, cut);
        Assert.True(cut.Length <= maxLength);
    }

    /// <summary>
    /// An odd whole number lies exactly between two even ones and goes to the one farther from
    /// zero. 5 / 2 is 2.5, which must become 3 and give 6; Math.Round's default would take 2.5 to 2
    /// and give 4.
    /// </summary>
    [Theory]
    [InlineData(3f, 4)]
    [InlineData(5f, 6)]
    [InlineData(4.9f, 4)]
    [InlineData(4f, 4)]
    [InlineData(1f, 2)]
    [InlineData(0f, 0)]
    [InlineData(6.9f, 6)]
    [InlineData(7.1f, 8)]
    [InlineData(-3f, -4)]
    [InlineData(-1f, -2)]
    [InlineData(-4.9f, -4)]
    public void round_to_nearest_even_number_rounds_halves_away_from_zero(float n, int expected)
    {
        Assert.Equal(expected, RUtils.roundToNearestEvenNumber(n));
    }

    /// <summary>
    /// Extra digits are cut, so negative values move towards zero as well. 0.29f is stored slightly
    /// below 0.29: multiplying it by 100 in double precision and dropping the fraction would leave
    /// 28 and return 0.28.
    /// </summary>
    [Theory]
    [InlineData(1, 1.29f, 1.2f)]
    [InlineData(1, -1.29f, -1.2f)]
    [InlineData(2, -1.239f, -1.23f)]
    [InlineData(2, 0.29f, 0.29f)]
    [InlineData(3, 2.0009f, 2.0f)]
    [InlineData(3, 5.5559f, 5.555f)]
    [InlineData(2, 7f, 7f)]
    public void get_float_truncates_toward_zero(int decimals, float f, float expected)
    {
        var result = decimals switch
        {
            1 => RUtils.GetFloat1(f),
            2 => RUtils.GetFloat2(f),
            _ => RUtils.GetFloat3(f),
        };
        Assert.Equal(expected, result);
    }

    /// <summary>
    /// These values have no decimals to cut, and 3e30 is far beyond the integer types, so a route
    /// through an integer would ruin it. Assert.Equal treats NaN as equal to NaN.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(3e30f)]
    public void get_float_passes_values_without_decimals_through(float f)
    {
        Assert.Equal(f, RUtils.GetFloat2(f));
    }

    [Theory]
    [InlineData(new byte[] { 0x00, 0xAB, 0x0F, 0xFF }, "00AB0FFF")]
    [InlineData(new byte[0], "")]
    [InlineData(null, "")]
    public void to_hex_string_writes_upper_case_pairs(byte[]? bytes, string expected)
    {
        Assert.Equal(expected, RUtils.ToHexString(bytes));
    }

    /// <summary>
    /// Spaces are skipped and lower case is accepted. A single last digit is padded on its left, so
    /// the C of "ABC" becomes 0x0C and not 0xC0.
    /// </summary>
    [Theory]
    [InlineData("00AB0FFF", new byte[] { 0x00, 0xAB, 0x0F, 0xFF })]
    [InlineData("00 ab 0f", new byte[] { 0x00, 0xAB, 0x0F })]
    [InlineData("ABC", new byte[] { 0xAB, 0x0C })]
    [InlineData("1", new byte[] { 0x01 })]
    [InlineData("", new byte[0])]
    public void str_to_hex_byte_parses_pairs_and_pads_an_odd_last_digit(string hex, byte[] expected)
    {
        Assert.Equal(expected, RUtils.strToHexByte(hex));
    }

    [Fact]
    public void str_to_hex_byte_rejects_a_non_hex_digit()
    {
        Assert.Throws<FormatException>(() => RUtils.strToHexByte("0G"));
    }

    /// <summary>
    /// The byte order is fixed and must not follow the machine: BitConverter on a little-endian
    /// processor would give 8 first for the first row.
    /// </summary>
    [Theory]
    [InlineData(0x0102030405060708UL, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(0UL, new byte[] { 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(ulong.MaxValue, new byte[] { 255, 255, 255, 255, 255, 255, 255, 255 })]
    [InlineData(0xFFUL, new byte[] { 0, 0, 0, 0, 0, 0, 0, 255 })]
    public void ulong_to_byte_is_most_significant_first(ulong value, byte[] expected)
    {
        Assert.Equal(expected, RUtils.UlongToByte(value));
    }

    /// <summary>
    /// Characters outside the unreserved set are written as their UTF-8 bytes, so ü gives two
    /// escapes and the emoji four. A space becomes %20 rather than a plus, and a real plus becomes
    /// %2B, which keeps the two apart.
    /// </summary>
    [Theory]
    [InlineData("hello world", "hello%20world")]
    [InlineData("Feedback for Pawpath", "Feedback%20for%20Pawpath")]
    [InlineData("a+b", "a%2Bb")]
    [InlineData("a & b", "a%20%26%20b")]
    [InlineData("k=v&x=y", "k%3Dv%26x%3Dy")]
    [InlineData("/?#[]@", "%2F%3F%23%5B%5D%40")]
    [InlineData("!$'()*,;:", "%21%24%27%28%29%2A%2C%3B%3A")]
    [InlineData("100%", "100%25")]
    [InlineData("\"<>\\^`{|}", "%22%3C%3E%5C%5E%60%7B%7C%7D")]
    [InlineData("-_.~AZaz09", "-_.~AZaz09")]
    [InlineData("Füße", "F%C3%BC%C3%9Fe")]
    [InlineData("日本", "%E6%97%A5%E6%9C%AC")]
    [InlineData("\U0001F43E", "%F0%9F%90%BE")]
    [InlineData("line\nbreak\t", "line%0Abreak%09")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void escape_string_to_url_percent_encodes_reserved_and_non_ascii_characters(string? text, string expected)
    {
        Assert.Equal(expected, RUtils.escapeStringToUrl(text));
    }

    /// <summary>
    /// The second text already holds an escape. Its percent sign must be escaped again, giving
    /// a%2520b, or unescaping would turn it into a space.
    /// </summary>
    [Theory]
    [InlineData("Feedback for Pawpath + more")]
    [InlineData("a%20b already escaped?")]
    [InlineData("Ünïcødé ✓ 🐾 text")]
    public void escape_string_to_url_round_trips_and_leaves_no_plus_or_space(string text)
    {
        var escaped = RUtils.escapeStringToUrl(text);
        Assert.DoesNotContain("+", escaped);
        Assert.DoesNotContain(" ", escaped);
        Assert.All(escaped, c => Assert.True(c < 128));
        Assert.Equal(text, Uri.UnescapeDataString(escaped));
    }
}
