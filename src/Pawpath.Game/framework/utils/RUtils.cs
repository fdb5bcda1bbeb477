/*
 * Turns numbers, durations, bytes and text into strings, and runs delayed callbacks on an engine
 * component. The timer formatters share wholeSeconds, which bounds the input before it is split
 * into units, and the GetFloat methods share a truncation done in decimal. GetString and
 * FormatString each reuse a static builder, so both work under formatLock. scheduledCallback gets
 * a usable component from findHost and starts waitAndCall on it; that component is kept in
 * callbackHost until it stops being usable or the process state is reset.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Globalization;
using System.Text;
using Pawpath.Engine;

namespace Quillmar;

/// <summary>Number, time and text formatting and a few one-line helpers. Numbers follow the running culture.</summary>
public static class RUtils
{
    private static readonly StringBuilder stringBuilder = new();
    private static readonly StringBuilder formatBuilder = new();
    private static readonly object formatLock = new();

    /// <summary>
    /// Owner of the routines of <see cref="scheduledCallback"/>; the start-up object sets itself here so that
    /// they survive scene changes. Without one, a persistent object of our own is made on first use.
    /// </summary>
    public static Component? callbackHost { get; set; }

    /// <summary>
    /// The initializer matters, not the value: it registers the hook that drops the host on a
    /// reset.
    /// </summary>
    private static readonly bool resetRegistered = ProcessState.OnReset(() => callbackHost = null);

    /// <summary>
    /// Groups thousands and keeps at least one digit: 0 gives "0", and 1234567 gives "1,234,567" in
    /// an English culture.
    /// </summary>
    public static string formatNumber(long n) => string.Format(CultureInfo.CurrentCulture, "{0:#,##0}", n);

    /// <summary>
    /// Rounds to a whole number as well, so 1234.6 gives "1,235" in an English culture.
    /// </summary>
    public static string formatNumber(double n) => string.Format(CultureInfo.CurrentCulture, "{0:#,##0}", n);

    public static string formatTimer(double seconds)
    {
        var total = wholeSeconds(seconds);
        var d = total / 86400;
        var h = total / 3600 % 24;
        var m = total / 60 % 60;
        var s = total % 60;
        // Only the two leading units are shown and the rest is dropped: 90061 gives "1d 1h", 3725
        // gives "1h 2m" and 59 gives "0m 59s".
        if (d > 0) return string.Format(CultureInfo.CurrentCulture, "{0}d {1}h", d, h);
        if (h > 0) return string.Format(CultureInfo.CurrentCulture, "{0}h {1}m", h, m);
        return string.Format(CultureInfo.CurrentCulture, "{0}m {1}s", m, s);
    }

    /// <summary>
    /// The format receives total hours, minutes and seconds as {0}, {1} and {2}. Hours do not wrap
    /// at a day: 90061 passes 25, 1 and 1.
    /// </summary>
    public static string formatTimerHours(double seconds, string format)
    {
        var total = wholeSeconds(seconds);
        return string.Format(CultureInfo.CurrentCulture, format, total / 3600, total / 60 % 60, total % 60);
    }

    /// <summary>
    /// The format receives total minutes and seconds; minutes do not wrap at an hour, so 3725
    /// passes 62 and 5.
    /// </summary>
    public static string formatTimerMins(double seconds, string format)
    {
        var total = wholeSeconds(seconds);
        return string.Format(CultureInfo.CurrentCulture, format, total / 60, total % 60);
    }

    // Negative and non-numbers show as zero rather than as garbage.
    private static long wholeSeconds(double seconds)
    {
        if (double.IsNaN(seconds) || seconds <= 0) return 0;
        // As a double, long.MaxValue rounds up to 2^63, one past the range, so this must catch
        // equality, and infinity too, before the cast.
        if (seconds >= long.MaxValue) return long.MaxValue;
        return (long)Math.Floor(seconds);
    }

    /// <summary>
    /// An amount is shortened only when it reaches both the unit and the threshold. With threshold
    /// 10000, 9500 stays "9500" while 12345 becomes 12.345 and then "12.3K". Units are tested
    /// largest first, and negative amounts fail every test and print in full.
    /// </summary>
    public static string shortenAmount(long amount, long threshold, string format = "0.#")
    {
        var culture = CultureInfo.CurrentCulture;
        if (amount >= 1_000_000_000 && amount >= threshold)
            return string.Format(culture, "{0}B", (amount / 1e9).ToString(format, culture));
        if (amount >= 1_000_000 && amount >= threshold)
            return string.Format(culture, "{0}M", (amount / 1e6).ToString(format, culture));
        if (amount >= 1000 && amount >= threshold)
            return string.Format(culture, "{0}K", (amount / 1e3).ToString(format, culture));
        return amount.ToString(format, culture);
    }

    public static string shortenAmount10K(long amount, string format = "0.#") => shortenAmount(amount, 10000, format);

    public static string shortenAmount1M(long amount, string format = "0.#") => shortenAmount(amount, 1000000, format);

    /// <summary>
    /// Follows the same steps as shortenAmount, but an unshortened value keeps its decimals: 12.34
    /// gives "12.3". NaN fails every comparison and reaches the last line.
    /// </summary>
    public static string shortenFloatAmount(double amount, double threshold, string decimalFormat = "0.#")
    {
        var culture = CultureInfo.CurrentCulture;
        if (amount >= 1e9 && amount >= threshold)
            return string.Format(culture, "{0}B", (amount / 1e9).ToString(decimalFormat, culture));
        if (amount >= 1e6 && amount >= threshold)
            return string.Format(culture, "{0}M", (amount / 1e6).ToString(decimalFormat, culture));
        if (amount >= 1e3 && amount >= threshold)
            return string.Format(culture, "{0}K", (amount / 1e3).ToString(decimalFormat, culture));
        return amount.ToString(decimalFormat, culture);
    }

    public static float GetFloat1(float f) => truncate(f, 1);

    public static float GetFloat2(float f) => truncate(f, 2);

    public static float GetFloat3(float f) => truncate(f, 3);

    // Decimal keeps the digits the player sees: 0.29f stays 0.29 instead of becoming 0.28.
    private static float truncate(float f, int decimals)
    {
        // The cast to decimal throws on NaN, infinity and values beyond its range. Floats above
        // 1e15 have no fractional digits, so returning them unchanged loses nothing.
        if (!float.IsFinite(f) || MathF.Abs(f) > 1e15f) return f;
        var scale = decimals switch { 1 => 10m, 2 => 100m, _ => 1000m };
        // Cuts toward zero rather than rounding: with one decimal, 1.29 gives 1.2 and -1.29 gives
        // -1.2.
        return (float)(Math.Truncate((decimal)f * scale) / scale);
    }

    public static string GetString(params object?[]? args)
    {
        if (args is null || args.Length == 0) return "";
        lock (formatLock)
        {
            stringBuilder.Clear();
            // A null argument appends nothing, so "a", null, 1 gives "a1".
            foreach (var a in args) stringBuilder.Append(a);
            var text = stringBuilder.ToString();
            stringBuilder.Clear();
            return text;
        }
    }

    public static string FormatString(string format, params object?[]? args)
    {
        if (format is null) return "";
        lock (formatLock)
        {
            formatBuilder.Clear();
            try
            {
                formatBuilder.AppendFormat(CultureInfo.CurrentCulture, format, args ?? Array.Empty<object?>());
                return formatBuilder.ToString();
            }
            catch (FormatException)
            {
                // A malformed format, or a placeholder without an argument, yields the raw format
                // text instead of an exception.
                return format;
            }
            finally
            {
                formatBuilder.Clear();
            }
        }
    }

    /// <summary>Never longer than <paramref name="maxLength"/>; below 3 there is no room for the dots.</summary>
    public static string CutString(string? str, int maxLength)
    {
        if (str is null) return "";
        if (str.Length <= maxLength) return str;
        if (maxLength < 3) return keepWhole(str, Math.Max(maxLength, 0));
        // The dots count toward the limit: "abcdefgh" cut to 6 gives "abc...".
        return keepWhole(str, maxLength - 3) + "...";
    }

    // A cut through a surrogate pair would leave half a character.
    private static string keepWhole(string str, int length)
    {
        // Dropping the lone first half makes the result one char shorter than requested.
        if (length > 0 && char.IsHighSurrogate(str[length - 1])) length--;
        return str[..length];
    }

    /// <summary>
    /// Two uppercase digits per byte without separators: 10 and 255 give "0AFF".
    /// </summary>
    public static string ToHexString(byte[]? bytes) => bytes is null ? "" : Convert.ToHexString(bytes);

    /// <summary>Throws <see cref="FormatException"/> on a character that is not a hex digit.</summary>
    public static byte[] strToHexByte(string? hex)
    {
        if (hex is null) return Array.Empty<byte>();
        hex = hex.Replace(" ", "");
        // An odd count pads the last digit, not the first: "ABC" becomes "AB0C", read as AB and
        // 0C.
        if (hex.Length % 2 != 0) hex = hex.Insert(hex.Length - 1, "0");
        var bytes = new byte[hex.Length / 2];
        for (var i = 0; i < bytes.Length; i++)
            bytes[i] = byte.Parse(hex.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return bytes;
    }

    /// <summary>
    /// Puts the most significant byte first on any machine: 1 gives seven zero bytes and then 1.
    /// </summary>
    public static byte[] UlongToByte(ulong value)
    {
        var bytes = new byte[8];
        BinaryPrimitives.WriteUInt64BigEndian(bytes, value);
        return bytes;
    }

    /// <summary>
    /// Percent-encodes everything but unreserved characters, as UTF-8; a space becomes "%20", never "+".
    /// </summary>
    public static string escapeStringToUrl(string? s)
    {
        if (string.IsNullOrEmpty(s)) return "";
        // Data escaping already writes spaces as %20; the replace guards the promise if the escaper changes.
        return Uri.EscapeDataString(s).Replace("+", "%20");
    }

    /// <summary>
    /// A null callback is ignored; without a running engine the call is logged and the callback is
    /// dropped, not queued.
    /// </summary>
    public static void scheduledCallback(float delay, Action? callback)
    {
        if (callback is null) return;
        var host = findHost();
        if (host is null)
        {
            Log.Error("scheduledCallback: no engine is running.");
            return;
        }
        host.StartRoutine(waitAndCall(delay, callback));
    }

    private static Component? findHost()
    {
        var engine = GameHost.Current;
        if (engine is null) return null;
        var host = callbackHost;
        // A host is reused only while it is alive, belongs to the current engine and is active;
        // otherwise a new one takes its place in callbackHost for later calls.
        if (host.IsAlive() && host!.Engine == engine && host.IsActiveAndEnabled) return host;
        var go = new GameObject("ScheduledCallbacks");
        GameObject.DontDestroyOnLoad(go);
        host = go.AddComponent<ScheduledCallbackHost>();
        callbackHost = host;
        return host;
    }

    /// <summary>
    /// As an iterator it does nothing when called; the callback runs only once the host's routine
    /// resumes after the wait.
    /// </summary>
    private static IEnumerator waitAndCall(float delay, Action callback)
    {
        yield return new WaitForSeconds(delay);
        callback();
    }

    /// <summary>2 × (n / 2 rounded, halves away from zero): 3 → 4, 5 → 6, 4.9 → 4.</summary>
    public static int roundToNearestEvenNumber(float n) => 2 * (int)Math.Round(n / 2.0, MidpointRounding.AwayFromZero);

    /// <summary>
    /// Picks by position among the declared names, so a value declared under two names is twice as
    /// likely. An enum without members gives its default.
    /// </summary>
    public static T getRandomEnum<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        return values.Length == 0 ? default : values[Rng.Range(0, values.Length)];
    }
}
