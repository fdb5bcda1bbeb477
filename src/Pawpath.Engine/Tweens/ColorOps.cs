/*
 * Blends and sums colours channel by channel, alpha included, without clamping here, so
 * overshooting eases can pass either end colour.
 */
namespace Pawpath.Engine;

internal struct ColorOps : IValueOps<Color>
{
    public static Color Lerp(Color a, Color b, float t)
    {
        // At t = 1 this is 0, leaving exactly b.
        var u = 1 - t;
        return new Color(a.R * u + b.R * t, a.G * u + b.G * t, a.B * u + b.B * t, a.A * u + b.A * t);
    }
    public static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static Color Scale(Color a, int k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
}
