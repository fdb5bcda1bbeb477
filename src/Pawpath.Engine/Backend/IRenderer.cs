using System.Numerics;

namespace Pawpath.Engine;

/// <summary>
/// Draws in canvas units (y up, origin at the centre). Every call takes the object's world matrix and a
/// rectangle in its local space; the backend maps canvas to screen pixels.
/// </summary>
public interface IRenderer
{
    /// <summary>Starts a frame: clears and sets the canvas-to-screen mapping.</summary>
    void BeginFrame(Color clear, CanvasViewport viewport);
    void EndFrame();

    Texture LoadTexture(string path, TextureOptions options = default);
    /// <summary>Makes a texture from straight-alpha RGBA8 pixels, top row first.</summary>
    Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba, TextureOptions options = default);
    Font LoadFont(string path);

    /// <summary>Draws <paramref name="uv"/> (0..1, v down from the top of the picture) of a texture into a local rectangle.</summary>
    void DrawTexture(Texture texture, in Matrix3x2 world, RectF local, RectF uv, Color tint);
    /// <summary>Draws a quad given its four world corners (bottom-left, bottom-right, top-right, top-left) and their
    /// texture coordinates, which may run past 1 on a repeating texture.</summary>
    void DrawQuad(Texture? texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Color tint);
    void DrawRect(in Matrix3x2 world, RectF local, Color color);
    void DrawRoundedRect(in Matrix3x2 world, RectF local, float radius, Color color);
    void DrawRoundedRectOutline(in Matrix3x2 world, RectF local, float radius, float thickness, Color color);
    void DrawCircle(in Matrix3x2 world, Vector2 center, float radius, Color color);

    /// <summary>Draws one line of text; <paramref name="topLeft"/> is in local units, glyphs extend right and down.</summary>
    void DrawText(Font font, ReadOnlySpan<char> text, in Matrix3x2 world, Vector2 topLeft, float size, Color color);
    /// <summary>Size in canvas units of one line of text at <paramref name="size"/>.</summary>
    Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size);

    /// <summary>Restricts drawing to a canvas rectangle (nested clips intersect).</summary>
    void PushClip(RectF canvasRect);
    void PopClip();

    /// <summary>Number of draw calls in the last frame (diagnostics).</summary>
    int DrawCount { get; }
}
