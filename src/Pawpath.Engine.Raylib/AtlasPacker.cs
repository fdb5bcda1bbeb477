namespace Pawpath.Engine.Raylib;

/// <summary>
/// Skyline packer: each image goes where its top edge ends lowest, leftmost on a tie. Beside a tall image the
/// shorter ones stack instead of leaving the rest of its row empty, which under software GL is memory saved.
/// </summary>
public sealed class AtlasPacker(int width, int height)
{
    // Left to right across the whole width: how far down each run of columns is taken.
    private readonly List<(int X, int W, int Y)> _sky = new() { (0, width, 0) };

    public int Width { get; } = width;
    public int Height { get; } = height;
    /// <summary>Rows taken so far: the bottom of the lowest image.</summary>
    public int UsedHeight { get; private set; }

    /// <summary>Finds room for w x h plus a gutter of <paramref name="pad"/> on every side; returns the inner top-left.</summary>
    public bool TryPack(int w, int h, int pad, out int x, out int y)
    {
        // Positions aligned to 4 keep mip blocks from straddling two images.
        var bw = Align(w + 2 * pad);
        var bh = Align(h + 2 * pad);
        x = y = 0;
        if (bw > Width || bh > Height) return false;
        int bestX = -1, bestY = 0, bestBottom = int.MaxValue;
        for (var i = 0; i < _sky.Count && _sky[i].X + bw <= Width; i++)
        {
            var top = 0;
            for (int j = i, covered = 0; covered < bw; covered += _sky[j].W, j++) top = System.Math.Max(top, _sky[j].Y);
            if (top + bh < bestBottom) (bestX, bestY, bestBottom) = (_sky[i].X, top, top + bh);
        }
        if (bestX < 0 || bestBottom > Height) return false;
        Raise(bestX, bw, bestBottom);
        UsedHeight = System.Math.Max(UsedHeight, bestBottom);
        x = bestX + pad;
        y = bestY + pad;
        return true;
    }

    private void Raise(int x, int w, int y)
    {
        var end = x + w;
        var next = new List<(int X, int W, int Y)>(_sky.Count + 2) { (x, w, y) };
        foreach (var s in _sky)
        {
            // What of each run lies left or right of the new image stays as it was.
            var sEnd = s.X + s.W;
            if (s.X < x) next.Add((s.X, System.Math.Min(sEnd, x) - s.X, s.Y));
            if (sEnd > end) next.Add((System.Math.Max(s.X, end), sEnd - System.Math.Max(s.X, end), s.Y));
        }
        next.Sort((a, b) => a.X.CompareTo(b.X));
        _sky.Clear();
        foreach (var s in next)
        {
            if (_sky.Count > 0 && _sky[^1].Y == s.Y) _sky[^1] = (_sky[^1].X, _sky[^1].W + s.W, s.Y);
            else _sky.Add(s);
        }
    }

    private static int Align(int v) => (v + 3) & ~3;
}
