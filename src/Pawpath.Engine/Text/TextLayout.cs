/*
 * Breaks styled runs into lines no wider than a limit and records where each piece sits. The
 * caller fills Runs, then calls Build, which discards the previous Segments and Lines but leaves
 * Runs alone. Lines index into Segments, and Segments index into Runs, so changing Runs makes the
 * result stale until the next Build. Build gathers the current line in the private fields, and
 * EndLine turns them into a Line and resets them.
 */
using System.Numerics;

namespace Pawpath.Engine;

/// <summary>Runs laid out into lines, wrapping on spaces; kept and reused by a text until it changes.</summary>
internal sealed class TextLayout
{
    internal struct Segment
    {
        public int Run;
        public int Start;
        public int Length;
        /// <summary>Offset from the line's left edge.</summary>
        public float X;
    }

    /// <summary>
    /// A slice of Segments, from First for Count entries; Count is 0 for an empty line.
    /// </summary>
    internal struct Line
    {
        public int First;
        public int Count;
        public float Width;
        /// <summary>Largest glyph size on the line; the line box is this times the line spacing.</summary>
        public float MaxSize;
        public float Height;
    }

    public readonly List<TextRun> Runs = new();
    public readonly List<Segment> Segments = new();
    public readonly List<Line> Lines = new();
    public Vector2 Size;
    /// <summary>Factor applied to every run's size (shrinking to fit).</summary>
    public float Scale = 1f;

    private int _lineFirst;
    private float _lineWidth;
    private float _lineMax;

    public void Build(IRenderer renderer, Font font, float scale, float maxWidth, float lineSpacing)
    {
        Segments.Clear();
        Lines.Clear();
        Scale = scale;
        Size = Vector2.Zero;
        _lineFirst = 0;
        _lineWidth = 0;
        _lineMax = 0;
        var x = 0f;
        var lastSize = 0f;
        var endsWithBreak = false;
        for (var ri = 0; ri < Runs.Count; ri++)
        {
            var run = Runs[ri];
            var size = run.Size * scale;
            lastSize = size;
            if (run.LineBreak)
            {
                // An empty line has no glyphs to give it a height, so it takes the size of the
                // break's own run.
                if (_lineMax == 0) _lineMax = size;
                EndLine(lineSpacing);
                x = 0;
                endsWithBreak = true;
                continue;
            }
            endsWithBreak = false;
            var text = run.Text;
            var pos = 0;
            while (pos < text.Length)
            {
                var wordEnd = pos;
                while (wordEnd < text.Length && text[wordEnd] != ' ') wordEnd++;
                var tokenEnd = wordEnd;
                while (tokenEnd < text.Length && text[tokenEnd] == ' ') tokenEnd++;
                var wordWidth = wordEnd > pos ? renderer.MeasureText(font, text.AsSpan(pos, wordEnd - pos), size).X : 0;
                var tokenWidth = renderer.MeasureText(font, text.AsSpan(pos, tokenEnd - pos), size).X;
                // Needing x above 0 keeps a word wider than the limit on a line of its own,
                // unsplit. With maxWidth 100, x 60 and a 50 wide word, 110 exceeds 100.01 and the
                // word wraps. A maxWidth of 0 or less turns wrapping off.
                if (maxWidth > 0 && x > 0 && wordEnd > pos && x + wordWidth > maxWidth + 0.01f)
                {
                    EndLine(lineSpacing);
                    x = 0;
                }
                var last = Segments.Count - 1;
                // Joins text that directly follows in the same run; the _lineFirst test stops it
                // growing a segment of a finished line.
                if (last >= _lineFirst && Segments[last].Run == ri && Segments[last].Start + Segments[last].Length == pos)
                {
                    var s = Segments[last];
                    s.Length += tokenEnd - pos;
                    Segments[last] = s;
                }
                else Segments.Add(new Segment { Run = ri, Start = pos, Length = tokenEnd - pos, X = x });
                // Trailing spaces advance x but stay out of the line's width.
                if (wordEnd > pos) _lineWidth = x + wordWidth;
                x += tokenWidth;
                if (size > _lineMax) _lineMax = size;
                pos = tokenEnd;
            }
        }
        // A final break still opens one more empty line, so "a" plus a break gives two lines.
        if (Segments.Count > _lineFirst || endsWithBreak)
        {
            if (_lineMax == 0) _lineMax = lastSize;
            EndLine(lineSpacing);
        }
    }

    private void EndLine(float lineSpacing)
    {
        var height = _lineMax * lineSpacing;
        Lines.Add(new Line { First = _lineFirst, Count = Segments.Count - _lineFirst, Width = _lineWidth, MaxSize = _lineMax, Height = height });
        Size = new Vector2(MathF.Max(Size.X, _lineWidth), Size.Y + height);
        _lineFirst = Segments.Count;
        _lineWidth = 0;
        _lineMax = 0;
    }
}
