namespace Pawpath.Engine;

/// <summary>A rectangle of whole window pixels, y down from the top-left corner.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int XMax => X + Width;
    public int YMax => Y + Height;
    public int Area => Width * Height;

    public PixelRect Union(PixelRect o)
    {
        var x0 = System.Math.Min(X, o.X);
        var y0 = System.Math.Min(Y, o.Y);
        return new PixelRect(x0, y0, System.Math.Max(XMax, o.XMax) - x0, System.Math.Max(YMax, o.YMax) - y0);
    }

    public bool Touches(PixelRect o) => X <= o.XMax && o.X <= XMax && Y <= o.YMax && o.Y <= YMax;
}
