/*
 * Holds a colour as four floats and converts it to and from bytes and text. Nothing checks the
 * range on construction or in the arithmetic, so Lerp with t outside 0 to 1 can leave [0, 1];
 * ToBytes is where values are clamped. TryParse accepts hex digits or a fixed set of names and
 * reports failure by its result, without throwing.
 */
using System.Globalization;

namespace Pawpath.Engine;

/// <summary>Linear RGBA colour with components in [0, 1].</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => new(R, G, B, a);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// Per-channel tint: White leaves the other colour as it is, and alphas multiply too.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public (byte R, byte G, byte B, byte A) ToBytes() =>
        (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// Rounds, then clamps: 0.5 gives 127.5 and so 128, 1.2 gives 306 and so 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)System.Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Parses "#RGB", "#RRGGBB", "#RRGGBBAA" or a few colour names (red, yellow, green, blue, orange, purple, black, grey, white).</summary>
    public static bool TryParse(string? text, out Color color)
    {
        // Callers that ignore a false result get White.
        color = White;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        if (s[0] == '#')
        {
            var hex = s.AsSpan(1);
            if (hex.Length == 3)
            {
                if (!TryHex(hex[0..1], out var r) || !TryHex(hex[1..2], out var g) || !TryHex(hex[2..3], out var b)) return false;
                // Times 17 doubles the digit: "#F80" gives 255, 136, 0, the same as "#FF8800".
                color = FromBytes((byte)(r * 17), (byte)(g * 17), (byte)(b * 17));
                return true;
            }
            if (hex.Length is 6 or 8)
            {
                if (!TryHex(hex[0..2], out var r) || !TryHex(hex[2..4], out var g) || !TryHex(hex[4..6], out var b)) return false;
                // Stays opaque for the six-digit form.
                var a = 255;
                if (hex.Length == 8 && !TryHex(hex[6..8], out a)) return false;
                color = FromBytes((byte)r, (byte)g, (byte)b, (byte)a);
                return true;
            }
            return false;
        }
        switch (s.ToLowerInvariant())
        {
            case "red": color = Red; return true;
            case "yellow": color = new Color(1f, 0.92f, 0.016f); return true;
            // Half the value of the Green constant; the text name and the constant differ.
            case "green": color = new Color(0f, 0.5f, 0f); return true;
            case "blue": color = Blue; return true;
            case "orange": color = FromBytes(255, 165, 0); return true;
            case "purple": color = FromBytes(128, 0, 128); return true;
            case "black": color = Black; return true;
            case "grey": case "gray": color = Grey; return true;
            case "white": color = White; return true;
            default: return false;
        }
    }

    /// <summary>
    /// The slices passed in have one or two characters, so a parsed value is at most 255 and the
    /// callers' casts to byte lose nothing.
    /// </summary>
    private static bool TryHex(ReadOnlySpan<char> s, out int value) =>
        int.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out value);
}
