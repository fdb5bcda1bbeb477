namespace Pawpath.Engine.Raylib;

/// <summary>Shelf packer: rows of images, each row as tall as its tallest image.</summary>
public sealed class AtlasPacker(int width, int height)
{
    private int _shelfX, _shelfY, _shelfHeight;

    public int Width { get; } = width;
    public int Height { get; } = height;
    /// <summary>Rows taken so far, the current shelf included.</summary>
    public int UsedHeight => _shelfY + _shelfHeight;

    /// <summary>Finds room for w x h plus a gutter of <paramref name="pad"/> on every side; returns the inner top-left.</summary>
    public bool TryPack(int w, int h, int pad, out int x, out int y)
    {
        // Positions aligned to 4 keep mip blocks from straddling two images.
        var bw = Align(w + 2 * pad);
        var bh = Align(h + 2 * pad);
        x = y = 0;
        if (bw > Width || bh > Height) return false;
        if (_shelfX + bw > Width)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + bh > Height) return false;
        x = _shelfX + pad;
        y = _shelfY + pad;
        _shelfX += bw;
        _shelfHeight = System.Math.Max(_shelfHeight, bh);
        return true;
    }

    private static int Align(int v) => (v + 3) & ~3;
}
