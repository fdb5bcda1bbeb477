/*
 * Tests styled text from markup to drawing. The parser cases turn a source string into runs, which
 * Describe flattens into one line so that text, colour, size and breaks are compared together. The
 * layout cases rely on the fixed glyph width of the headless backend, so line counts and sizes can
 * be worked out by hand. The last test steps the engine and reads which strings the renderer was
 * asked to draw.
 */
using System.Numerics;

namespace Pawpath.Engine.Tests;

[Collection("Engine static state")]
public sealed class RichTextTests
{
    // Runs as "[text]RRGGBBAA/size", breaks as "\n", joined by spaces.
    private static string Describe(IReadOnlyList<TextRun> runs) => string.Join(" ", runs.Select(r =>
    {
        if (r.LineBreak) return "\\n";
        var (cr, cg, cb, ca) = r.Color.ToBytes();
        return $"[{r.Text}]{cr:X2}{cg:X2}{cb:X2}{ca:X2}/{r.Size}";
    }));

    /// <summary>
    /// The base style is white at size 30. Closing a tag restores the enclosing style, as "c" turns
    /// blue again after the nested red. Bold and italic tags vanish without splitting the run, a
    /// tag left open lasts to the end, and tags that are unknown, malformed or unmatched stay as
    /// plain text. "\r\n" counts as one break.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("hello", "[hello]FFFFFFFF/30")]
    [InlineData("<color=#FF0000>red</color> x", "[red]FF0000FF/30 [ x]FFFFFFFF/30")]
    [InlineData("<color=#00FF0080>a</color>", "[a]00FF0080/30")]
    [InlineData("<color=red>a</color>b", "[a]FF0000FF/30 [b]FFFFFFFF/30")]
    [InlineData("<size=42>big</size>", "[big]FFFFFFFF/42")]
    [InlineData("<size=20><color=#0000FF>a<color=red>b</color>c</color></size>d",
        "[a]0000FFFF/20 [b]FF0000FF/20 [c]0000FFFF/20 [d]FFFFFFFF/30")]
    [InlineData("<b>bold</b> <i>it</i>", "[bold it]FFFFFFFF/30")]
    [InlineData("<color=red>open to the end", "[open to the end]FF0000FF/30")]
    [InlineData("<wave>hi</wave>", "[<wave>hi</wave>]FFFFFFFF/30")]
    [InlineData("<color=nope>x</color>", "[<color=nope>x</color>]FFFFFFFF/30")]
    [InlineData("<size=abc>x", "[<size=abc>x]FFFFFFFF/30")]
    [InlineData("</b>x", "[</b>x]FFFFFFFF/30")]
    [InlineData("<color=red", "[<color=red]FFFFFFFF/30")]
    [InlineData("1 < 2 <b>x</b>", "[1 < 2 x]FFFFFFFF/30")]
    [InlineData("a\nb\r\n", "[a]FFFFFFFF/30 \\n [b]FFFFFFFF/30 \\n")]
    [InlineData("Thanks!\n\n<size=42><color=#96319F>- A\n- B</color></size> ",
        "[Thanks!]FFFFFFFF/30 \\n \\n [- A]96319FFF/42 \\n [- B]96319FFF/42 [ ]FFFFFFFF/30")]
    public void markup_parses_into_runs(string source, string expected) =>
        Assert.Equal(expected, Describe(RichText.Parse(source, Color.White, 30)));

    [Fact]
    public void strip_keeps_only_the_readable_text() =>
        Assert.Equal("Hi <wave>\nthere", RichText.Strip("<b>Hi</b> <wave>\n<color=red>there</color>"));

    private static Text MakeText(UiRig rig, string content, float width, float fontSize = 20, bool wrap = true)
    {
        var go = new GameObject("Text") { SizeDelta = new Vector2(width, 500) };
        var t = go.AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        t.WordWrap = wrap;
        return t;
    }

