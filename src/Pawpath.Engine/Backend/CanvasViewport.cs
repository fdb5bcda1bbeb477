using System.Numerics;

namespace Pawpath.Engine;

/// <summary>
/// How the design canvas (origin at the centre, y up) maps to a window: scaled uniformly to fit, with
/// the extra area on the long side shown as real canvas.
/// </summary>
public readonly record struct CanvasViewport(int ScreenWidth, int ScreenHeight, float Scale, RectF VisibleCanvas)
{
    public const float DesignWidth = 1080f;
    public const float DesignHeight = 1920f;

    public static CanvasViewport Compute(int screenWidth, int screenHeight)
    {
        var w = System.Math.Max(1, screenWidth);
        var h = System.Math.Max(1, screenHeight);
        var scale = MathF.Min(w / DesignWidth, h / DesignHeight);
        var visible = RectF.FromCenter(Vector2.Zero, new Vector2(w / scale, h / scale));
        return new CanvasViewport(w, h, scale, visible);
    }

    /// <summary>The design rectangle (1080 x 1920 around the origin).</summary>
    public static RectF DesignRect => RectF.FromCenter(Vector2.Zero, new Vector2(DesignWidth, DesignHeight));

    public Matrix3x2 CanvasToScreen =>
        new(Scale, 0, 0, -Scale, ScreenWidth / 2f, ScreenHeight / 2f);

    public Vector2 ToScreen(Vector2 canvas) =>
        new(ScreenWidth / 2f + canvas.X * Scale, ScreenHeight / 2f - canvas.Y * Scale);

    public Vector2 ToCanvas(Vector2 screen) =>
        new((screen.X - ScreenWidth / 2f) / Scale, (ScreenHeight / 2f - screen.Y) / Scale);

    public bool IsOnScreen(Vector2 screen) =>
        screen.X >= 0 && screen.Y >= 0 && screen.X < ScreenWidth && screen.Y < ScreenHeight;
}
