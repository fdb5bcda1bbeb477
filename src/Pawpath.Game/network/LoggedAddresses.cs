using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace NetWork;

/// <summary>
/// Addresses as they may go to the log: without their query and fragment, where a payment page keeps the
/// payment's session token, which has no place in a file.
/// </summary>
public static partial class LoggedAddresses
{
    private const string CUT = "?…";

    /// <summary>One address: everything from its query or fragment on becomes "?…".</summary>
    public static string WithoutQuery(string url)
    {
        var cut = queryStart(url, 0, url.Length);
        return cut < 0 ? url : url[..cut] + CUT;
    }

    /// <summary>
    /// A text (an answer body, an error message) with every address in it cut as <see cref="WithoutQuery"/> does,
    /// also inside JSON strings with escaped characters ("https:\/\/…\u003F…"); the rest is unchanged.
    /// </summary>
    public static string WithoutQueries(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        StringBuilder? kept = null;
        var copied = 0;
        foreach (Match m in schemePattern().Matches(text))
        {
            // An address inside a query already cut (a return address as a parameter) went with it.
            if (m.Index < copied) continue;
            var end = addressEnd(text, m.Index + m.Length);
            var cut = queryStart(text, m.Index + m.Length, end);
            if (cut < 0) continue;
            kept ??= new StringBuilder(text.Length);
            kept.Append(text, copied, cut - copied).Append(CUT);
            copied = end;
        }
        return kept is null ? text : kept.Append(text, copied, text.Length - copied).ToString();
    }

    // A scheme and its two slashes, which JSON may write as "\/".
    [GeneratedRegex(@"\b[A-Za-z][A-Za-z0-9+.\-]*:(?:\\?/){2}", RegexOptions.CultureInvariant)]
    private static partial Regex schemePattern();

    /// <summary>Where the address that goes on at <paramref name="from"/> ends: at a quote, a bracket, white space or the end of a JSON string.</summary>
    private static int addressEnd(string text, int from)
    {
        var i = from;
        while (i < text.Length)
        {
            var c = text[i];
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c is '"' or '\'' or '<' or '>' or '`') return i;
            if (c != '\\') { i++; continue; }
            if (i + 1 < text.Length && text[i + 1] == '/') { i += 2; continue; }
            if (escapedAt(text, i) is not { } escaped) return i;
            if (escaped is '"' or '\'' or '<' or '>') return i;
            i += 6;
        }
        return i;
    }

    /// <summary>The first '?' or '#' (as such or as a JSON escape) between from and end, or -1.</summary>
    private static int queryStart(string text, int from, int end)
    {
        for (var i = from; i < end; i++)
        {
            var c = text[i];
            if (c is '?' or '#') return i;
            if (c == '\\' && escapedAt(text, i) is '?' or '#') return i;
        }
        return -1;
    }

    /// <summary>The character a JSON "\uXXXX" escape at <paramref name="at"/> stands for, or null when there is none.</summary>
    private static char? escapedAt(string text, int at)
    {
        if (at + 6 > text.Length || text[at] != '\\' || text[at + 1] != 'u') return null;
        return int.TryParse(text.AsSpan(at + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code) ? (char)code : null;
    }
}
