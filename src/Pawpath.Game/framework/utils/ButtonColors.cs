/*
 * Holds a tint per button state and a shared multiplier, which ButtonNonCanvas applies to the
 * tint, clamping each channel to 0–1.
 */
using Pawpath.Engine;

namespace Quillmar;

/// <summary>Colours of the button states; each multiplies the target graphic's resting colour.</summary>
public struct ButtonColors
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    /// <summary>
    /// A default struct has 0 here, turning every tint transparent black; start from defaultColors.
    /// </summary>
    public float colorMultiplier;

    public static ButtonColors defaultColors => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
    };
}
