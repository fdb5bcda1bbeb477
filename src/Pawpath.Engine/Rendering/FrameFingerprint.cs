using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pawpath.Engine;

/// <summary>
/// A renderer that draws nothing and folds every draw call, with all its arguments, into a 64-bit hash. Two
/// frames with the same fingerprint issue the same draw calls, so the second one would show the same picture.
/// Text is measured by the real renderer, so layout is the same as when drawing. Each call's own hash also goes
/// into the <see cref="Damage"/> tiles its window-pixel bounds reach, so a kept picture can redraw just the tiles
/// that changed.
/// </summary>
internal sealed class FrameFingerprint(IRenderer measurer) : IRenderer
{
    private const ulong Prime = 0x100000001B3UL;
    private const ulong Seed = 0xCBF29CE484222325UL;
    // Bilinear sampling, antialiased edges and pixel snapping reach a little past a shape's own rectangle.
    private const float Bleed = 2f;
    private readonly List<RectF> _clips = new();
    private Matrix3x2 _canvasToScreen;
    private CanvasViewport _viewport;
    private ulong _hash;
    private ulong _call;

    public ulong Value => _hash;
    public int DrawCount => 0;
    public DamageGrid Damage { get; } = new();

    public void BeginFrame(Color clear, CanvasViewport viewport)
    {
        _viewport = viewport;
        _canvasToScreen = viewport.CanvasToScreen;
        _clips.Clear();
        Damage.Reset(viewport.ScreenWidth, viewport.ScreenHeight);
        _call = Seed;
        Mix(0xB0);
        Mix(clear);
        Mix(viewport.ScreenWidth);
        Mix(viewport.ScreenHeight);
        Mix(viewport.Scale);
        _hash = _call;
    }

    public void EndFrame() => Fold(0xE0);

    public Texture LoadTexture(string path, TextureOptions options = default) => measurer.LoadTexture(path, options);

