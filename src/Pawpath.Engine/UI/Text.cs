/*
 * Lays out a string and draws it from the stored layout. Setting a property only stores its value;
 * EnsureLayout compares the values with those of the last layout and rebuilds when one differs.
 * The size and line getters and Draw call it before they read the layout. Draw then passes over
 * the same lines several times through DrawLines, for shadow, outline and the text itself.
 */
using System.Numerics;

namespace Pawpath.Engine;

/// <summary>Text drawn in the object's rectangle, with optional markup, wrapping and shrinking to fit.</summary>
public sealed class Text : Graphic, IPreferredSize
{
    // Runs in the text's own colour carry this mark, so recolouring or fading needs no new layout.
    private static readonly Color BaseColorMark = new(-1, -1, -1, -1);

    /// <summary>
    /// The runs are filled first; Build then makes lines and segments from them at a given scale,
    /// so shrinking needs no second parse.
    /// </summary>
    private readonly TextLayout _layout = new();
    private string _content = "";
    /// <summary>
    /// False only until the first layout; after that the key fields alone decide.
    /// </summary>
    private bool _valid;
    /// <summary>
    /// The key fields hold the inputs of the last layout. A new property that affects layout needs
    /// one too, both compared and stored in EnsureLayout, or changing it would show no effect.
    /// </summary>
    private string? _keyContent;
    private Font? _keyFont;
    private float _keyFontSize, _keyLineSpacing, _keyMinFontSize;
    private Vector2 _keyRect;
    private bool _keyWrap, _keyRich, _keyShrink;
    /// <summary>
    /// Size at scale 1, kept apart because shrinking overwrites the layout's own size.
    /// </summary>
    private Vector2 _preferred;

    public string Content { get => _content; set => _content = value ?? ""; }
    /// <summary>Null: the engine's default font.</summary>
    public Font? Font { get; set; }
    public float FontSize { get; set; } = 36f;
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    /// <summary>Breaks lines on spaces at the rectangle's width.</summary>
    public bool WordWrap { get; set; }
    /// <summary>Line box height as a multiple of the largest glyph size on the line.</summary>
    public float LineSpacing { get; set; } = 1f;
    public bool RichText { get; set; } = true;
    /// <summary>Shrinks the whole text (down to <see cref="MinFontSize"/>) until it fits the rectangle.</summary>
    public bool AutoShrink { get; set; }
    public float MinFontSize { get; set; } = 12f;
    public Color? Outline { get; set; }
    public float OutlineWidth { get; set; } = 2f;
    public Color? Shadow { get; set; }
    public Vector2 ShadowOffset { get; set; } = new(3, -3);

    /// <summary>The size the content takes at <see cref="FontSize"/> (wrapped at the width when wrapping).</summary>
    public Vector2 PreferredSize
    {
        get
        {
            EnsureLayout();
            return _preferred;
        }
    }

    /// <summary>Font size actually used after shrinking.</summary>
    public float EffectiveFontSize
    {
        get
        {
            EnsureLayout();
            return FontSize * _layout.Scale;
        }
    }

    public int LineCount
    {
        get
        {
            EnsureLayout();
            return _layout.Lines.Count;
        }
    }

    private Font ResolvedFont => Font ?? Engine.Resources.DefaultFont;

    private void EnsureLayout()
    {
        var font = ResolvedFont;
        var rect = GameObject.Size;
        // Comparing the string by reference avoids reading it on each call; an equal but separate
        // string merely costs one more layout. Color is left out, since it is applied while
        // drawing.
        if (_valid && ReferenceEquals(_keyContent, _content) && _keyFont == font && _keyFontSize == FontSize && _keyRect == rect
            && _keyWrap == WordWrap && _keyRich == RichText && _keyShrink == AutoShrink && _keyLineSpacing == LineSpacing
            && _keyMinFontSize == MinFontSize)
            return;
        _valid = true;
        _keyContent = _content;
        _keyFont = font;
        _keyFontSize = FontSize;
        _keyRect = rect;
        _keyWrap = WordWrap;
        _keyRich = RichText;
        _keyShrink = AutoShrink;
        _keyLineSpacing = LineSpacing;
        _keyMinFontSize = MinFontSize;

        // The full name is needed because the RichText property hides the class of that name here.
        if (RichText) Pawpath.Engine.RichText.Parse(_content, BaseColorMark, FontSize, _layout.Runs);
        else SplitPlain(_content, FontSize, _layout.Runs);

        var renderer = Engine.Backend.Renderer;
        // Zero is passed for no wrapping, so a rectangle without width must give at least 1.
        var maxWidth = WordWrap ? MathF.Max(rect.X, 1f) : 0f;
        _layout.Build(renderer, font, 1f, maxWidth, LineSpacing);
        _preferred = _layout.Size;
        // The FontSize test also guards the division below.
        if (!AutoShrink || FontSize <= 0 || Fits(rect)) return;

        // Largest scale that fits, by bisection; the floor is used when even that overflows.
        var lo = MathF.Min(1f, MinFontSize / FontSize);
        // Full size is already known to overflow. The lower bound is capped at 1, so a MinFontSize
        // above FontSize does not enlarge the text.
        var hi = 1f;
        _layout.Build(renderer, font, lo, maxWidth, LineSpacing);
        if (!Fits(rect)) return;
        // The lower bound fits and the upper one does not, throughout. From size 36 with a minimum
        // of 12 the gap starts at 2/3 and ends at about 0.0026, less than 0.1 of font size.
        for (var i = 0; i < 8; i++)
        {
            var mid = (lo + hi) / 2;
            _layout.Build(renderer, font, mid, maxWidth, LineSpacing);
            if (Fits(rect)) lo = mid; else hi = mid;
        }
        // The last scale tried may have been one that overflowed, so the layout is built again at
        // the one known to fit.
        _layout.Build(renderer, font, lo, maxWidth, LineSpacing);
    }

