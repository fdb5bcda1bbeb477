namespace Pawpath.Engine;

/// <summary>Where text sits in its rectangle: horizontal (Left, Center, Right) by vertical (Top, Middle, Bottom).</summary>
public enum TextAlign
{
    TopLeft, TopCenter, TopRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    BottomLeft, BottomCenter, BottomRight,
}
