namespace Pawpath.Platform.WebView;

/// <summary>A rectangle on the desktop, in pixels, top-left corner first.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
}
