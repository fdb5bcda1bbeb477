/*
 * Turns marked-up text into a flat list of TextRun values in one pass from left to right. Plain
 * characters collect in a buffer under the current colour and size, and Flush turns the buffer
 * into a run. Opening colour and size tags push the old value on a list of their own and closing
 * tags pop it, so the two kinds may overlap without proper nesting. Strip runs the same parser and
 * joins the results, so both agree on what counts as a tag.
 */
using System.Globalization;
using System.Text;

namespace Pawpath.Engine;

/// <summary>
/// Parses the markup texts use: &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt;, &lt;color=name&gt;, &lt;size=42&gt;
/// (canvas units), &lt;b&gt; and &lt;i&gt; (accepted, not drawn), their closing tags, and line breaks.
/// Anything that is not a well-formed known tag stays as literal text.
/// </summary>
public static class RichText
{
    public static IReadOnlyList<TextRun> Parse(string text, Color baseColor, float baseSize)
    {
        var runs = new List<TextRun>();
        Parse(text, baseColor, baseSize, runs);
        return runs;
    }

    /// <summary>Parses into a list the caller reuses.</summary>
    public static void Parse(string text, Color baseColor, float baseSize, List<TextRun> into)
    {
        // Cleared before the empty check, so null or empty text leaves no runs from an earlier
        // call.
        into.Clear();
        if (string.IsNullOrEmpty(text)) return;
        // Text without markup or line breaks is one run of itself: no copies for a clock that changes every second.
        if (text.AsSpan().IndexOfAny('<', '\r', '\n') < 0)
        {
            into.Add(new TextRun(text, baseColor, baseSize, false));
            return;
        }
        var colors = new List<Color>();
        var sizes = new List<float>();
        var bold = 0;
        var italic = 0;
        var sb = new StringBuilder();
        var color = baseColor;
        var size = baseSize;

        void Flush()
        {
            // Must run before colour or size changes, since a run takes the values current at the
            // time of the flush.
            if (sb.Length == 0) return;
            into.Add(new TextRun(sb.ToString(), color, size, false));
            sb.Clear();
        }

        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            // Dropping the carriage return makes "\r\n" a single break; a lone "\r" disappears.
            if (ch == '\r') continue;
            if (ch == '\n')
            {
                Flush();
                into.Add(new TextRun("", color, size, true));
                continue;
            }
            if (ch != '<')
            {
                sb.Append(ch);
                continue;
            }
            var close = text.IndexOf('>', i + 1);
            var nextOpen = text.IndexOf('<', i + 1);
            // A second '<' before the next '>' makes this one literal: in "a < b <b>c" only "<b>"
            // is read as a tag.
            if (close < 0 || (nextOpen >= 0 && nextOpen < close))
            {
                sb.Append(ch);
                continue;
            }
            var tag = text.AsSpan(i + 1, close - i - 1);
            var handled = true;
            if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
            {
                if (Color.TryParse(Unquote(tag[6..]).ToString(), out var c)) { Flush(); colors.Add(color); color = c; }
                else handled = false;
            }
            else if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
            {
                // The invariant culture reads "1.5" alike in every locale; zero, negative, NaN and
                // infinite sizes leave the tag as text.
                if (float.TryParse(Unquote(tag[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && float.IsFinite(s))
                { Flush(); sizes.Add(size); size = s; }
                else handled = false;
            }
            else if (Is(tag, "/color"))
            {
                if (colors.Count > 0) { Flush(); color = colors[^1]; colors.RemoveAt(colors.Count - 1); }
                else handled = false;
            }
            else if (Is(tag, "/size"))
            {
                if (sizes.Count > 0) { Flush(); size = sizes[^1]; sizes.RemoveAt(sizes.Count - 1); }
                else handled = false;
            }
            else if (Is(tag, "b")) bold++;
            else if (Is(tag, "i")) italic++;
            else if (Is(tag, "/b") && bold > 0) bold--;
            else if (Is(tag, "/i") && italic > 0) italic--;
            else handled = false;

            if (!handled)
            {
                // Only the '<' is added here; the loop then copies the rest of the rejected tag as
                // ordinary characters.
                sb.Append(ch);
                continue;
            }
            // Lands on the '>', which the loop's own increment then skips.
            i = close;
        }
        Flush();
    }

    /// <summary>The text with every tag this parser understands removed (for measuring, copying).</summary>
    public static string Strip(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, Color.White, 1, runs);
        var sb = new StringBuilder();
        foreach (var r in runs) sb.Append(r.LineBreak ? "\n" : r.Text);
        return sb.ToString();
    }

    private static bool Is(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        v = v.Trim();
        // The length check keeps a lone quote character from being sliced to a negative length.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        return v;
    }
}
