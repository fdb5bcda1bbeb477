using System.Numerics;
using Pawpath.Engine;

/// <summary>One drawn segment of a matching path; lives in the line builder's pool.</summary>
public class MatchingLine : Component
{
    public const float LINE_WIDTH = 18f;
    public static readonly Color LINE_COLOR = new(1f, 0.86f, 0.3f);

    public LineGraphic? line;
    public float textureScrollSpeed = 8;
    public float textureLengthScale = 3;
    public float offset;

    /// <summary>A segment object: a scrolling line.png band, tinted warm gold so it reads over every tile.</summary>
    public static readonly Template template = new("MatchingLine", parent =>
    {
        var go = new GameObject("MatchingLine", parent);
        var graphic = go.AddComponent<LineGraphic>();
        graphic.Texture = go.Engine.Resources.LoadRepeatingSprite("ui/line");
        graphic.Width = LINE_WIDTH;
        graphic.Color = LINE_COLOR;
        var ml = go.AddComponent<MatchingLine>();
        ml.line = graphic;
        // Canvas units: one repeat keeps the 64x16 picture's proportions at this width.
        ml.textureLengthScale = LINE_WIDTH * 4;
        // Half the width, so the bands of two segments cover the corner square between them.
        ml.offset = LINE_WIDTH / 2;
        return go;
    });

    protected override void Update()
    {
        if (line is null) return;
        line.TextureOffset += new Vector2(-1, 0) * Time.DeltaTime * textureScrollSpeed;
    }

    /// <summary>Places the segment between two world points, each end pushed out by <see cref="offset"/>.</summary>
    public void show(Vector2 start, Vector2 end)
    {
        if (line is null) return;
        line.TextureOffset = Vector2.Zero;
        var delta = end - start;
        var d = delta.LengthSquared() > 0 ? Vector2.Normalize(delta) : Vector2.Zero;
        var a = start - d * offset;
        var b = end + d * offset;
        var host = line.GameObject;
        line.Start = host.WorldToLocal(a);
        line.End = host.WorldToLocal(b);
        // The engine takes the length of one repeat, not the repeat count: the same (distance / length) repeats.
        line.TextureScale = new Vector2(textureLengthScale, 1);
    }
}
