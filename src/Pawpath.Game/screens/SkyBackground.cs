/*
 * Builds a backdrop object tree on each call to build: a stretched image showing the gradient, and
 * over it a Decoration child holding translucent white circles. Paw prints are groups of five such
 * circles under one rotated object. Only the gradient sprite is kept between calls, in static
 * fields with the engine it was made for; the objects are new each time and belong to the caller's
 * parent.
 */
using System.Numerics;
using Pawpath.Engine;

/// <summary>The sky behind the game's screens: a soft vertical gradient with faint bubbles and paw prints.</summary>
public static class SkyBackground
{
    public static readonly Color SKY_TOP = Color.FromBytes(120, 196, 236);
    public static readonly Color SKY_BOTTOM = Color.FromBytes(192, 236, 206);

    // One gradient texture per engine, shared by every screen that shows the sky.
    private static GameHost? gradientEngine;
    private static Sprite? gradient;

    /// <summary>Builds the sky stretched over <paramref name="parent"/>, or as a root object when there is none.</summary>
    public static GameObject build(GameHost engine, GameObject? parent = null)
    {
        var background = new GameObject("Background", parent);
        background.Stretch();
        var sky = background.AddComponent<Image>();
        sky.Sprite = gradientSprite(engine);

        // Soft bubbles and paw prints, faint enough never to compete with the tiles.
        var decoration = new GameObject("Decoration", background);
        decoration.Stretch();
        var bubbles = new (float x, float y, float r, float a)[]
        {
            (-470, 760, 210, 0.10f), (520, 420, 260, 0.08f), (-560, -180, 240, 0.07f),
            (430, -700, 300, 0.08f), (-300, -900, 180, 0.09f), (120, 980, 160, 0.07f),
        };
        foreach (var (x, y, r, a) in bubbles) circle(decoration, x, y, r, new Color(1, 1, 1, a));
        var paws = new (float x, float y, float size, float angle)[]
        {
            (-420, 520, 70, 20), (-330, 380, 60, -10), (450, 80, 64, -25), (380, -60, 56, 5),
            (-440, -520, 66, 15), (470, -420, 58, -20), (-80, -880, 52, 30),
        };
        foreach (var (x, y, size, angle) in paws) paw(decoration, x, y, size, angle);
        return background;
    }

    private static Sprite gradientSprite(GameHost engine)
    {
        // The cache has a single slot. A texture comes from one engine's renderer, so another
        // engine gets its own, which then replaces the stored one.
        if (gradient is not null && ReferenceEquals(gradientEngine, engine)) return gradient;
        const int height = 256;
        // One pixel wide, four bytes per row; the stretched Image spreads it across the width.
        var pixels = new byte[height * 4];
        for (var y = 0; y < height; y++)
        {
            // Dividing by height - 1 makes the last row reach exactly 1, so row 0 is SKY_TOP and
            // row 255 is SKY_BOTTOM.
            var t = y / (float)(height - 1);
            // A slight ease keeps the upper sky lighter for longer.
            t = t * t * (3 - 2 * t);
            // At row 64, t is about 0.251 and eases to 0.157, giving red 120 + 72 * 0.157, about
            // 131; unEased it would be 138.
            pixels[y * 4] = toByte(SKY_TOP.R + (SKY_BOTTOM.R - SKY_TOP.R) * t);
            pixels[y * 4 + 1] = toByte(SKY_TOP.G + (SKY_BOTTOM.G - SKY_TOP.G) * t);
            pixels[y * 4 + 2] = toByte(SKY_TOP.B + (SKY_BOTTOM.B - SKY_TOP.B) * t);
            pixels[y * 4 + 3] = 255;
        }
        var texture = engine.Backend.Renderer.CreateTexture("background_gradient", 1, height, pixels, new TextureOptions(NoAtlas: true));
        gradientEngine = engine;
        gradient = new Sprite(texture, "background_gradient");
        return gradient;
    }

    /// <summary>
    /// Clamping comes before the cast, since an out-of-range int would wrap round as a byte.
    /// </summary>
    private static byte toByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    private static void circle(GameObject parent, float x, float y, float radius, Color color)
    {
        var go = new GameObject("Bubble", parent)
        {
            SizeDelta = new Vector2(radius * 2, radius * 2),
            LocalPosition = new Vector3(x, y, 0),
        };
        go.AddComponent<Circle>().Color = color;
    }

    private static void paw(GameObject parent, float x, float y, float size, float angle)
    {
        var go = new GameObject("Paw", parent) { LocalPosition = new Vector3(x, y, 0), LocalRotation = angle };
        var ink = new Color(1, 1, 1, 0.16f);
        // Offsets are in the paw's own space, so its rotation turns pad and toes together. For
        // size 70 the pad has radius 29.4 and sits at y -10.5.
        circle(go, 0, -size * 0.15f, size * 0.42f, ink);
        circle(go, -size * 0.42f, size * 0.28f, size * 0.16f, ink);
        circle(go, -size * 0.15f, size * 0.48f, size * 0.17f, ink);
        circle(go, size * 0.15f, size * 0.48f, size * 0.17f, ink);
        circle(go, size * 0.42f, size * 0.28f, size * 0.16f, ink);
    }
}
