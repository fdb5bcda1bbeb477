namespace Pawpath.Engine;

/// <summary>A window's top-left corner on the desktop and its drawable size, in pixels.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    /// <summary>
    /// The placement moved and shrunk as little as needed to lie wholly on one of <paramref name="monitors"/>: the one
    /// it overlaps most, else the first (a monitor that was unplugged, a smaller screen since). Null when there are
    /// no monitors or the placement has no size.
    /// </summary>
    public WindowPlacement? KeepOnScreen(IReadOnlyList<WindowPlacement> monitors, int minWidth = 1, int minHeight = 1)
    {
        if (monitors.Count == 0 || Width <= 0 || Height <= 0) return null;
        var best = monitors[0];
        long bestArea = 0;
        foreach (var m in monitors)
        {
            var area = Overlap(m);
            if (area > bestArea) (best, bestArea) = (m, area);
        }
        if (best.Width <= 0 || best.Height <= 0) return null;
        var w = Math.Clamp(Width, Math.Min(minWidth, best.Width), best.Width);
        var h = Math.Clamp(Height, Math.Min(minHeight, best.Height), best.Height);
        var x = Math.Clamp(X, best.X, best.X + best.Width - w);
        var y = Math.Clamp(Y, best.Y, best.Y + best.Height - h);
        return new WindowPlacement(x, y, w, h);
    }

    private long Overlap(WindowPlacement m)
    {
        long w = Math.Min(X + Width, m.X + m.Width) - Math.Max(X, m.X);
        long h = Math.Min(Y + Height, m.Y + m.Height) - Math.Max(Y, m.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}
