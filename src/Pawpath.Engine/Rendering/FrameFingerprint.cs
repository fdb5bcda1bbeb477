/*
 * Condenses a frame's draw calls into one number, so frames can be compared without drawing them.
 * BeginFrame restarts the hash, each draw or clip call mixes a tag of its own and then its
 * arguments, EndFrame adds a closing mark, and Value then holds the result. Loading, creating and
 * measuring go to the wrapped renderer and leave the hash alone. Textures and fonts count by
 * object identity, so values are comparable only within one run of the process.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pawpath.Engine;

/// <summary>
/// A renderer that draws nothing and folds every draw call, with all its arguments, into a 64-bit hash. Two
/// frames with the same fingerprint issue the same draw calls, so the second one would show the same picture.
/// Text is measured by the real renderer, so layout is the same as when drawing.
/// </summary>
internal sealed class FrameFingerprint(IRenderer measurer) : IRenderer
{
    private const ulong Prime = 0x100000001B3UL;
    private ulong _hash;

    public ulong Value => _hash;
    public int DrawCount => 0;

    public void BeginFrame(Color clear, CanvasViewport viewport)
    {
        // Starting from a fixed value drops the previous frame's state, so equal frames give equal
        // results.
        _hash = 0xCBF29CE484222325UL;
        Mix(0xB0);
        Mix(clear);
        Mix(viewport.ScreenWidth);
        Mix(viewport.ScreenHeight);
        Mix(viewport.Scale);
    }

    public void EndFrame() => Mix(0xE0);

    public Texture LoadTexture(string path, TextureOptions options = default) => measurer.LoadTexture(path, options);

    public Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba, TextureOptions options = default) =>
        measurer.CreateTexture(name, width, height, rgba, options);

    public Font LoadFont(string path) => measurer.LoadFont(path);

    public void DrawTexture(Texture texture, in Matrix3x2 world, RectF local, RectF uv, Color tint)
    {
        Mix(1);
        Mix(texture);
        Mix(world);
        Mix(local);
        Mix(uv);
        Mix(tint);
    }

    public void DrawQuad(Texture? texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        Mix(2);
        Mix(texture);
        for (var i = 0; i < corners.Length; i++) Mix(corners[i]);
        // The lengths make the split between the spans count: 4 corners and 4 uvs add 0xC4 and
        // 0xD4, so moving a point from one span to the other changes what is mixed.
        Mix(0xC0 + (ulong)corners.Length);
        for (var i = 0; i < uvs.Length; i++) Mix(uvs[i]);
        Mix(0xD0 + (ulong)uvs.Length);
        Mix(tint);
    }

    public void DrawRect(in Matrix3x2 world, RectF local, Color color)
    {
        Mix(3);
        Mix(world);
        Mix(local);
        Mix(color);
    }

    public void DrawRoundedRect(in Matrix3x2 world, RectF local, float radius, Color color)
    {
        Mix(4);
        Mix(world);
        Mix(local);
        Mix(radius);
        Mix(color);
    }

    public void DrawRoundedRectOutline(in Matrix3x2 world, RectF local, float radius, float thickness, Color color)
    {
        Mix(5);
        Mix(world);
        Mix(local);
        Mix(radius);
        Mix(thickness);
        Mix(color);
    }

    public void DrawCircle(in Matrix3x2 world, Vector2 center, float radius, Color color)
    {
        Mix(6);
        Mix(world);
        Mix(center);
        Mix(radius);
        Mix(color);
    }

    public void DrawText(Font font, ReadOnlySpan<char> text, in Matrix3x2 world, Vector2 topLeft, float size, Color color)
    {
        Mix(7);
        Mix(RuntimeHelpers.GetHashCode(font));
        for (var i = 0; i < text.Length; i++) Mix(text[i]);
        Mix(0x70 + (ulong)text.Length);
        Mix(world);
        Mix(topLeft);
        Mix(size);
        Mix(color);
    }

    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) => measurer.MeasureText(font, text, size);

    public void PushClip(RectF canvasRect)
    {
        Mix(8);
        Mix(canvasRect);
    }

    public void PopClip() => Mix(9);

    /// <summary>
    /// Multiplying after the xor makes the order of values matter, not just the set of them; the
    /// product wraps at 64 bits.
    /// </summary>
    private void Mix(ulong v) => _hash = (_hash ^ v) * Prime;
    /// <summary>
    /// Going through uint keeps a negative value to 32 bits: -1 mixes as 0xFFFFFFFF, not
    /// sign-extended.
    /// </summary>
    private void Mix(int v) => Mix((ulong)(uint)v);
    /// <summary>
    /// Takes the exact bits, so the smallest change counts, and 0 and -0 mix differently though
    /// they compare equal.
    /// </summary>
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
            // Null mixes this one marker, where a real texture mixes two values.
            Mix(0xFFFF);
            return;
        }
        Mix(RuntimeHelpers.GetHashCode(t));
        // A new handle object changes the hash even when the texture object stays the same; a
        // texture without a handle mixes 0.
        Mix(t.Handle is { } h ? RuntimeHelpers.GetHashCode(h) : 0);
    }
}
