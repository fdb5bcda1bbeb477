/*
 * Stands in for a drawing surface by keeping counters and lists instead of pixels. A frame opens
 * with BeginFrame or BeginRetainedFrame, draw calls raise a running count, and EndFrame publishes
 * it as DrawCount. In a retained frame, drawing is grouped between BeginRegion and EndRegion, and
 * the regions seen decide whether the kept picture counts as valid. Textures and fonts carry only
 * names and sizes.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Pawpath.Engine;

/// <summary>Counts what would be drawn; reads picture sizes from the PNG header; measures text approximately.</summary>
public sealed class HeadlessRenderer : IRenderer, IRetainedCanvas
{
    private int _clipDepth;
    private int _draws;
    private bool _inRegion;
    /// <summary>
    /// Size of the kept picture; (0, 0) means there is none, which is what CanvasValid tests.
    /// </summary>
    private (int W, int H) _canvasSize;

    /// <summary>Acts as a renderer that keeps its picture (off by default), recording the regions redrawn.</summary>
    public bool RetainsCanvas { get; set; }
    public bool CanvasValid => _canvasSize != default;
    /// <summary>The regions the last retained frame redrew, in order.</summary>
    public List<PixelRect> RegionsDrawn { get; } = new();
    /// <summary>Forgets the kept picture, as a lost GL context would.</summary>
    public void DropCanvas() => _canvasSize = default;

    public void BeginRetainedFrame(Color clear, CanvasViewport viewport)
    {
        _draws = 0;
        RegionsDrawn.Clear();
        if (RecordTexts) TextsDrawn.Clear();
        // A kept picture of another size is useless: after a resize from 540x960 to 600x960 it is
        // dropped, and CanvasValid stays false until a full redraw.
        if (_canvasSize != (viewport.ScreenWidth, viewport.ScreenHeight)) _canvasSize = default;
        _pendingSize = (viewport.ScreenWidth, viewport.ScreenHeight);
    }

    /// <summary>
    /// Size the current retained frame draws at; it becomes _canvasSize only once a region has
    /// covered all of it.
    /// </summary>
    private (int W, int H) _pendingSize;

    public void BeginRegion(PixelRect region)
    {
        if (_inRegion) throw new InvalidOperationException("Regions do not nest.");
        _inRegion = true;
        RegionsDrawn.Add(region);
    }

    public void EndRegion()
    {
        if (!_inRegion) throw new InvalidOperationException("No region to end.");
        _inRegion = false;
        // Only a first region spanning the whole screen makes the picture valid. At 540x960 that
        // is (0, 0, 540, 960); two half-screen regions do not count, though together they cover
        // it. Later regions leave a valid picture valid.
        if (RegionsDrawn.Count == 1 && RegionsDrawn[0] == new PixelRect(0, 0, _pendingSize.W, _pendingSize.H)) _canvasSize = _pendingSize;
    }

    public int DrawCount { get; private set; }
    /// <summary>Texts drawn in the last frame, in order (for assertions on what the player would read).</summary>
    public List<string> TextsDrawn { get; } = new();
    public bool RecordTexts { get; set; }

    public void BeginFrame(Color clear, CanvasViewport viewport)
    {
        _draws = 0;
        RegionsDrawn.Clear();
        if (RecordTexts) TextsDrawn.Clear();
    }

    public void EndFrame()
    {
        DrawCount = _draws;
        // Checked after DrawCount is set, so the count can be read even when a push without its
        // pop, or the reverse, throws here.
        if (_clipDepth != 0) throw new InvalidOperationException("Unbalanced clip stack.");
    }

    public Texture LoadTexture(string path, TextureOptions options = default)
    {
        var (w, h) = ReadPngSize(path);
        return new Texture(Path.GetFileNameWithoutExtension(path), w, h, null);
    }

    public Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba, TextureOptions options = default) =>
        new(name, width, height, null);

    public Font LoadFont(string path) => new(Path.GetFileNameWithoutExtension(path), null);

    public void DrawTexture(Texture texture, in Matrix3x2 world, RectF local, RectF uv, Color tint) => _draws++;
    public void DrawQuad(Texture? texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Color tint) => _draws++;
    public void DrawRect(in Matrix3x2 world, RectF local, Color color) => _draws++;
    public void DrawRoundedRect(in Matrix3x2 world, RectF local, float radius, Color color) => _draws++;
    public void DrawRoundedRectOutline(in Matrix3x2 world, RectF local, float radius, float thickness, Color color) => _draws++;
    public void DrawCircle(in Matrix3x2 world, Vector2 center, float radius, Color color) => _draws++;

    public void DrawText(Font font, ReadOnlySpan<char> text, in Matrix3x2 world, Vector2 topLeft, float size, Color color)
    {
        _draws++;
        if (RecordTexts) TextsDrawn.Add(text.ToString());
    }

    /// <summary>Average glyph advance of a rounded sans face, so layout in tests resembles the window.</summary>
    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.55f, size);

    public void PushClip(RectF canvasRect) => _clipDepth++;

    public void PopClip() => _clipDepth--;

    /// <summary>
    /// Returns (1, 1) for a missing, short or non-PNG file, so a texture can still be made without
    /// its picture.
    /// </summary>
    internal static (int W, int H) ReadPngSize(string path)
    {
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var f = File.OpenRead(path);
            // A PNG starts with an 8-byte signature, then the IHDR chunk's 4-byte length and
            // 4-byte type, which puts the big-endian width at byte 16 and the height at byte 20.
            if (f.Read(head) == 24 && head[1] == (byte)'P' && head[2] == (byte)'N' && head[3] == (byte)'G')
                return (BinaryPrimitives.ReadInt32BigEndian(head[16..20]), BinaryPrimitives.ReadInt32BigEndian(head[20..24]));
        }
        catch (IOException) { }
        return (1, 1);
    }
}