    /// <summary>
    /// The small allowance keeps rounding in the measured sizes from counting as overflow.
    /// </summary>
    private bool Fits(Vector2 rect) => _layout.Size.X <= rect.X + 0.01f && _layout.Size.Y <= rect.Y + 0.01f;

    private static void SplitPlain(string content, float size, List<TextRun> into)
    {
        into.Clear();
        var start = 0;
        // Runs one step past the end to add the last piece. "a\n\nb" gives "a", two line breaks
        // and "b".
        for (var i = 0; i <= content.Length; i++)
        {
            if (i < content.Length && content[i] != '\n') continue;
            if (i > start) into.Add(new TextRun(content[start..i].Replace("\r", "", StringComparison.Ordinal), BaseColorMark, size, false));
            if (i < content.Length) into.Add(new TextRun("", BaseColorMark, size, true));
            start = i + 1;
        }
    }

    /// <summary>
    /// Later passes cover earlier ones, so the order is shadow, outline, text. The outline is four
    /// copies shifted diagonally.
    /// </summary>
    protected internal override void Draw(IRenderer renderer, in DrawContext context)
    {
        if (_content.Length == 0) return;
        EnsureLayout();
        var font = ResolvedFont;
        if (Shadow is { } shadow) DrawLines(renderer, font, in context, ShadowOffset, shadow);
        if (Outline is { } outline && OutlineWidth > 0)
        {
            var w = OutlineWidth;
            DrawLines(renderer, font, in context, new Vector2(-w, -w), outline);
            DrawLines(renderer, font, in context, new Vector2(w, -w), outline);
            DrawLines(renderer, font, in context, new Vector2(-w, w), outline);
            DrawLines(renderer, font, in context, new Vector2(w, w), outline);
        }
        DrawLines(renderer, font, in context, Vector2.Zero, null);
    }

    /// <summary>Draws every line; <paramref name="solid"/> replaces all run colours (outline, shadow).</summary>
    private void DrawLines(IRenderer renderer, Font font, in DrawContext context, Vector2 offset, Color? solid)
    {
        var rect = GameObject.LocalRect;
        var total = _layout.Size.Y;
        // Relies on the order of TextAlign, three columns per row: MiddleRight is 5, where 5 / 3 =
        // 1 picks the middle and 5 % 3 = 2 the right.
        var align = (int)Alignment;
        var y = (align / 3) switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + total / 2,
            _ => rect.Y + total,
        };
        var lines = _layout.Lines;
        var segments = _layout.Segments;
        var runs = _layout.Runs;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            // Computed for each line from its own width, so lines of different length are aligned
            // one by one.
            var x = (align % 3) switch
            {
                0 => rect.X,
                1 => rect.Center.X - line.Width / 2,
                _ => rect.XMax - line.Width,
            };
            for (var si = line.First; si < line.First + line.Count; si++)
            {
                var seg = segments[si];
                var run = runs[seg.Run];
                var size = run.Size * _layout.Scale;
                // Alphas are multiplied so that markup colours, shadow and outline fade with the
                // text: a run at 0.5 under a Color at 0.5 is drawn at 0.25. Unmarked runs take
                // Color whole.
                Color color;
                if (solid is { } s) color = s.WithAlpha(s.A * Color.A);
                else color = run.Color == BaseColorMark ? Color : run.Color.WithAlpha(run.Color.A * Color.A);
                // Smaller runs sit on the line's bottom so mixed sizes share a baseline.
                var top = new Vector2(x + seg.X, y - (line.MaxSize - size)) + offset;
                renderer.DrawText(font, run.Text.AsSpan(seg.Start, seg.Length), context.World, top, size, context.Tint(color));
            }
            y -= line.Height;
        }
    }
}