    // Headless glyphs are 0.55 x size wide: 11 units each at size 20.
    [Theory]
    [InlineData("aaa bbb ccc", 80, 2)]
    [InlineData("aaa bbb ccc", 200, 1)]
    [InlineData("aaa bbb ccc", 40, 3)]
    [InlineData("aaa\nbbb", 500, 2)]
    [InlineData("aaa\n\nbbb", 500, 3)]
    [InlineData("unbreakable", 20, 1)]
    [InlineData("aaa <color=red>bbb</color> ccc", 80, 2)]
    [InlineData("", 100, 0)]
    public void word_wrap_breaks_on_spaces_at_the_width(string content, float width, int lines)
    {
        using var rig = new UiRig();
        // At width 80, "aaa bbb" is 7 glyphs or 77 units and fits, but with " ccc" it would be
        // 121, so there are two lines. At 40 each word of 33 stands alone. A single word wider
        // than the box overflows on one line, and empty content has no lines.
        Assert.Equal(lines, MakeText(rig, content, width).LineCount);
    }

    [Fact]
    public void preferred_size_measures_the_wrapped_content_and_follows_changes()
    {
        using var rig = new UiRig();
        var t = MakeText(rig, "aaa bbb ccc", 80);
        // The widest line, "aaa bbb", is 7 x 11 = 77, and two lines of 20 make 40.
        Assert.Equal(new Vector2(77, 40), t.PreferredSize);
        t.LineSpacing = 1.5f;
        Assert.Equal(60, t.PreferredSize.Y, 3);
        t.Content = "a";
        // The line spacing of 1.5 applies to a single line too: 20 x 1.5 = 30.
        Assert.Equal(new Vector2(11, 30), t.PreferredSize);
        t.GameObject.SizeDelta = new Vector2(30, 500);
        t.Content = "aa aa";
        Assert.Equal(2, t.LineCount);
    }

    [Theory]
    [InlineData(12, 20)]
    [InlineData(30, 30)]
    public void auto_shrink_finds_the_largest_size_that_fits_above_the_floor(float minSize, float expected)
    {
        using var rig = new UiRig();
        // Ten glyphs at 40 are 220 wide; 110 fits at 20.
        var t = MakeText(rig, "aaaaaaaaaa", 110, fontSize: 40, wrap: false);
        t.AutoShrink = true;
        t.MinFontSize = minSize;
        // At the floor of 12 the size drops to 20, where the text just fits. At the floor of 30 it
        // stops there, although the text is then 165 wide in a box of 110. The result may fall up
        // to 0.2 short but never exceed the expected size.
        Assert.InRange(t.EffectiveFontSize, expected - 0.2f, expected);
        // The preferred size still follows the set font size of 40, not the shrunken one.
        Assert.Equal(new Vector2(220, 40), t.PreferredSize);
    }

    [Fact]
    public void drawing_emits_each_styled_piece_and_redraws_after_a_change()
    {
        using var rig = new UiRig();
        rig.Backend.Renderer.RecordTexts = true;
        var t = MakeText(rig, "Hello <color=red>world</color>!", 1000);
        rig.Engine.Step();
        // The colour changes split the line into three draws, and the spaces stay with their
        // pieces.
        Assert.Equal(new[] { "Hello ", "world", "!" }, rig.Backend.Renderer.TextsDrawn);
        t.Content = "Bye";
        t.Outline = Color.Black;
        rig.Engine.Step();
        // The outline adds four draws of the same run to the plain one. The pieces from the first
        // step are gone, so the list covers the latest step only.
        Assert.Equal(new[] { "Bye", "Bye", "Bye", "Bye", "Bye" }, rig.Backend.Renderer.TextsDrawn);
        t.RichText = false;
        t.Content = "<b>raw</b>";
        t.Outline = null;
        rig.Engine.Step();
        // With RichText off the tags are drawn as typed, and without an outline there is one draw
        // again.
        Assert.Equal(new[] { "<b>raw</b>" }, rig.Backend.Renderer.TextsDrawn);
    }
}