    public Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba, TextureOptions options = default) =>
        measurer.CreateTexture(name, width, height, rgba, options);

    public Font LoadFont(string path) => measurer.LoadFont(path);

    public void DrawTexture(Texture texture, in Matrix3x2 world, RectF local, RectF uv, Color tint)
    {
        Begin(1);
        Mix(texture);
        Mix(world);
        Mix(local);
        Mix(uv);
        Mix(tint);
        End(Bounds(world, local));
    }

    public void DrawQuad(Texture? texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        Begin(2);
        Mix(texture);
        for (var i = 0; i < corners.Length; i++) Mix(corners[i]);
        Mix(0xC0 + (ulong)corners.Length);
        for (var i = 0; i < uvs.Length; i++) Mix(uvs[i]);
        Mix(0xD0 + (ulong)uvs.Length);
        Mix(tint);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < corners.Length; i++)
        {
            var p = Vector2.Transform(corners[i], _canvasToScreen);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        End(corners.Length == 0 ? default : RectF.FromMinMax(min, max));
    }

    public void DrawRect(in Matrix3x2 world, RectF local, Color color)
    {
        Begin(3);
        Mix(world);
        Mix(local);
        Mix(color);
        End(Bounds(world, local));
    }

    public void DrawRoundedRect(in Matrix3x2 world, RectF local, float radius, Color color)
    {
        Begin(4);
        Mix(world);
        Mix(local);
        Mix(radius);
        Mix(color);
        End(Bounds(world, local));
    }

    public void DrawRoundedRectOutline(in Matrix3x2 world, RectF local, float radius, float thickness, Color color)
    {
        Begin(5);
        Mix(world);
        Mix(local);
        Mix(radius);
        Mix(thickness);
        Mix(color);
        End(Bounds(world, local));
    }

    public void DrawCircle(in Matrix3x2 world, Vector2 center, float radius, Color color)
    {
        Begin(6);
        Mix(world);
        Mix(center);
        Mix(radius);
        Mix(color);
        End(Bounds(world, RectF.FromCenter(center, new Vector2(radius * 2, radius * 2))));
    }

    public void DrawText(Font font, ReadOnlySpan<char> text, in Matrix3x2 world, Vector2 topLeft, float size, Color color)
    {
        Begin(7);
        Mix(RuntimeHelpers.GetHashCode(font));
        var lines = 1;
        for (var i = 0; i < text.Length; i++)
        {
            Mix(text[i]);
            if (text[i] == '\n') lines++;
        }
        Mix(0x70 + (ulong)text.Length);
        Mix(world);
        Mix(topLeft);
        Mix(size);
        Mix(color);
        // Not measured (that could load a font size nobody draws): no glyph is wider than 1.2 em, and the
        // margin of half an em holds overhangs.
        var local = new RectF(topLeft.X - size / 2, topLeft.Y - lines * size * 1.2f - size / 2,
            text.Length * size * 1.2f + size, lines * size * 1.2f + size);
        End(Bounds(world, local));
    }

    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) => measurer.MeasureText(font, text, size);

    public void PushClip(RectF canvasRect)
    {
        Begin(8);
        Mix(canvasRect);
        Fold(_call);
        var a = _viewport.ToScreen(canvasRect.Min);
        var b = _viewport.ToScreen(canvasRect.Max);
        var screen = RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        _clips.Add(_clips.Count > 0 ? screen.Intersect(_clips[^1]) : screen);
    }

    public void PopClip()
    {
        Fold(9);
        if (_clips.Count > 0) _clips.RemoveAt(_clips.Count - 1);
    }

    private void Begin(ulong kind)
    {
        _call = Seed;
        Mix(kind);
    }

    /// <summary>Ends a draw call: into the frame's hash, and into the tiles it reaches inside the current clip.</summary>
    private void End(RectF screen)
    {
        screen = new RectF(screen.X - Bleed, screen.Y - Bleed, screen.Width + 2 * Bleed, screen.Height + 2 * Bleed);
        if (_clips.Count > 0)
        {
            // The same call under another clip shows other pixels.
            var clip = _clips[^1];
            Mix(clip);
            // The renderer's scissor rounds outwards to whole pixels.
            screen = screen.Intersect(new RectF(clip.X - 1, clip.Y - 1, clip.Width + 2, clip.Height + 2));
        }
        Fold(_call);
        Damage.Add(screen, _call);
    }

    private void Fold(ulong v) => _hash = (_hash ^ v) * Prime;

    private RectF Bounds(in Matrix3x2 world, RectF local)
    {
        var m = world * _canvasToScreen;
        var a = Vector2.Transform(new Vector2(local.X, local.Y), m);
        var b = Vector2.Transform(new Vector2(local.XMax, local.Y), m);
        var c = Vector2.Transform(new Vector2(local.X, local.YMax), m);
        var d = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
        return RectF.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    private void Mix(ulong v) => _call = (_call ^ v) * Prime;
    private void Mix(int v) => Mix((ulong)(uint)v);
    private void Mix(float v) => Mix(BitConverter.SingleToUInt32Bits(v));
    private void Mix(uint v) => Mix((ulong)v);

    private void Mix(Vector2 v)
    {
        Mix(v.X);
        Mix(v.Y);
    }

    private void Mix(Color c)
    {
        Mix(c.R);
        Mix(c.G);
        Mix(c.B);
        Mix(c.A);
    }

    private void Mix(RectF r)
    {
        Mix(r.X);
        Mix(r.Y);
        Mix(r.Width);
        Mix(r.Height);
    }

    private void Mix(in Matrix3x2 m)
    {
        Mix(m.M11);
        Mix(m.M12);
        Mix(m.M21);
        Mix(m.M22);
        Mix(m.M31);
        Mix(m.M32);
    }

    // A picture is told apart by its object and, for atlas sprites, by the handle the backend gave it.
    private void Mix(Texture? t)
    {
        if (t is null)
        {
            Mix(0xFFFF);
            return;
        }
        Mix(RuntimeHelpers.GetHashCode(t));
        Mix(t.Handle is { } h ? RuntimeHelpers.GetHashCode(h) : 0);
    }
}
